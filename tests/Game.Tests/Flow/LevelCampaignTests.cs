/*
 * Writes small level files into a temporary folder, opens them as a LevelCampaign with FromFile or
 * FromDirectory, and checks the maps, the boss places and the problem lines that come back. Some
 * tests go further: they put the campaign in the static LevelCampaign.Current and run a PlayWorld
 * to its start screen, to see what the game makes of it. Because Current is shared by the whole
 * process, it has to be put back after each test, and the class joins the "Engine" collection so
 * xUnit doesn't run it in parallel with the other classes there.
 */
using Duskhand.Platform;
using Duskhand.Platform.UI;
using Game.Tests.EndToEnd;
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

/// <summary>Custom campaigns: a folder in name order with the boss places, a failing save that keeps the last good level, a broken level that is never built.</summary>
[Collection("Engine")]
public sealed class LevelCampaignTests : IDisposable
{
    private const string Ordinary = "name: {0}\nenvironment: day\nmap:\n#####\n#.c.#\n#.^.#\n#####\n";
    private const string Boss = "name: {0}\nenvironment: night\nboss: black\nmap:\n#####\n#.B.#\n#.^.#\n#####\n";

    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-levels-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so each test gets its
    /// own folder and leaves the shipped campaign in Current for the next one.
    /// </summary>
    public void Dispose()
    {
        LevelCampaign.Current = LevelCampaign.Shipped();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// An existing file of the same name is overwritten, which the reload test uses to save its
    /// level a second time.
    /// </summary>
    private string Write(string name, string format, string title)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, string.Format(format, title));
        return path;
    }

    private static string[] Lines(List<LevelProblem> problems) => problems.ConvertAll(p => p.ToString()).ToArray();

    [Fact]
    public void A_folder_plays_in_name_order_and_its_boss_levels_go_by_place()
    {
        // The files are created in reverse name order, so a campaign that followed creation order
        // would fail the title check.
        Write("10-last.level", Ordinary, "Last");
        Write("02-boss.level", Boss, "Boss");
        Write("01-second.level", Ordinary, "Second");
        Write("00-first.level", Ordinary, "First");
        // Four titles are expected from five files: a file without the .level ending takes no
        // place, or it would shift the boss.
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a level");

        var campaign = LevelCampaign.FromDirectory(_folder);
        var maps = campaign.Maps(new List<LevelProblem>())!;

        Assert.Equal(["First", "Second", "Boss", "Last"], maps.Select(m => m.Title));
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(campaign.IsBossLevel));
        Assert.Empty(campaign.Check());

        // Swapping two files moves the boss out of its place and an ordinary level into it.
        File.Move(Path.Combine(_folder, "02-boss.level"), Path.Combine(_folder, "00a-boss.level"));
        // By name the order is now 00-first, 00a-boss, 02-boss-less, 10-last, so the boss file
        // sits in place 1 and an ordinary level in place 2.
        var moved = Path.Combine(_folder, "00a-boss.level");
        var third = Path.Combine(_folder, "02-boss-less.level");
        File.Move(Path.Combine(_folder, "01-second.level"), third);
        // Both lines point at 1:1, since the fault is the file's place in the campaign and not a
        // line of its text. They come in campaign order.
        Assert.Equal(
            [
                $"{moved}:1:1: only the levels in places 2, 6 and 10 of a campaign (counting from 0) are boss levels; this one is in place 1",
                $"{third}:1:1: this level is in place 2 of the campaign, a boss level: its header names a boss tier (\"boss:\") and its map holds the boss (B)",
            ],
            Lines(LevelCampaign.FromDirectory(_folder).Check()));
    }

    [Fact]
    public void A_single_file_is_a_boss_level_when_its_header_names_a_tier_and_an_empty_folder_is_a_problem()
    {
        // A lone file is in place 0, which is no boss place in a folder, so here the answer has to
        // come from the "boss:" line of the header.
        var boss = LevelCampaign.FromFile(Write("boss.level", Boss, "Alone"));
        Assert.NotNull(boss.Maps(new List<LevelProblem>()));
        Assert.True(boss.IsBossLevel(0));

        // With no level file to blame, the problem carries the path of the folder itself.
        var empty = Directory.CreateDirectory(Path.Combine(_folder, "empty")).FullName;
        Assert.Equal([$"{empty}:1:1: the folder holds no level files (*.level)"], Lines(LevelCampaign.FromDirectory(empty).Check()));
    }

    [Fact]
    public void A_failing_save_keeps_the_last_good_level_and_a_passing_one_replaces_it()
    {
        var path = Write("one.level", Ordinary, "Before");
        var campaign = LevelCampaign.FromFile(path);
        Assert.Equal("Before", campaign.Maps(new List<LevelProblem>())![0].Title);

        // The ^ is replaced by a plain cell, so the reader refuses the file and reports it at the
        // "map:" line, 3:1.
        File.WriteAllText(path, "name: Broken\nenvironment: day\nmap:\n#####\n#.c.#\n#...#\n#####\n");
        var problems = new List<LevelProblem>();
        Assert.False(campaign.Reload(0, problems));
        Assert.Equal([$"{path}:3:1: the map has no player start (^ > v <)"], campaign.Problems);
        Assert.Equal("Before", campaign.Maps(new List<LevelProblem>())![0].Title);
        // Taken after the failed save, so the later check proves that clearing the problems raises
        // the version too, not only adding some.
        var shown = campaign.ProblemsVersion;

        Write("one.level", Ordinary, "After");
        Assert.True(campaign.Reload(0, new List<LevelProblem>()));
        Assert.Empty(campaign.Problems);
        Assert.True(campaign.ProblemsVersion > shown);
        Assert.Equal("After", campaign.Maps(new List<LevelProblem>())![0].Title);
    }

    [Fact]
    public void A_broken_level_is_never_built_the_menu_says_so_and_the_lines_are_in_the_log_and_on_screen()
    {
        var path = Path.Combine(_folder, "broken.level");
        File.WriteAllText(path, "environment: dusk\nmap:\n#####\n#.c.#\n#...#\n#####\n");
        LevelCampaign.Current = LevelCampaign.FromFile(path);
        using var play = new PlayWorld();

        play.AtStartScreen();
        play.Frame();

        // The menu still being active and no LevelController existing together show that the game
        // scene was not entered with the broken map.
        Assert.Equal(SceneNames.MenuScene, play.Engine.Scenes.ActiveName);
        Assert.Empty(Objects.FindAll<LevelController>());
        var line = $"{path}:2:1: the map has no player start (^ > v <)";
        Assert.Contains(line, play.Problems);
        Assert.Equal(LoadFailureNotice.LevelMessage, Objects.FindAll<TextLabel>().Single(l => l.Owner.Name == "LoadFailureText").Text);
        var board = Objects.FindAll<TextLabel>().Single(l => l.Owner.Name == "Lines");
        Assert.True(board.Owner.ActiveInHierarchy);
        // Only the end of the path is asked for, so this holds whether or not the board shows the
        // folder.
        Assert.Contains("broken.level:2:1: the map has no player start", board.Text);
    }

    [Fact]
    public void A_single_boss_level_opens_with_the_flight_and_its_boss_is_dressed_as_its_tier()
    {
        LevelCampaign.Current = LevelCampaign.FromFile(Write("boss.level", Boss, "Alone"));
        using var play = new PlayWorld();

        play.AtStartScreen();

        Assert.False(LevelController.Instance._mainPanel!.ActiveSelf, "the start screen waits for the camera flight");
        var boss = Assert.Single(Objects.FindAll<BossController>());
        // "black" is the tier that the Boss text names in its header; the boss in the scene must
        // carry that tier's speed and hits.
        var tier = BossTiers.Shipped().Find("black")!;
        Assert.Equal((tier.Speed, tier.Hits), (boss._moveSpeed, boss._hitCount));
    }

    [Fact]
    public void A_custom_level_keeps_its_place_apart_so_the_campaigns_progress_is_kept()
    {
        LevelCampaign.Current = LevelCampaign.FromFile(Write("mine.level", Ordinary, "Mine"));
        using var play = new PlayWorld();
        // Stored before the start screen opens, as a player halfway through the shipped campaign
        // would have it.
        play.Stored(PlayerPrefsKey.LEVEL_INDEX, 5);

        play.AtStartScreen();
        LevelController.Instance.NextLevel();

        // The only level of a campaign is followed by itself, so the next index is 0. It goes
        // under CustomIndexKey, and the 5 under LEVEL_INDEX stays.
        Assert.Equal(0, LevelController.Instance.LevelIndex);
        Assert.Equal(0, play.StoredInt(LevelCampaign.CustomIndexKey));
        Assert.Equal(5, play.StoredInt(PlayerPrefsKey.LEVEL_INDEX));
    }
}
