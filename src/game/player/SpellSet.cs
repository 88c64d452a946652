namespace TALMOR.Duskhand;

/// <summary>What one weapon throws: its spell and super spell, each with its explosion.</summary>
public class SpellSet : DataAsset
{
    /// <summary>The weapon this set belongs to; the sets are ordered by it.</summary>
    internal int weaponIndex;

    internal SceneObject? spell;
    internal SceneObject? spellExplosion;
    internal SceneObject? superSpell;
    internal SceneObject? superSpellExplosion;

    public int WeaponIndex => weaponIndex;

    public SceneObject? Spell => spell;

    public SceneObject? SpellExplosion => spellExplosion;

    public SceneObject? SuperSpell => superSpell;

    public SceneObject? SuperSpellExplosion => superSpellExplosion;
}
