namespace TALMOR.Duskhand;

/// <summary>Everything the game brings to an engine: its physics layers, its scenes, its resources and the steps that run at start-up.</summary>
public static class GameContent
{
    /// <summary>
    /// Registers the game on <paramref name="engine"/>; call it once, before the first scene loads. The game's static
    /// state is reset first, so each engine starts from a fresh process's state.
    /// </summary>
    public static void Register(Engine engine)
    {
        StaticResets.ResetAll();
        GameLayers.Apply(engine.GetSystem<PhysicsWorld>());
        engine.Resources.Register("PlayerData", static () => new PlayerData());
        engine.Resources.Register("Weapon", static () => new Weapon());
        ContentAssets.Register(engine.Resources);
        SpellContent.Register(engine.Resources);
        ConfettiContent.Register(engine.Resources);
        WeaponPictures.Register(engine.Resources);
        OfferPictures.Register(engine.Resources);
        engine.Scenes.Register(SceneNames.MenuScene, MenuScene.Build);
        engine.Scenes.Register(SceneNames.GameScene, GameScene.Build);
        engine.Scenes.FallbackScene = SceneNames.MenuScene;
        PlayerData.RunAfterFirstSceneLoad(engine);
        CoinManager.RunAfterFirstSceneLoad(engine);
    }
}
