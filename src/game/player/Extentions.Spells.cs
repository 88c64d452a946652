namespace TALMOR.Duskhand;

public static partial class Extentions
{
    /// <summary>Creates nothing: launches the spell behaviour the object carries.</summary>
    public static void InstantiateSpell(this SceneObject obj) => obj.Get<Spell>()!.OnSpellCast();
}
