namespace TALMOR.Duskhand;

/// <summary>A weapon's data asset. Ownership is not recorded anywhere: the selected weapon index is the only trace of a choice.</summary>
public class Weapon : SingletoneScriptable<Weapon>
{
    public bool IsUnlocked { get; set; }
}
