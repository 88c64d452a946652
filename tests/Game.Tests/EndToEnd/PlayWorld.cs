using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

/// <summary>The shipped game on a headless engine with an empty data folder, optionally played by the bot.</summary>
internal sealed class PlayWorld : IDisposable
{
    private readonly GameWorld _world;

    public PlayWorld(int seed = 1)
    {
        _world = new GameWorld(onDisk: true, seed: seed);
        GameContent.Register(_world.Engine);
        Record = new PlayRecord(_world.Engine);
    }

    public Engine Engine => _world.Engine;

    public PlayRecord Record { get; }

    public AutoplayBot? Bot { get; private set; }

    public GameController Game => GameController.Instance;

    public PlayerController Player => PlayerController.Instance;

    public double Time => Engine.Time.Time;

    public PlayWorld WithBot(AutoplayOptions options)
    {
        Bot = new AutoplayBot(Engine, Record, options);
        return this;
    }

    public PlayWorld WithoutBot()
    {
        Bot = null;
        return this;
    }

    public PlayWorld FromMenu()
    {
        _world.Runner.Load(SceneNames.MenuScene);
        return this;
    }

    /// <summary>Stores a preference before the game starts, as an earlier run would have left it.</summary>
    public PlayWorld Stored(string key, int value)
    {
        Engine.Preferences.SetInt(key, value);
        return this;
    }

    /// <summary>
    /// Opens the menu (the first scene, after which the player's data is loaded) and then the game scene, and runs its
    /// first frame: the start screen shows.
    /// </summary>
    public PlayWorld AtStartScreen()
    {
        _world.Runner.Load(SceneNames.MenuScene);
        _world.Runner.Load(SceneNames.GameScene);
        Frame();
        return this;
    }

    /// <summary>Opens the game scene on the stored level <paramref name="index"/>; its first frame has run.</summary>
    public PlayWorld InLevel(int index)
    {
        Prefs.SetInt(PlayerPrefsKey.LEVEL_INDEX, index);
        _world.Runner.Load(SceneNames.GameScene);
        LoadedAt = Time;
        Frame();
        return this;
    }

    /// <summary>Game time at which the game scene was last opened by <see cref="InLevel"/> or <see cref="InPlay"/>.</summary>
    public double LoadedAt { get; private set; }

    /// <summary>Presses the PLAY control.</summary>
    public void PressPlay()
    {
        Assert.True(UiInput.Click(Objects.FindByName("Play")!.Get<Button>()!));
        Frame();
    }

    /// <summary>Opens the game scene directly and presses PLAY once its first frame has run.</summary>
    public PlayWorld InPlay()
    {
        _world.Runner.Load(SceneNames.GameScene);
        LoadedAt = Time;
        Frame();
        Assert.True(UiInput.Click(Objects.FindByName("Play")!.Get<Button>()!));
        Frame();
        return this;
    }

    public void Frame()
    {
        Bot?.BeforeFrame();
        Engine.Step();
        Record.AfterFrame();
    }

    public void Seconds(double seconds)
    {
        var end = Time + seconds;
        while (Time < end - 1e-9) Frame();
    }

    public bool Until(Func<bool> condition, double maxSeconds)
    {
        var end = Time + maxSeconds;
        while (!condition())
        {
            if (Time >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>The house network's card on screen, or null.</summary>
    public HouseAdCard? AdCard => (PlatformServices.Of(Engine).Ads as HouseAdNetwork)?.ShownCard;

    /// <summary>Waits for the rewarded card, watches it to the end of its countdown, closes it and waits for the reward.</summary>
    public void WatchRewardedAd()
    {
        Assert.True(Until(() => AdCard is { Format: AdFormat.Rewarded }, 5), "a rewarded card shows");
        Assert.True(Until(() => AdCard!.RewardEarned, 10), "its countdown runs out");
        Assert.True(UiInput.Click(AdCard!.CloseButton!));
        Seconds(0.5);
    }

    public int StoredInt(string key) => _world.StoreOnDisk().GetInt(key, -99);

    public EnemyController[] LiveEnemies() =>
        Objects.FindAll<EnemyController>().Where(e => e.State != States.Dead).ToArray();

    public IEnumerable<string> Messages(LogLevel level) => _world.Messages(level);
    public IEnumerable<string> LogMessages => _world.Runner.Lines.Select(l => l.Message);

    public IEnumerable<string> Problems => _world.Messages(LogLevel.Error).Concat(_world.Messages(LogLevel.Warning));

    /// <summary>Puts the player (body and object) at a point, facing along <paramref name="facing"/>.</summary>
    public void PlacePlayer(Vector3 position, Vector3 facing)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z));
        Player.Transform.SetPositionAndRotation(position, rotation);
        Player.rb!.Position = position;
        Player.rb.Rotation = rotation;
    }

    public void Dispose() => _world.Dispose();
}
