/*
 * Feeds level texts to LevelReader.Shipped and compares the problems it collects, as
 * "file:line:column: message" strings, with the exact lines expected. The Problems helper does the
 * reading for most tests and checks on each call that a map is returned exactly when the list is
 * empty. The remaining tests hold the shipped campaign, the example in docs/levels.md and the
 * enemy figures in a header against the same reader. No scene is built here, so the tests need no
 * engine.
 */
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

/// <summary>What the level checker says about broken level files, line by line, and about the levels the game carries.</summary>
public sealed class LevelCheckTests
{
    private const string Header = "name: Test\nenvironment: dusk\nmap:\n";

    private static List<string> Problems(string text, string file = "t.level")
    {
        var problems = new List<LevelProblem>();
        var map = LevelReader.Shipped.Read(text, file, problems);
        // The reader's contract: one problem or more means no map, and no problem means a map. A
        // caller may therefore test either one.
        Assert.Equal(problems.Count == 0, map is not null);
        return problems.ConvertAll(p => p.ToString());
    }

    [Fact]
    public void The_shipped_levels_pass_the_check_as_a_campaign()
    {
        var campaign = LevelCampaign.Shipped();

        Assert.Empty(campaign.Check());
        Assert.Equal(12, campaign.Count);
    }

    [Fact]
    public void A_sound_level_reads_its_header_and_gives_no_problem()
    {
        var problems = new List<LevelProblem>();
        // The comment and the blank lines must be passed over: the two line ends after the grid
        // add no row, so Depth stays 4. Environment is the position in the list dusk, night, day,
        // mist, hall, counted from 0, so hall gives 4.
        var map = LevelReader.Shipped.Read("// a comment\nname: Gatehouse\nenvironment: hall\ncell: 3\nboss: gold\n\nmap:\n#####\n#.B.#\n#.^.#\n#####\n\n", "gate.level", problems);

        Assert.Empty(problems);
        Assert.NotNull(map);
        Assert.Equal(("Gatehouse", 4, 3f, 5, 4), (map.Title, map.Environment, map.CellSize, map.Width, map.Depth));
        Assert.Equal("gold", map.Boss!.Name);
    }

    /// <summary>
    /// Each entry is a level text and the full list of lines it must give. The comparison is exact,
    /// so a case also fails when the reader adds a second problem to the one it is about.
    /// </summary>
    public static TheoryData<string, string[]> BrokenLevels => new()
    {
        // The grid: characters, rows, border and the player's start.
        { Header + "#####\n#.^x#\n#.c.#\n#####", ["t.level:5:4: 'x' is no map character (. # o c r g G B = ^ > v <)"] },
        { Header + "#####\n#.^.#\n#.c#\n#####", ["t.level:6:5: the row has 4 characters, the first row 5"] },
        { Header + "#####\n#.^..\n#.c.#\n#####", ["t.level:5:5: the border is open: '.' stands on the edge, where only walls (#) and gates (g G) go"] },
        { Header + "#####\n#...#\n#.c.#\n#####", ["t.level:3:1: the map has no player start (^ > v <)"] },
        { Header + "#####\n#^.v#\n#.c.#\n#####", ["t.level:5:4: a second player start; the first is at line 5, column 2"] },
        { Header + "###\n#^#", ["t.level:4:1: the grid is 3 × 2; a level is at least 3 × 3"] },
        { "environment: dusk\ncell: 10\nmap:\n" + new string('#', 21) + "\n#c^" + new string('.', 17) + "#\n" + new string('#', 21), ["t.level:4:1: the grid is 210 × 30 units; a level spans at most 200 a side"] },
        { Header + "######\n#=.=^#\n#.c..#\n######", ["t.level:5:4: the platform's track (=) is one unbroken run along a single row"] },
        // Winning: the boss rules, something to win by, and whether the enemies can get there.
        { "environment: dusk\nboss: steel\nmap:\n#####\n#.^.#\n#...#\n#####", ["t.level:2:1: a boss level has its boss (B) in the map"] },
        { "environment: dusk\nboss: steel\nmap:\n#####\n#B^c#\n#...#\n#####", ["t.level:5:4: a boss level has no other enemies: the boss fights alone"] },
        { Header + "#####\n#B^c#\n#...#\n#####", ["t.level:5:2: a boss (B) stands only on a boss level: name its tier in the header with \"boss:\""] },
        { Header + "#####\n#.^.#\n#.g.#\n#####", ["t.level:3:1: nothing wins the level: it needs an enemy (c r) or a last gate (G)"] },
        { Header + "#######\n#.^#.c#\n#..#..#\n#G#####", ["t.level:5:6: the navigation mesh can't reach this enemy from the player's start"] },
        { Header + "#######\n#c^#..#\n#..#.##\n#####G#", ["t.level:7:6: the navigation mesh can't reach this gate from the player's start"] },
        // Walls meeting at a corner leave no way through.
        { Header + "#####\n#^#.#\n##.c#\n#####", ["t.level:6:4: the navigation mesh can't reach this enemy from the player's start"] },
        // The header.
        { "environment: dusky\nmap:\n#####\n#.^c#\n#####", ["t.level:1:14: there is no environment 'dusky'; there are dusk, night, day, mist, hall"] },
        { "map:\n#####\n#.^c#\n#####", ["t.level:1:1: the header names no environment (\"environment: NAME\", one of dusk, night, day, mist, hall)"] },
        { "environment: dusk\ncell: wide\nmap:\n#####\n#.^c#\n#####", ["t.level:2:7: cell 'wide' is not a number from 1 to 10"] },
        { "environment: dusk\nboss: iron\nmap:\n#####\n#.^B#\n#####", ["t.level:2:7: there is no boss tier 'iron'; there are steel, black, gold"] },
        { "environment: dusk\nranged.throw-delay: -1\nmap:\n#####\n#.^r#\n#####", ["t.level:2:21: ranged.throw-delay '-1' is not a number from 0 to 30"] },
        { "environment: dusk\nlives: 5\nmap:\n#####\n#.^c#\n#####", ["t.level:2:1: the header has no 'lives'; it has name, environment, cell, boss, map and the enemy figures " + EnemyFigures.TunableKeys] },
        { "environment: dusk\n#####\n#.^c#\n#####", ["t.level:2:1: a header line reads \"key: value\"; the grid comes after \"map:\"", "t.level:3:1: a header line reads \"key: value\"; the grid comes after \"map:\"", "t.level:4:1: a header line reads \"key: value\"; the grid comes after \"map:\"", "t.level:4:1: the level has no \"map:\" line before its grid"] },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_gives_one_line_per_problem_with_file_line_and_column(string text, string[] expected) =>
        Assert.Equal(expected, Problems(text));

    [Fact]
    public void Every_problem_of_a_level_is_listed_not_only_the_first()
    {
        var lines = Problems("environment: noon\nmap:\n#####\n#.x.#\n#.c.#\n##.##");

        Assert.Equal(
            [
                "t.level:1:14: there is no environment 'noon'; there are dusk, night, day, mist, hall",
                "t.level:4:3: 'x' is no map character (. # o c r g G B = ^ > v <)",
                "t.level:6:3: the border is open: '.' stands on the edge, where only walls (#) and gates (g G) go",
                "t.level:2:1: the map has no player start (^ > v <)",
            ],
            lines);
    }

    [Fact]
    public void The_worked_example_of_the_format_document_passes_the_check()
    {
        // Climbs from the test's output folder until a parent holds docs/levels.md. At the root of
        // the drive Parent is null, the loop ends and the next assertion fails.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "docs", "levels.md"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var document = File.ReadAllText(Path.Combine(folder.FullName, "docs", "levels.md"));
        // Finds the first three ticks followed directly by a line feed and skips those 4
        // characters. The example must therefore come first among such fences in the document.
        var start = document.IndexOf("```\n", StringComparison.Ordinal) + 4;
        var example = document[start..document.IndexOf("```", start, StringComparison.Ordinal)];

        Assert.Empty(Problems(example, "example.level"));
    }

    [Fact]
    public void A_header_tunes_the_enemy_figures_of_its_level_only()
    {
        var problems = new List<LevelProblem>();
        var map = LevelReader.Shipped.Read("environment: dusk\nranged.throw-delay: 0.5\nclose-combat.speed: 5\nmap:\n#####\n#c^r#\n#####", "tuned.level", problems)!;
        var shipped = EnemyFigures.Shipped();

        Assert.Empty(problems);
        // The expected value is the shipped one with a single figure changed, so this also fails
        // if the header touches any other figure.
        Assert.Equal(shipped.CloseCombat with { Speed = 5 }, map.Figures.CloseCombat);
        Assert.Equal(shipped.Ranged with { ThrowDelay = 0.5f }, map.Figures.Ranged);
        // The shipped figures are still 2 after a level set 0.5, so the reader didn't write into
        // shared values.
        Assert.Equal(2f, shipped.Ranged.ThrowDelay);
    }
}
