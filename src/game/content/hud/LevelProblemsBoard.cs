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
    public const string Heading = "THE LEVEL FILE HAS PROBLEMS; THE LAST GOOD LEVEL PLAYS ON:";
    private const int MostLines = 12;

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
        label.Text = Text(problems);
    }

    /// <summary>The heading and the first lines; the rest are counted, since the log has them all.</summary>
    public static string Text(IReadOnlyList<string> problems)
    {
        var text = new StringBuilder(Heading);
        for (var i = 0; i < problems.Count && i < MostLines; i++) text.Append('\n').Append(problems[i]);
        if (problems.Count > MostLines) text.Append('\n').Append($"… and {problems.Count - MostLines} more (see the log)");
        return text.ToString();
    }

    /// <summary>The board on a canvas of its own, hidden while there is nothing to show.</summary>
    public static LevelProblemsBoard Build(LevelCampaign campaign)
    {
        var canvas = UiFactory.CreateCanvas("Level Problems", SortOrder);
        canvas.ReceivesPointer = false;
        var size = new Vector2(1060, 760);
        var backing = UiFactory.CreateImage(canvas.Owner, "Band", size, color: new Color(0.06f, 0.02f, 0.03f, 0.86f));
        backing.RectTransform!.Place(new Vector2(0.5f, 1), size, new Vector2(0, -400));
        backing.BlocksPointer = false;
        var text = UiFactory.CreateLabel(backing.Owner, "Lines", size - new Vector2(40, 40), "", 26, TextAlignment.TopLeft);
        text.RectTransform!.Stretch();
        text.Color = new Color(1f, 0.55f, 0.45f);
        backing.Owner.SetActive(false);
        var board = canvas.Owner.Add<LevelProblemsBoard>();
        board.campaign = campaign;
        board.label = text;
        board.band = backing.Owner;
        return board;
    }
}
