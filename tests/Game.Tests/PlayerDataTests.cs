/*
 * Checks the player's stored data, that is the currency total and the selected weapon index: how
 * they are loaded at start, kept in range, written to disk and announced. Start writes the wanted
 * stored values, registers the asset, hooks the loading to the first scene and loads that scene,
 * in this order. Tests then change the data and compare three views of it: the live instance, a
 * fresh read of the store on disk and the events collected in _events. CurrencyProbe is a scene
 * component that shows when in the start sequence the stored total becomes visible.
 */
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests;

/// <summary>Notes the total it sees in its creation and first-frame steps.</summary>
public sealed class CurrencyProbe : Behaviour
{
    /// <summary>
    /// Starts at -1, which the total never takes, so a step that did not run cannot be mistaken for
    /// a total of zero.
    /// </summary>
    public int AtCreation = -1;
    public int AtFirstFrame = -1;

    protected override void OnCreate() => AtCreation = PlayerData.Instance!.Currency;

    protected override void OnFirstFrame() => AtFirstFrame = PlayerData.Instance!.Currency;
}

[Collection("Engine")]
public sealed class PlayerDataTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);
    private readonly List<(int Total, bool Incremental)> _events = new();

    public PlayerDataTests()
    {
        // Subscribes before any test starts the application, so an announcement made during
        // loading would be recorded too.
        PlayerData.OnCurrencyUpdated += (total, incremental) => _events.Add((total, incremental));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Starts the application as a player would: stored values first, then the first scene.</summary>
    private PlayerData Start(int? storedCurrency = null, int? storedWeapon = null, bool withAsset = true)
    {
        if (storedCurrency is { } c) Prefs.SetInt(PlayerPrefsKey.CURRENCY, c);
        if (storedWeapon is { } w) Prefs.SetInt(PlayerPrefsKey.WEAPON_INDEX, w);
        if (withAsset) _world.Engine.Resources.Register("PlayerData", () => new PlayerData());
        PlayerData.RunAfterFirstSceneLoad(_world.Engine);
        _world.Load("first", _ => { });
        return PlayerData.Instance!;
    }

    /// <summary>
    /// Results are held between 0 and int.MaxValue: 200 - 500 gives 0, and int.MaxValue - 10 + 50
    /// stops at the maximum instead of wrapping round. Subtracting int.MinValue from 100 would be
    /// 2147483748, so it stops there too. A stored -40 counts as 0 before 10 is added, and the
    /// unknown operation 9 leaves 150 as it was.
    /// </summary>
    [Theory]
    [InlineData(0, CurrencyOperation.Add, 0, 0)]
    [InlineData(200, CurrencyOperation.Sub, 500, 0)]
    [InlineData(20, CurrencyOperation.Add, -30, 0)]
    [InlineData(150, CurrencyOperation.Add, 50, 200)]
    [InlineData(150, CurrencyOperation.Sub, 50, 100)]
    [InlineData(150, (CurrencyOperation)9, 50, 150)]
    [InlineData(-40, CurrencyOperation.Add, 10, 10)]
    [InlineData(int.MinValue, CurrencyOperation.Sub, 1, 0)]
    [InlineData(int.MaxValue - 10, CurrencyOperation.Add, 50, int.MaxValue)]
    [InlineData(100, CurrencyOperation.Sub, int.MinValue, int.MaxValue)]
    public void An_update_keeps_the_total_in_range_stores_it_and_announces_it(int start, CurrencyOperation operation, int amount, int expected)
    {
        var data = Start(storedCurrency: start);
        // A negative stored balance reads as nothing, and says so.
        Assert.Equal(Math.Max(0, start), data.Currency);
        Assert.Equal(start < 0, _world.Messages(LogLevel.Warning).Any(m => m.Contains($"'{PlayerPrefsKey.CURRENCY}' is {start}")));

        data.UpdateCurrency(operation, amount, true);

        Assert.Equal(expected, data.Currency);
        // The default of -1 tells a missing key apart from a stored zero.
        Assert.Equal(expected, _world.StoreOnDisk().GetInt(PlayerPrefsKey.CURRENCY, -1));
        // Exactly one event, so loading the stored total announced nothing.
        Assert.Equal(new[] { (expected, true) }, _events);
    }

    [Fact]
    public void A_refresh_without_change_is_still_stored_and_announced_without_counting()
    {
        var data = Start(storedCurrency: 75);

        // Adding nothing is a way to make listeners show the total again; the flag reaches them
        // unchanged.
        data.UpdateCurrency(CurrencyOperation.Add, 0, false);

        Assert.Equal(75, _world.StoreOnDisk().GetInt(PlayerPrefsKey.CURRENCY, -1));
        Assert.Equal(new[] { (75, false) }, _events);
    }

    [Fact]
    public void A_fresh_installation_starts_at_zero_and_writes_the_weapon_index_at_once()
    {
        var data = Start();

        Assert.Equal(0, data.Currency);
        Assert.Equal(0, data.SelectedWeaponIndex);
        var onDisk = _world.StoreOnDisk();
        Assert.True(onDisk.HasKey(PlayerPrefsKey.WEAPON_INDEX));
        Assert.Equal(0, onDisk.GetInt(PlayerPrefsKey.WEAPON_INDEX, -1));
        // Only the weapon index is written on start; the currency key appears with the first
        // update.
        Assert.False(onDisk.HasKey(PlayerPrefsKey.CURRENCY));
        Assert.Empty(_events);
    }

    [Fact]
    public void The_stored_values_are_loaded_after_creation_steps_and_before_first_frames_once_per_run()
    {
        Prefs.SetInt(PlayerPrefsKey.CURRENCY, 300);
        _world.Engine.Resources.Register("PlayerData", () => new PlayerData());
        PlayerData.RunAfterFirstSceneLoad(_world.Engine);
        CurrencyProbe? probe = null;
        _world.Load("first", _ => probe = new SceneObject("probe").Add<CurrencyProbe>()).Frames(1);

        // The instance already exists when components are created but still holds zero; the stored
        // 300 arrives before their first frame.
        Assert.Equal(0, probe!.AtCreation);
        Assert.Equal(300, probe.AtFirstFrame);

        // Changes the store behind the running game. The second scene must not read it again, so
        // the total stays at 300.
        Prefs.SetInt(PlayerPrefsKey.CURRENCY, 5);
        _world.Load("second", _ => { });
        Assert.Equal(300, PlayerData.Instance!.Currency);
    }

    [Fact]
    public void A_negative_stored_total_reads_as_nothing_with_a_warning_and_no_announcement()
    {
        Assert.Equal(0, Start(storedCurrency: -25).Currency);
        Assert.Contains(_world.Messages(LogLevel.Warning), m => m.Contains("'Currency' is -25"));
        Assert.Empty(_events);
    }

    /// <summary>
    /// The valid indices end at 3, so 4 is the first to be refused.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(int.MaxValue, 0, true)]
    public void A_stored_weapon_index_that_names_no_weapon_selects_the_first_one(int stored, int selected, bool warns)
    {
        var data = Start(storedWeapon: stored);

        Assert.Equal(selected, data.SelectedWeaponIndex);
        // The corrected index is also written back, so the bad value does not survive on disk.
        Assert.Equal(selected, _world.StoreOnDisk().GetInt(PlayerPrefsKey.WEAPON_INDEX, -1));
        Assert.Equal(warns, _world.Messages(LogLevel.Warning).Any(m => m.Contains($"weapon index {stored}")));
    }

    [Fact]
    public void Selecting_a_weapon_stores_and_saves_it()
    {
        var data = Start();
        // The setter alone must reach the disk; no separate save call follows.
        data.SelectedWeaponIndex = (int)Weapons.Claws;

        Assert.Equal(3, data.SelectedWeaponIndex);
        Assert.Equal(3, _world.StoreOnDisk().GetInt(PlayerPrefsKey.WEAPON_INDEX, -1));
    }

    [Fact]
    public void Without_the_asset_the_start_logs_an_error_and_goes_on()
    {
        Start(withAsset: false);
        // Runs on without an instance, which shows that the missing asset does not stop the game
        // loop.
        _world.Frames(2);

        Assert.Null(PlayerData.Instance);
        Assert.Contains(_world.Messages(LogLevel.Error), m => m.Contains("'PlayerData'"));
    }
}
