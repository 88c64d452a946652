/*
 * Checks the utility library's showcases by running them without a window and stepping the engine
 * a fixed number of frames. Each test gets a freshly loaded showcase from Open, steps it, then
 * reads the end state from scene objects, stored preferences and the list of logged problems. That
 * list keeps filling while the engine runs, so it is compared only after stepping.
 */
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Showcase;
using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR;

namespace Desktop.Tests;

/// <summary>The utility library's showcases, run headless the way --showcase opens them.</summary>
[Collection("Engine")]
public sealed class UtilityShowcaseTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it.
    /// </summary>
    private static (Engine Engine, List<string> Problems) Open(string name)
    {
        StaticResets.ResetAll();
        var problems = new List<string>();
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        // Hooked up before the scene loads, so that warnings and errors from loading are collected
        // too.
        engine.Log.LineWritten += e =>
        {
            if (e.Level != LogLevel.Info) problems.Add(e.Message);
        };
        var open = UtilityShowcase.Opening(static e => TALMOR.Duskhand.SceneNames.MenuScene, name);
        Assert.Equal(name, open(engine));
        engine.Scenes.LoadNow(name);
        return (engine, problems);
    }

    [Theory]
    [InlineData(UtilityShowcase.CoinsQueue)]
    [InlineData(UtilityShowcase.CoinsCrowd)]
    [InlineData(UtilityShowcase.CoinsMix)]
    public void Each_coin_pattern_flies_its_ten_coins_into_the_counter_every_four_seconds(string name)
    {
        var (engine, problems) = Open(name);
        using (engine)
        {
            engine.Step(498);

            var coins = Objects.FindAll<Image>(includeInactive: true).Where(i => i.Owner.Name.StartsWith(CoinAnimator.CoinImageName)).ToArray();
            // Landed coins are inactive, hence the search above includes them. The count also
            // matters because Assert.All passes on an empty array.
            Assert.Equal(20, coins.Length);
            Assert.All(coins, c => Assert.False(c.Owner.ActiveSelf, "every coin has landed"));
            Assert.Empty(problems);
        }
    }

    [Fact]
    public void The_item_list_unlocks_the_glaive_after_four_steps_and_then_works_on_the_sword()
    {
        var (engine, problems) = Open(UtilityShowcase.Items);
        using (engine)
        {
            var unlocked = new List<string>();
            ItemManager.OnItemUnlocked += item => unlocked.Add(item._name);
            engine.Step(60 * 10);

            Assert.Equal(["Glaive"], unlocked);
            Assert.Equal(100, engine.Preferences.GetInt("Glaive"));
            // Progress left on the sword shows that work moved on once the glaive reached 100.
            Assert.Equal(50, engine.Preferences.GetInt("Sword"));
            Assert.Equal(["Glaive is already unlocked."], problems);
        }
    }
}
