using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// A small plate naming the key (or pad button) of a control, shown instead of the round touch button while the player
/// uses keys or a gamepad. Its bar fills as the control becomes ready again: the throw's as the hands' swing ends, the
/// super's over its cooldown.
/// </summary>
internal sealed class KeyPrompt : Behaviour
{
    // Set in the scene.
    internal PromptedControl control;
    internal TextLabel? label;
    internal Image? fill;
    internal PlayerController? player;
    internal SuperPowerButton? super;

    /// <summary>0 just after use to 1 when the control can be used again.</summary>
    public float Readiness => control == PromptedControl.Super ? SuperReadiness() : ThrowReadiness();

    protected override void OnEnabled() => Refresh();

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        var name = ControlNames.For(control, Engine.Require.Input.ControlScheme);
        if (label.IsLive() && !ReferenceEquals(label.Text, name)) label.Text = name;
        if (fill.IsLive()) fill.FillAmount = Readiness;
    }

    private float SuperReadiness() => super.IsLive() ? super.Readiness : 1f;

    // The hands take a throw only from rest: while they swing, the bar shows how far the swing has gone.
    private float ThrowReadiness()
    {
        if (!player.IsLive() || player.HandsAnimator is not { } hands || !hands.IsLive()) return 1f;
        if (hands.IsInState(HandsContent.IdleState) && !hands.IsInTransition) return 1f;
        return Math.Clamp(hands.CurrentNormalizedTime, 0f, 1f);
    }
}
