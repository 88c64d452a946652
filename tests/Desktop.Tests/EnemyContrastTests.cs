using StbImageSharp;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// How an enemy stands out from what lies behind it, measured on two pictures of the same frame's world: one as drawn
/// and one with the enemies hidden. The pixels that differ are the enemy's; the ring just outside them, taken from the
/// picture without enemies, is its background. Luminance as for text contrast, on linearised sRGB.
/// </summary>
internal static class EnemyContrast
{
    public const int RingInner = 3;
    public const int RingOuter = 8;

    public sealed record Figure(int MaskPixels, double EnemyLuminance, double BackgroundLuminance)
    {
        public double Ratio => (Math.Max(EnemyLuminance, BackgroundLuminance) + 0.05) / (Math.Min(EnemyLuminance, BackgroundLuminance) + 0.05);
    }

    /// <summary>The contrast of the enemy whose pixels lie in the columns [<paramref name="fromX"/>, <paramref name="toX"/>).</summary>
    public static Figure Measure(ImageResult with, ImageResult without, int fromX, int toX)
    {
        var (width, height) = (with.Width, with.Height);
        var mask = new bool[width * height];
        var enemy = new List<double>();
        for (var y = 0; y < height; y++)
        for (var x = fromX; x < toX; x++)
        {
            var i = y * width + x;
            if (!Differs(with, without, i)) continue;
            mask[i] = true;
            enemy.Add(Luminance(with, i));
        }
        var distance = ChebyshevDistance(mask, width, height);
        var ring = new List<double>();
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var d = distance[y * width + x];
            if (d >= RingInner && d <= RingOuter) ring.Add(Luminance(without, y * width + x));
        }
        return new Figure(enemy.Count, Median(enemy), Median(ring));
    }

    public static double Luminance(ImageResult image, int pixel)
    {
        var d = image.Data;
        return 0.2126 * Linear(d[pixel * 3]) + 0.7152 * Linear(d[pixel * 3 + 1]) + 0.0722 * Linear(d[pixel * 3 + 2]);
    }

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static bool Differs(ImageResult a, ImageResult b, int pixel)
    {
        for (var c = 0; c < 3; c++)
            if (a.Data[pixel * 3 + c] != b.Data[pixel * 3 + c]) return true;
        return false;
    }

    // Steps from each pixel to the nearest mask pixel, counting diagonal steps as one (0 on the mask), up to the ring's edge.
    private static int[] ChebyshevDistance(bool[] mask, int width, int height)
    {
        var distance = new int[mask.Length];
        Array.Fill(distance, int.MaxValue);
        var frontier = new Queue<int>();
        for (var i = 0; i < mask.Length; i++)
        {
            if (!mask[i]) continue;
            distance[i] = 0;
            frontier.Enqueue(i);
        }
        while (frontier.Count > 0)
        {
            var i = frontier.Dequeue();
            if (distance[i] >= RingOuter) continue;
            int x = i % width, y = i / width;
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                var n = ny * width + nx;
                if (distance[n] != int.MaxValue) continue;
                distance[n] = distance[i] + 1;
                frontier.Enqueue(n);
            }
        }
        return distance;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }
}

/// <summary>
/// What the contrast tests share: a data folder, the rooms, the places and the window runs that take the pictures. The
/// enemies' table and the boss's have classes of their own, so they run side by side.
/// </summary>
public abstract class ContrastShots : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-contrast-").FullName;
    private readonly ITestOutputHelper _output;

    protected ContrastShots(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    protected static readonly string[] Presets = ["dusk", "night", "day", "mist", "hall"];

    /// <summary>The tiers the campaign's boss levels send, in the order they come.</summary>
    protected static readonly string[] BossTiers = ["steel", "black", "gold"];

    /// <summary>
    /// A preset's room: the <paramref name="figures"/> row <paramref name="behind"/> cells before the far wall, and the
    /// player <paramref name="cells"/> cells off, out of their sight, so they stand still facing the camera.
    /// </summary>
    protected static string Room(string header, string figures, int behind, int cells) =>
        $"name: Contrast\n{header}map:\n#######\n{Rows(behind)}{figures}\n{Rows(cells - 1)}#..^..#\n#######\n";

    private static string Rows(int count) => string.Concat(Enumerable.Repeat("#.....#\n", count));

    protected sealed record Place(string Name, int Behind, int Cells, int LeastPixels);

    // Just before a wall, near enough to fill a good patch of the view and far, where the fog has drawn enemy and wall
    // towards each other; and out in the open, where the floor lies behind the legs and the far wall behind the head.
    protected static readonly Place[] EnemyPlaces = [new("wall near", 0, 5, 1500), new("wall far", 0, 9, 450), new("open", 9, 4, 1500)];

    // The boss is half as big again: it stands a cell further off when near, its feet clear of the banner at the
    // bottom of the view, and as far off as the enemies when far, which is where a boss level's boss starts.
    protected static readonly Place[] BossPlaces = [new("wall near", 0, 4, 6000), new("wall far", 0, 9, 1100), new("open", 9, 4, 6000)];

    // Ordinary levels wait for PLAY on the start screen; a boss level first flies the camera from the boss to the
    // player's head, which is over a few seconds after the bot has entered the game.
    protected const double EnemySeconds = 3;
    protected const double BossSeconds = 6;

    private protected static void Judge(string name, EnemyContrast.Figure figure, Place place, List<string> lines, List<string> failures)
    {
        var line = $"{name}: {figure.Ratio:0.00}:1 (figure {figure.EnemyLuminance:0.000}, behind {figure.BackgroundLuminance:0.000}, {figure.MaskPixels} px)";
        lines.Add(line);
        // A figure too small to measure means the pictures missed it, not that it stands out.
        if (figure.MaskPixels < place.LeastPixels || !(figure.Ratio >= 3)) failures.Add(line);
    }

    protected void Report(List<string> lines, List<string> failures)
    {
        _output.WriteLine(string.Join('\n', lines));
        Assert.True(failures.Count == 0, $"not readable:\n{string.Join('\n', failures)}\nall:\n{string.Join('\n', lines)}");
    }

    // A few windows at a time: the machine is shared (other window tests count frames of play while these run), and
    // each run's timing is the game's own clock anyway. The boss's table is three times as long, so it goes wider: it is the suite's longest test.
    protected (ImageResult With, ImageResult Without)[] ShootAll((string Name, string Level, double Seconds)[] runs, int windows)
    {
        var shots = new (ImageResult With, ImageResult Without)[runs.Length];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = windows }, i => shots[i] = Shoot(runs[i].Name, runs[i].Level, runs[i].Seconds));
        return shots;
    }

    private (ImageResult With, ImageResult Without) Shoot(string name, string levelText, double seconds)
    {
        var level = Path.Combine(_folder, $"{name}.level");
        File.WriteAllText(level, levelText);
        var shots = Path.Combine(_folder, $"{name}-shots");
        string[] args = ["--level", level, "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mute",
            "--data-dir", Path.Combine(_folder, $"{name}-data"), "--enemy-mask-shots", shots];
        var run = ChildRun.RunAsync(args, VirtualScreen.Launcher()!.Value, TimeSpan.FromMinutes(2)).GetAwaiter().GetResult();
        Assert.True(run.Code == 0, $"{name}: {run}");
        return (Load(Path.Combine(shots, "with-enemies.png")), Load(Path.Combine(shots, "without-enemies.png")));
    }

    protected static ImageResult Picture(int size, Func<int, int, int> grey)
    {
        var data = new byte[size * size * 3];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            data[(y * size + x) * 3] = data[(y * size + x) * 3 + 1] = data[(y * size + x) * 3 + 2] = (byte)grey(x, y);
        return new ImageResult { Width = size, Height = size, Comp = ColorComponents.RedGreenBlue, SourceComp = ColorComponents.RedGreenBlue, Data = data };
    }

    protected static int Shade(ImageResult image, int x, int y) => image.Data[(y * image.Width + x) * 3];

    protected static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
}

public sealed class EnemyContrastTests(ITestOutputHelper output) : ContrastShots(output)
{
    /// <summary>
    /// The bot enters the level and the pictures are taken while the start screen waits for PLAY: the camera stands at
    /// the player's start and the enemies haven't moved. Every preset must set both enemies off by at least 3:1.
    /// </summary>
    [WindowFact]
    public void Both_kinds_of_enemy_stand_out_from_what_lies_behind_them_in_every_lighting_preset()
    {
        var cases = Presets.SelectMany(preset => EnemyPlaces.Select(place => (preset, place))).ToArray();
        var shots = ShootAll(cases.Select(c => ($"{c.preset}-{c.place.Behind}-{c.place.Cells}",
            Room($"environment: {c.preset}\n", "#.c.r.#", c.place.Behind, c.place.Cells), EnemySeconds)).ToArray(), windows: 5);

        var lines = new List<string>();
        var failures = new List<string>();
        for (var i = 0; i < cases.Length; i++)
        {
            var (preset, place) = cases[i];
            var (with, without) = shots[i];
            var middle = with.Width / 2;
            foreach (var (kind, from, to) in new[] { ("close-combat", 0, middle), ("ranged", middle, with.Width) })
                Judge($"{preset} {place.Name} {kind}", EnemyContrast.Measure(with, without, from, to), place, lines, failures);
        }
        Report(lines, failures);
    }

    /// <summary>
    /// The instrument itself, on a fixture: a white square drawn over a grey patch of wall in a white one. The mask is
    /// the square alone and the background the ring a few pixels out, all grey: the white wall beyond the ring, far
    /// more pixels than the ring, doesn't count.
    /// </summary>
    [Fact]
    public void The_measure_takes_the_differing_pixels_as_the_enemy_and_the_ring_around_them_as_its_background()
    {
        const int size = 60;
        var without = Picture(size, (x, y) => Math.Max(Math.Abs(x - 30), Math.Abs(y - 30)) <= 13 ? 119 : 255);
        var with = Picture(size, (x, y) => Math.Max(Math.Abs(x - 30), Math.Abs(y - 30)) <= 4 ? 255 : Shade(without, x, y));

        var figure = EnemyContrast.Measure(with, without, 0, size);

        Assert.Equal(81, figure.MaskPixels);
        Assert.Equal(1.0, figure.EnemyLuminance, 6);
        // Grey 119 is about 18 % luminance: (1 + 0.05) / (0.184 + 0.05) is about 4.5.
        Assert.InRange(figure.BackgroundLuminance, 0.18, 0.19);
        Assert.InRange(figure.Ratio, 4.4, 4.6);
        // Only the columns asked for count: the same pictures seen left of the square show no enemy.
        Assert.Equal(0, EnemyContrast.Measure(with, without, 0, 20).MaskPixels);
    }
}

public sealed class BossContrastTests(ITestOutputHelper output) : ContrastShots(output)
{
    /// <summary>
    /// The boss of every tier the campaign sends, in every preset, before a wall and in the open: the pictures are
    /// taken once the camera has flown from the boss to the player and the boss still stands where it was placed,
    /// waiting for the fight to begin.
    /// </summary>
    [WindowFact]
    public void The_boss_of_every_tier_stands_out_from_what_lies_behind_it_in_every_lighting_preset()
    {
        var cases = Presets.SelectMany(preset => BossTiers.SelectMany(tier => BossPlaces.Select(place => (preset, tier, place)))).ToArray();
        var shots = ShootAll(cases.Select(c => ($"{c.preset}-{c.tier}-{c.place.Behind}-{c.place.Cells}",
            Room($"environment: {c.preset}\nboss: {c.tier}\n", "#..B..#", c.place.Behind, c.place.Cells), BossSeconds)).ToArray(), windows: 6);

        var lines = new List<string>();
        var failures = new List<string>();
        for (var i = 0; i < cases.Length; i++)
        {
            var (preset, tier, place) = cases[i];
            var (with, without) = shots[i];
            Judge($"{preset} {tier} boss {place.Name}", EnemyContrast.Measure(with, without, 0, with.Width), place, lines, failures);
        }
        Report(lines, failures);
    }
}
