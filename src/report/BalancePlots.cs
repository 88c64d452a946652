/*
 * Turns per-level figures into a PNG with ScottPlot. Draw takes bar positions and tick labels once
 * from the levels' Index values and shares them among the plots, so a level stands at the same x
 * in each. Label then gives each plot its texts and ticks, and the image is saved after the last
 * plot is filled. Only the fixed cause colours are kept between calls.
 */
using ScottPlot;

namespace Duskhand.Report;

/// <summary>One level's figures as the balance picture shows them.</summary>
public sealed record LevelFigures(int Index, double WinRate, double MedianSeconds, IReadOnlyList<int> LivesLostByCause, int LivesLostUnseen);

/// <summary>
/// Draws the balance report as one picture of three plots side by side: the win rate per level, the median time per
/// level, and the lives lost per level stacked by cause, with the lives lost to attackers never seen marked.
/// </summary>
public static class BalancePlots
{
    /// <summary>
    /// Indexed by cause number modulo the length, for bars and legend alike, so the two agree; a
    /// fourth cause takes the first colour again.
    /// </summary>
    private static readonly Color[] CauseColors = [Color.FromHex("#d1495b"), Color.FromHex("#edae49"), Color.FromHex("#00798c")];

    public static void Draw(string path, string title, IReadOnlyList<LevelFigures> levels, IReadOnlyList<string> causes)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(3);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();
        var positions = levels.Select(l => (double)l.Index).ToArray();
        var ticks = levels.Select(l => new Tick(l.Index, l.Index.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

        var wins = multiplot.GetPlot(0);
        // WinRate is a fraction: 0.5 becomes 50 and just reaches the dashed line.
        var winBars = wins.Add.Bars(positions, levels.Select(l => l.WinRate * 100).ToArray());
        winBars.Color = Color.FromHex("#2e86ab");
        wins.Add.HorizontalLine(50, 1.5f, Color.FromHex("#888888"), LinePattern.Dashed);
        wins.Axes.SetLimitsY(0, 105);
        Label(wins, title + " — win rate", "level", "won, % of seeds", ticks);

        var time = multiplot.GetPlot(1);
        var timeBars = time.Add.Bars(positions, levels.Select(l => l.MedianSeconds).ToArray());
        timeBars.Color = Color.FromHex("#6a4c93");
        time.Axes.Margins(bottom: 0);
        Label(time, "median time per level", "level", "seconds", ticks);

        var lives = multiplot.GetPlot(2);
        var bars = new List<Bar>();
        for (var l = 0; l < levels.Count; l++)
        {
            // Top of the stack so far, restarted for each level: counts 2, 0, 3 give bars from 0
            // to 2 and from 2 to 5.
            double bottom = 0;
            for (var c = 0; c < causes.Count; c++)
            {
                // A level's list may be shorter than causes; the missing entries count as 0 and
                // get no bar.
                var count = c < levels[l].LivesLostByCause.Count ? levels[l].LivesLostByCause[c] : 0;
                if (count == 0) continue;
                bars.Add(new Bar { Position = levels[l].Index, ValueBase = bottom, Value = bottom + count, FillColor = CauseColors[c % CauseColors.Length] });
                bottom += count;
            }
        }
        lives.Add.Bars(bars);
        // Drawn at its own height from zero, not added to the stack.
        var unseen = lives.Add.ScatterPoints(positions, levels.Select(l => (double)l.LivesLostUnseen).ToArray());
        unseen.MarkerShape = MarkerShape.FilledDiamond;
        unseen.MarkerSize = 9;
        unseen.Color = Colors.Black;
        for (var c = 0; c < causes.Count; c++) lives.Legend.ManualItems.Add(new LegendItem { LabelText = causes[c], FillColor = CauseColors[c % CauseColors.Length] });
        lives.Legend.ManualItems.Add(new LegendItem { LabelText = "lost unseen", MarkerShape = MarkerShape.FilledDiamond, MarkerColor = Colors.Black, MarkerSize = 9 });
        lives.ShowLegend(Alignment.UpperLeft);
        // Lives are counted from zero up, also when none were lost.
        var most = levels.Count == 0 ? 0 : levels.Max(l => l.LivesLostByCause.Sum());
        // Leaves 15% above the tallest stack, so 20 lives give a top of 23; the floor of 1 keeps
        // the axis from collapsing to zero height.
        lives.Axes.SetLimitsY(0, Math.Max(1, most * 1.15));
        Label(lives, "lives lost by cause", "level", "lives lost, all seeds", ticks);

        multiplot.SavePng(path, 1800, 560);
    }

    private static void Label(Plot plot, string title, string x, string y, Tick[] ticks)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        // Manual ticks put a whole-number label under each level's bar instead of automatically
        // spaced values.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
    }
}
