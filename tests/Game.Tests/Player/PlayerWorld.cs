using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

/// <summary>
/// A game world with the player data and the spell sets registered, and a scene holding whatever the test builds plus
/// the player rig when asked. The stored weapon is chosen before the scene loads.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public const string SceneName = "player test";

    private readonly GameWorld _world = new();

    public PlayerWorld(int weapon = 0)
    {
        Engine.Resources.Register("PlayerData", () => new PlayerData());
        SpellContent.Register(Engine.Resources);
        PlayerData.RunAfterFirstSceneLoad(Engine);
        Prefs.SetInt(PlayerPrefsKey.WEAPON_INDEX, weapon);
    }

    public Engine Engine => _world.Engine;

    public HeadlessRunner Runner => _world.Runner;

    public PlayerRigParts Rig { get; private set; } = null!;

    /// <summary>Loads a scene with the rig (its controller switched on through the level set-up) and the test's own objects.</summary>
    public PlayerWorld LoadWithRig(Action<Scene>? extra = null, bool enableWeapon = true)
    {
        _world.Load(SceneName, scene =>
        {
            _inFrame = new SceneObject("In Frame").Add<InFrame>();
            Rig = PlayerRig.Build();
            extra?.Invoke(scene);
        });
        if (enableWeapon) Rig.Controller.EnableWeapon();
        Frames(1);
        return this;
    }

    /// <summary>Loads a scene with a bare spell caster and pool, and the test's own objects.</summary>
    public SpellCaster LoadWithCaster(Action<Scene>? extra = null)
    {
        SpellCaster caster = null!;
        _world.Load(SceneName, scene =>
        {
            _inFrame = new SceneObject("In Frame").Add<InFrame>();
            var obj = new SceneObject("SpellCaster");
            obj.Add<ObjectPooler>();
            caster = obj.Add<SpellCaster>();
            caster.bloodExplosion = BloodTemplate();
            extra?.Invoke(scene);
        });
        Frames(1);
        return caster;
    }

    private static SceneObject BloodTemplate() => SceneObject.Template("Blood");

    private InFrame _inFrame = null!;

    /// <summary>Runs <paramref name="action"/> in the per-frame step of the next frame, as a control or the bot would.</summary>
    public PlayerWorld DuringNextFrame(Action action)
    {
        _inFrame.Pending = action;
        return Frames(1);
    }

    public PlayerWorld Frames(int frames)
    {
        Runner.Frames(frames);
        return this;
    }

    public PlayerWorld Seconds(double seconds)
    {
        Runner.Seconds(seconds);
        return this;
    }

    public ObjectPooler Pool => ObjectPooler.SharedInstance!;

    /// <summary>The copies of pool <paramref name="index"/> that are active now.</summary>
    public List<SceneObject> Active(int index) => Pool.GetAllPooledObjects(index).Where(o => o.ActiveSelf).ToList();

    public void Dispose() => _world.Dispose();
}

internal sealed class InFrame : Behaviour
{
    public Action? Pending;

    protected override void OnFrame()
    {
        var action = Pending;
        Pending = null;
        action?.Invoke();
    }
}
