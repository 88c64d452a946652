/*
 * Lets the autoplay bot play whole levels and checks which weapons it holds, buys and changes
 * between. The scenarios are internal methods without a test attribute, so the test runner does
 * not pick them up in BotWeaponTests. The public tests of BotWeaponRuns hand their names to
 * SideBySide, and its fixture has already started the same names before the first of those tests
 * runs. A new scenario therefore needs three things: the internal method, a Start call in the
 * fixture and a public test that calls Run.
 */
using Duskhand.Platform;
using Game.Tests.EndToEnd;
using TALMOR.Duskhand;

namespace Game.Tests.Economy;

/// <summary>The bot in the shipped game with each weapon, and buying one when its diamonds allow.</summary>
[Collection("Engine")]
public sealed class BotWeaponTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>Run in a process of its own by <see cref="BotWeaponRuns"/>.</summary>
    internal void The_bot_wins_the_first_two_levels_with_any_weapon(Weapons weapon)
    {
        // The weapon is stored before the game is entered from the menu, so the bot begins with it
        // in hand.
        _play.Stored(PlayerPrefsKey.WEAPON_INDEX, (int)weapon).WithBot(new AutoplayOptions { Levels = 2 }).FromMenu();

        // The wait ends early once the bot is finished; if time runs out, the play record becomes
        // the failure message.
        Assert.True(_play.Until(() => _play.Bot!.Finished, 400), _play.Record.ToJson());

        Assert.All(_play.Record.Levels, l => Assert.Equal((LevelOutcome.Victory, (int)weapon), (l.Outcome, l.Weapon)));
        Assert.Empty(_play.Problems);
    }

    /// <summary>Run in a process of its own by <see cref="BotWeaponRuns"/>.</summary>
    internal void With_diamonds_enough_the_bot_buys_the_dearest_weapon_offered_for_them_and_plays_the_level_with_it()
    {
        // 210 covers the dearest price of 200 once, and what is left buys nothing more.
        _play.Stored(PlayerPrefsKey.CURRENCY, 210).WithBot(new AutoplayOptions { Levels = 1 }).FromMenu();

        // Nothing is stored for the weapon, so the game begins with the swords and any other index
        // means that a purchase has gone through.
        Assert.True(_play.Until(() => PlayerData.Instance!.SelectedWeaponIndex != (int)Weapons.Swords, 30), _play.Record.ToJson());
        var selection = WeaponSelection.Instance;
        var bought = PlayerData.Instance!.SelectedWeaponIndex;
        // The dearest price is worked out from the buttons because the weapon offered for a video
        // cannot be bought, and which one that is varies. With the glaives for sale it is 200,
        // leaving 10; otherwise the claws at 175 leave 35.
        var dearest = Objects.FindAll<WeaponButton>(includeInactive: true)
            .Where(o => o.Method == WeaponSelectionMethod.Diamonds)
            .Max(o => selection.PriceOf(o.WeaponIndex));
        Assert.Equal(dearest, selection.PriceOf(bought));
        Assert.Equal(210 - (int)dearest, PlayerData.Instance.Currency);

        Assert.True(_play.Until(() => _play.Bot!.Finished, 200), _play.Record.ToJson());
        var level = _play.Record.Levels.Single();
        Assert.Equal(bought, level.Weapon);
        // The doubled brace stands for one closing brace, so this also pins the currency as the
        // last field after the weapon.
        Assert.Contains($"\"weapon\":{bought},\"currency\":{level.Currency}}}", _play.Record.ToJson());
    }

    /// <summary>Run in a process of its own by <see cref="BotWeaponRuns"/>.</summary>
    internal void With_diamonds_to_spare_the_bot_starts_every_level_with_another_weapon_and_goes_through_all_four()
    {
        _play.Stored(PlayerPrefsKey.CURRENCY, 2000).WithBot(new AutoplayOptions { Levels = 5 }).FromMenu();

        Assert.True(_play.Until(() => _play.Bot!.Finished, 600), _play.Record.ToJson());

        var weapons = _play.Record.Levels.Select(l => l.Weapon).ToArray();
        // Each weapon is paired with the one after it, so five levels give four pairs to compare.
        Assert.All(weapons.Zip(weapons.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(4, weapons.Distinct().Count());
    }
}

/// <summary>The bot's whole-level runs of <see cref="BotWeaponTests"/>, each in a process of its own, all started at once.</summary>
public sealed class BotWeaponRuns : IClassFixture<BotWeaponRuns.Started>
{
    /// <summary>
    /// Read by both the fixture and the theory, so a weapon added here is started as well as
    /// awaited.
    /// </summary>
    public static readonly TheoryData<Weapons> AllWeapons = new() { Weapons.Swords, Weapons.Glaives, Weapons.Tonfas, Weapons.Claws };

    public sealed class Started
    {
        /// <summary>
        /// xUnit builds a class fixture before the first test of its class, so all six runs, four
        /// weapons and two purchases, are under way before any is awaited.
        /// </summary>
        public Started()
        {
            foreach (var weapon in AllWeapons) SideBySide.Start<BotWeaponTests>(nameof(BotWeaponTests.The_bot_wins_the_first_two_levels_with_any_weapon), weapon);
            SideBySide.Start<BotWeaponTests>(nameof(BotWeaponTests.With_diamonds_enough_the_bot_buys_the_dearest_weapon_offered_for_them_and_plays_the_level_with_it));
            SideBySide.Start<BotWeaponTests>(nameof(BotWeaponTests.With_diamonds_to_spare_the_bot_starts_every_level_with_another_weapon_and_goes_through_all_four));
        }
    }

    [Theory]
    [MemberData(nameof(AllWeapons))]
    public Task The_bot_wins_the_first_two_levels_with_any_weapon(Weapons weapon) =>
        SideBySide.Run<BotWeaponTests>(nameof(BotWeaponTests.The_bot_wins_the_first_two_levels_with_any_weapon), weapon);

    [Fact]
    public Task With_diamonds_enough_the_bot_buys_the_dearest_weapon_offered_for_them_and_plays_the_level_with_it() =>
        SideBySide.Run<BotWeaponTests>(nameof(BotWeaponTests.With_diamonds_enough_the_bot_buys_the_dearest_weapon_offered_for_them_and_plays_the_level_with_it));

    [Fact]
    public Task With_diamonds_to_spare_the_bot_starts_every_level_with_another_weapon_and_goes_through_all_four() =>
        SideBySide.Run<BotWeaponTests>(nameof(BotWeaponTests.With_diamonds_to_spare_the_bot_starts_every_level_with_another_weapon_and_goes_through_all_four));
}
