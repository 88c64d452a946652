namespace TALMOR.Duskhand;

/// <summary>State of an enemy or of the boss.</summary>
public enum States
{
    None = 0,
    Idle = 1,
    Run = 2,
    Attack = 3,
    Dead = 4,
}

/// <summary>Kind of a spell projectile: the normal spell of weapon w is 2w, its super form 2w + 1.</summary>
public enum Spells
{
    Sword = 0,
    SuperSword = 1,
    Glaive = 2,
    SuperGlaive = 3,
    Tonfa = 4,
    SuperTonfa = 5,
    Claw = 6,
    SuperClaw = 7,
}

/// <summary>The four weapons; also the stored weapon index.</summary>
public enum Weapons
{
    Swords = 0,
    Glaives = 1,
    Tonfas = 2,
    Claws = 3,
}

/// <summary>Axis choice of moving platforms and rotators.</summary>
public enum Direction
{
    Horizontal = 0,
    Vertical = 1,
    Both = 2,
}

public enum CurrencyOperation
{
    Add = 0,
    Sub = 1,
}

/// <summary>How a weapon offer is paid for.</summary>
public enum WeaponSelectionMethod
{
    WatchVideo = 1,
    Diamonds = 0,
}
