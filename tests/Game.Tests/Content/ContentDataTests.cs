/*
 * Pins the content tables for lighting presets, boss tiers, enemies and weapons from two sides.
 * The shipped tables are loaded and compared by order, price and shared materials, so a change to
 * the shipped data can fail here without any change to code. Broken texts go through the same
 * types' Parse methods, which add their findings to a list handed in by the caller, and the test
 * compares that list line by line.
 */
using TALMOR.Duskhand;

namespace Game.Tests.Content;

/// <summary>The data files beside the levels: what the shipped ones give, and the lines a broken one gets.</summary>
public sealed class ContentDataTests
{
    [Fact]
    public void The_shipped_tables_give_the_presets_tiers_and_weapons_in_their_order()
    {
        var presets = EnvironmentPresets.Shipped();
        Assert.Equal(["dusk", "night", "day", "mist", "hall"], Enumerable.Range(0, presets.Count).Select(i => presets[i].Name));
        Assert.Equal(["Dusk Ground", "Night Ground", "Day Ground", "Mist Ground", "Hall Ground"], presets.Grounds().Select(g => g.Name));
        // Presets with the same wall colour share one wall material: the dark night and hall keep the same stone.
        var walls = presets.Walls();
        Assert.Same(walls[1], walls[4]);
        // Five presets with one shared pair leave four materials.
        Assert.Equal(4, walls.Distinct().Count());

        var tiers = BossTiers.Shipped();
        var speeds = new[] { "steel", "black", "gold" }.Select(n => tiers.Find(n)!.Speed).ToArray();
        // Only the order of the speeds is fixed, so they can be tuned as long as no two become
        // equal.
        Assert.True(speeds[0] < speeds[1] && speeds[1] < speeds[2], "each boss tier walks quicker than the one before");

        var weapons = WeaponTable.Shipped();
        Assert.Equal([Weapons.Swords, Weapons.Glaives, Weapons.Tonfas, Weapons.Claws], weapons.Order.ToArray());
        // Prices come in the order of the enum's values, not of weapons.Order, so renumbering
        // Weapons can reorder this list.
        Assert.Equal([125f, 200f, 150f, 175f], Enum.GetValues<Weapons>().Select(weapons.PriceOf));
    }

    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        { "environments", "[dusk]\nsky: 0.2 0.2 0.2 / 1 1 1\nlight-position: 0 30 0\nlight-rotation: 35 40 0\nlight: 255 196 150\nfog: 300 0 0\nambient: 1 2 3\nfloor: 0.5 0.5 0.5\nwall: 0.5 0.5 0.5\nglow: 1\nfog-density: 0.5\nenemy-glow: 0.5 2 0.5",
            ["f.txt:10:1: a preset has no 'glow'; it has sky, light-position, light-rotation, light, fog, ambient, floor, wall, fog-density, enemy-glow",
             "f.txt:2:6: sky '0.2 0.2 0.2 / 1 1 1' is not three colours \"r g b / r g b / r g b\" with channels from 0 to 1",
             "f.txt:6:6: fog '300 0 0' is not a colour \"r g b\" with whole channels from 0 to 255",
             "f.txt:11:14: fog-density '0.5' is not a number from 0 to 0.2",
             "f.txt:12:13: enemy-glow '0.5 2 0.5' is not a colour \"r g b\" with channels from 0 to 1"] },
        { "environments", "sky: 1 1 1 / 1 1 1 / 1 1 1", ["f.txt:1:1: a \"[name]\" heading comes before the first value", "f.txt:1:1: the file names no preset"] },
        { "bosses", "[steel]\nspeed: fast\nhits: 3\narmour: bronze", ["f.txt:2:8: speed 'fast' is not a number from 0.1 to 50", "f.txt:4:9: armour 'bronze' is none of steel, black, gold"] },
        { "bosses", "[steel]\nspeed: 5\narmour: steel\n[steel]\nspeed: 6\nhits: 2\narmour: gold", ["f.txt:4:2: 'steel' is named twice (first on line 1)", "f.txt:1:1: [steel] has no 'hits'"] },
        { "enemies", "[close-combat]\nspeed: 3\nreach: 1\nview-radius: 9\nview-angle: 90\nthrow-delay: 1\n[archer]\nspeed: 2",
            ["f.txt:6:1: only the ranged enemy throws: throw-delay belongs under [ranged]", "f.txt:7:2: there is no enemy kind 'archer'; there are close-combat, ranged", "f.txt:1:1: the file has no [ranged]"] },
        { "weapons", "swords: 125\nglaives: 200\nswords: 10\nbows: 5\ntonfas: -1", ["f.txt:3:1: swords is listed twice", "f.txt:4:1: there is no weapon 'bows'", "f.txt:5:9: tonfas '-1' is not a number from 0 to 1000000", "f.txt:1:1: claws is missing"] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_data_file_gives_a_line_per_problem(string kind, string text, string[] expected)
    {
        var problems = new List<LevelProblem>();
        // The parsers return unrelated types, so the cast to object gives the switch a common
        // type; the tables are thrown away and only the problems count. Any unlisted kind is
        // parsed as a weapon table.
        _ = kind switch
        {
            "environments" => (object)EnvironmentPresets.Parse(text, "f.txt", problems),
            "bosses" => BossTiers.Parse(text, "f.txt", problems),
            "enemies" => EnemyFigures.Parse(text, "f.txt", problems),
            _ => WeaponTable.Parse(text, "f.txt", problems),
        };

        // Order and wording both count, so an extra, missing or moved line fails the case.
        Assert.Equal(expected, problems.Select(p => p.ToString()));
    }
}
