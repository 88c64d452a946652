namespace TALMOR.Duskhand;

/// <summary>The spell sets of all weapons, indexed by weapon, and the set of the weapon stored when they were loaded.</summary>
public class SpellManager : SingletoneScriptable<SpellManager>
{
    public const string path = "SpellSets";

    [NonSerialized] internal SpellSet[] allSpellSets = [];
    [NonSerialized] internal SpellSet? currentSpellSet;

    public IReadOnlyList<SpellSet> AllSpellSets => allSpellSets;

    public SpellSet? CurrentSpellSet => currentSpellSet;

    /// <summary>
    /// Loads every set in the "SpellSets" folder. The store hands them out in its own order, so they are sorted by the
    /// weapon each one names: weapon k's set ends up at index k.
    /// </summary>
    public void LoadData()
    {
        allSpellSets = Assets.LoadAll<SpellSet>(path).OrderBy(static set => set.weaponIndex).ToArray();
        currentSpellSet = GetSpellSetByIndex(PlayerData.Instance!.SelectedWeaponIndex);
    }

    public SpellSet GetSpellSetByIndex(int m_SpellSetIndex) => allSpellSets[m_SpellSetIndex];
}
