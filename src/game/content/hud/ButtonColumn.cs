using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// Keeps a screen's buttons in one column without holes: the showing ones take the slots from the top down, so a
/// button that goes away (the claimed extra reward) lets the ones below it close up.
/// </summary>
internal sealed class ButtonColumn : Behaviour
{
    /// <summary>The buttons, top to bottom.</summary>
    internal RectTransform[] buttons = [];
    internal float top;
    internal float spacing = 180f;

    protected override void OnLateFrame()
    {
        var y = top;
        foreach (var button in buttons)
        {
            if (!button.IsLive() || !button.Owner.ActiveSelf) continue;
            if (button.AnchoredPosition.Y != y) button.AnchoredPosition = new Vector2(button.AnchoredPosition.X, y);
            y -= spacing;
        }
    }
}
