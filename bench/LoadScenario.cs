using System.Diagnostics;
using Duskhand.Platform.Hosting;
using TALMOR.Duskhand;

namespace Duskhand.Bench;

/// <summary>
/// Loads the game scene with the shipped content, the way play reaches it: each of the campaign's levels once as a
/// warm-up, then the busiest level (index 10) again and again. The figure is one load, from the request to the scene
/// being up (its first frame run); each run's first load is reported apart (in the first run it is the process's,
/// which also makes the sounds and pictures and readies the code).
/// Loading allocates by nature, so this scenario holds no allocation figure.
/// </summary>
public static class LoadScenario
{
    private const int BusiestLevel = 10;
    private const int MeasuredLoads = 9;

    [Scenario("load", "load_ms_median<=100")]
    public static Figures Load()
    {
        using var runner = new HeadlessRunner(seed: 5);
        var engine = runner.Engine;
        GameContent.Register(engine);
        var first = Stopwatch.StartNew();
        LoadLevel(runner, 0);
        var firstMs = first.Elapsed.TotalMilliseconds;
        for (var level = 1; level <= 12; level++) LoadLevel(runner, level);

        var samples = new double[MeasuredLoads];
        for (var i = 0; i < samples.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            LoadLevel(runner, BusiestLevel);
            samples[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return new Figures()
            .Add("load_ms_median", samples[samples.Length / 2])
            .Add("load_ms_worst", samples[^1])
            .Add("first_load_ms", firstMs);
    }

    private static void LoadLevel(HeadlessRunner runner, int level)
    {
        PlayerPrefs.SetInt(PlayerPrefsKey.LEVEL_INDEX, level);
        runner.Load(SceneNames.GameScene);
        runner.Frames(1);
    }
}
