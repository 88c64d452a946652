namespace TALMOR.Duskhand;

/// <summary>Parameter keys of tween requests.</summary>
public static class Constants
{
    public const string POSITION = "position";
    public const string ROTATION = "rotation";
    public const string LOCAL = "islocal";
    public const string DELAY = "delay";
}

/// <summary>Tags of scene objects.</summary>
public static class Tags
{
    public const string PLAYER = "Player";
    public const string ENEMY = "Enemy";
    public const string GROUND = "Ground";
    public const string WALL = "Wall";
    public const string MOVABLE = "Movable";
}

public static class SceneNames
{
    public const string MenuScene = "MenuScene";
    public const string GameScene = "SampleScene";
}

/// <summary>Axes of the touch-control input.</summary>
public static class Axis
{
    public const string HORIZONTAL = "Horizontal";
    public const string VERTICAL = "Vertical";
}

/// <summary>Keys of the stored preferences.</summary>
public static class PlayerPrefsKey
{
    /// <summary>Level section to activate, 0 to the number of sections − 1.</summary>
    public const string LEVEL_INDEX = "LevelIndex";

    /// <summary>Play count, shown as the level number: up at each level start and revive, down at a game over.</summary>
    public const string GAMEPLAY_COUNT = "GamePlayCount";

    /// <summary>Currency balance, never below 0.</summary>
    public const string CURRENCY = "Currency";

    /// <summary>Selected weapon, a <see cref="Weapons"/> value.</summary>
    public const string WEAPON_INDEX = "WeaponIndex";

    /// <summary>Weapons unlocked through item progress, 0 to 4.</summary>
    public const string UNLOCKED_WEAPONS = "UnlockedWeapons";

    /// <summary>Progress towards the next unlock in per cent: 0, 50 or 100.</summary>
    public const string ITEM_PROGRESS = "ItemProgress";

    /// <summary>"True" while all sound is paused.</summary>
    public const string SOUND = "Sound";

    public const string SPELLSET_INDEX = "SpellSetIndex";

    /// <summary>1 (the default): a hit on the player shakes the camera; 0: it does not.</summary>
    public const string CAMERA_SHAKE = "CameraShake";
}
