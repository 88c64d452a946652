namespace Duskhand.Desktop.Balance;

/// <summary>
/// The balance report's picture. It is drawn by the report library, which ordinary builds carry and the shipped
/// native executable leaves out (it would bring a second graphics library): there the report is the JSON alone.
/// </summary>
internal static class BalancePicture
{
    public static bool TryDraw(BalanceReport report, string path, out string? problem)
    {
#if BALANCE_PICTURE
        try
        {
            var figures = report.Levels.Select(l => new Duskhand.Report.LevelFigures(
                l.Index, l.WinRate, l.MedianSeconds, BalanceReport.Causes.Select(c => l.DeathsBy.GetValueOrDefault(c)).ToArray(), l.LivesLostUnseen)).ToArray();
            Duskhand.Report.BalancePlots.Draw(path, $"{report.Bot} bot, {report.Seeds} seeds", figures, BalanceReport.Causes);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            problem = $"the picture {path} can't be drawn: {e.Message}";
            return false;
        }
#else
        problem = $"this build draws no pictures: {path} is left out (a build from source, `dotnet run --project src/desktop -- --balance …`, draws it)";
        return false;
#endif
    }
}
