namespace TALMOR.Duskhand;

/// <summary>
/// Throws spells from the object pool, which it fills with the current weapon's spell set in a fixed layout:
/// 0 spell, 1 spell explosion, 2 super spell, 3 super spell explosion, 4 blood burst. The newest caster is the current one.
/// </summary>
public class SpellCaster : Behaviour
{
    public const int SpellPool = 0;
    public const int SpellExplosionPool = 1;
    public const int SuperSpellPool = 2;
    public const int SuperSpellExplosionPool = 3;
    public const int BloodPool = 4;

    private const int CopiesPerPool = 3;

    // Copies made up front for each pool to grow into, so a fight never makes one: glaives thrown two at a time
    // (and the super glaive's ring of ten) keep some thirty in flight, and every wall they pass shows an explosion.
    private const int SpellReserve = 32;
    private const int ExplosionReserve = 48;
    private const int SuperReserve = 8;
    private const int BloodReserve = 12;

    /// <summary>The caster created last.</summary>
    public static SpellCaster? Instance;

    // Set in the scene.
    internal SceneObject? bloodExplosion;

    [NonSerialized] internal SpellSet? m_SpellSet;

    static SpellCaster() => StaticResets.Register(static () => Instance = null);

    /// <summary>The set whose objects the pool hands out.</summary>
    public SpellSet? CurrentSet => m_SpellSet;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame()
    {
        var manager = SpellManager.Instance!;
        manager.LoadData();
        m_SpellSet = manager.currentSpellSet;
        LoadSpellSet();
    }

    /// <summary>Draws the spell for <paramref name="spellType"/> (the super spell for an odd super kind), places and launches it.</summary>
    public void CastSpell(Spells spellType, Vector3 position, Quaternion rotation)
    {
        var pool = IsSuper(spellType) ? SuperSpellPool : SpellPool;
        var spell = ObjectPooler.SharedInstance!.GetPooledObject(pool);
        if (spell is null) return;
        spell.Transform.SetNewPositionAndRotation(position, rotation).SetActive(true);
        spell.InstantiateSpell();
    }

    /// <summary>Shows the set's spell explosion; the kind of spell does not change what is shown.</summary>
    public void Explosion(Spells spellType, Vector3 position, Quaternion rotation)
    {
        var explosion = ObjectPooler.SharedInstance!.GetPooledObject(SpellExplosionPool);
        explosion?.Transform.SetNewPositionAndRotation(position, rotation).SetActive(true);
    }

    /// <summary>Refills the pool with the stored weapon's set; spells already flying fly on but are not handed out again.</summary>
    public void ChangeSpellSet()
    {
        ObjectPooler.SharedInstance!.ClearPool();
        m_SpellSet = SpellManager.Instance!.GetSpellSetByIndex(PlayerData.Instance!.SelectedWeaponIndex);
        LoadSpellSet();
    }

    private void LoadSpellSet()
    {
        var pooler = ObjectPooler.SharedInstance!;
        var set = m_SpellSet!;
        pooler.AddObject(set.spell!, CopiesPerPool, true, SpellReserve);
        pooler.AddObject(set.spellExplosion!, CopiesPerPool, true, ExplosionReserve);
        pooler.AddObject(set.superSpell!, CopiesPerPool, true, SuperReserve);
        pooler.AddObject(set.superSpellExplosion!, CopiesPerPool, true, SuperReserve);
        pooler.AddObject(bloodExplosion!, CopiesPerPool, true, BloodReserve);
    }

    private static bool IsSuper(Spells spellType)
    {
        var kind = (int)spellType;
        return kind is >= 1 and <= 7 && kind % 2 == 1;
    }
}
