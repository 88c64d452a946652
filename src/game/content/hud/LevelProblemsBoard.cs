using System.Text;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// Lists on screen, over everything, the problems of the last level load or save that failed its check, one
/// "FILE:LINE:COLUMN: problem" line each, until a load or a save passes. It looks at the campaign every frame but
/// redraws only when the problems change.
/// </summary>
public sealed class LevelProblemsBoard : Behaviour
{
    public const int SortOrder = 990;
    public const string Heading = "THE LEVEL DIDN'T PASS ITS CHECK:";
    private const int MostLines = 12;
    private const int RowCharacters = 60;
    private const float FontSize = 30;
    private const float RowHeight = 37;
    private const float Width = 1060;

    // Set in the scene.
    internal LevelCampaign? campaign;
    internal TextLabel? label;
    internal SceneObject? band;

    [NonSerialized] private int _shownVersion = -1;

    protected override void OnFrame()
    {
        if (campaign is null || campaign.ProblemsVersion == _shownVersion) return;
        _shownVersion = campaign.ProblemsVersion;
        var problems = campaign.Problems;
        if (band.IsLive()) band.SetActive(problems.Count > 0);
        if (problems.Count == 0 || !label.IsLive()) return;
        label.Text = Text(problems, out var rows);
        if (band.IsLive() && band.Get<RectTransform>() is { } rect)
            rect.Place(new Vector2(0.5f, 1), new Vector2(Width, rows * RowHeight + 40), new Vector2(0, -(rows * RowHeight + 40) / 2 - 20));
    }

    /// <summary>
    /// The heading and the first lines, each wrapped to the board's width, with the file named without its folder
    /// (the log has the full lines, all of them).
    /// </summary>
    public static string Text(IReadOnlyList<string> problems, out int rows)
    {
        var text = new StringBuilder(Heading);
        rows = 1;
        for (var i = 0; i < problems.Count && i < MostLines; i++) rows += Wrapped(text, WithoutFolder(problems[i]));
        if (problems.Count > MostLines) rows += Wrapped(text, $"… and {problems.Count - MostLines} more (see the log)");
        return text.ToString();
    }

    private static string WithoutFolder(string line)
    {
        var slash = line.LastIndexOfAny(['/', '\\'], Math.Max(0, line.IndexOf(": ", StringComparison.Ordinal)));
        return slash < 0 ? line : line[(slash + 1)..];
    }

    // Breaks at spaces so no row runs past the board; rows after the first are indented.
    private static int Wrapped(StringBuilder text, string line)
    {
        var rows = 0;
        var rest = line.AsSpan();
        var indent = "";
        while (rest.Length > 0)
        {
            var room = RowCharacters - indent.Length;
            var take = rest.Length;
            if (take > room)
            {
                var space = rest[..room].LastIndexOf(' ');
                take = space > 0 ? space : room;
            }
            text.Append('\n').Append(indent).Append(rest[..take]);
            rest = rest[take..].TrimStart(' ');
            indent = "    ";
            rows++;
        }
        return rows;
    }

    /// <summary>The board on a canvas of its own, hidden while there is nothing to show.</summary>
    public static LevelProblemsBoard Build(LevelCampaign campaign)
    {
        var canvas = UiFactory.CreateCanvas("Level Problems", SortOrder);
        canvas.ReceivesPointer = false;
        var size = new Vector2(Width, 200);
        var backing = UiFactory.CreateImage(canvas.Owner, "Band", size, color: new Color(0.06f, 0.02f, 0.03f, 0.86f));
        backing.RectTransform!.Place(new Vector2(0.5f, 1), size, new Vector2(0, -400));
        backing.BlocksPointer = false;
        var text = UiFactory.CreateLabel(backing.Owner, "Lines", size, "", FontSize, TextAlignment.TopLeft);
        text.RectTransform!.Stretch();
        text.RectTransform.OffsetMin = new Vector2(20, 20);
        text.RectTransform.OffsetMax = new Vector2(-20, -20);
        text.Color = new Color(1f, 0.55f, 0.45f);
        backing.Owner.SetActive(false);
        var board = canvas.Owner.Add<LevelProblemsBoard>();
        board.campaign = campaign;
        board.label = text;
        board.band = backing.Owner;
        return board;
    }
}
