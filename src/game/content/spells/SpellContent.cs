namespace TALMOR.Duskhand;

/// <summary>The spell manager and the four weapons' spell sets, in the resource folder "SpellSets".</summary>
public static class SpellContent
{
    /// <summary>Registers the sets in weapon order; each set also names its weapon, by which the manager sorts them.</summary>
    public static void Register(ResourceStore store)
    {
        store.Register(nameof(SpellManager), static () => new SpellManager());
        store.Register(SpellManager.path + "/Swords", static () => SpellTemplates.Set(Weapons.Swords));
        store.Register(SpellManager.path + "/Glaives", static () => SpellTemplates.Set(Weapons.Glaives));
        store.Register(SpellManager.path + "/Tonfas", static () => SpellTemplates.Set(Weapons.Tonfas));
        store.Register(SpellManager.path + "/Claws", static () => SpellTemplates.Set(Weapons.Claws));
        WeaponSounds.Register(store);
    }
}
