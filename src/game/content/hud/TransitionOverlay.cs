using Duskhand.Platform.Animation;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The full-screen curtain behind which scenes switch: shown, it fades from dusk to clear in a second; its "Start"
/// trigger fades it back to dusk in a second, covering the screen while the next scene loads.
/// </summary>
internal static class TransitionOverlay
{
    public const string Uncover = "Uncover";
    public const string Cover = "Cover";

    private static readonly Color Dusk = new(0.05f, 0.04f, 0.09f);

    /// <summary>A stretched, pointer-blocking image under <paramref name="canvas"/> with the curtain's animator; saved inactive.</summary>
    public static Animator Build(SceneObject canvas)
    {
        var image = UiFactory.CreateImage(canvas, "Transition", Vector2.Zero, color: Dusk);
        image.RectTransform!.Stretch();
        var animator = image.Owner.Add<Animator>();
        animator.Controller = Controller();
        image.Owner.SetActive(false);
        return animator;
    }

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Transition").AddTrigger(LevelManager.StartTrigger);
        var uncover = controller.AddState(Uncover, Fade(Uncover, 1f, 0f));
        var cover = controller.AddState(Cover, Fade(Cover, 0f, 1f));
        controller.DefaultState = uncover;
        controller.AddAnyStateTransition(cover).WhenTriggered(LevelManager.StartTrigger);
        return controller;
    }

    private static AnimationClip Fade(string name, float from, float to)
    {
        var clip = new AnimationClip(name, 1f);
        clip.Property("", "Alpha").Add(0f, from).Add(1f, to);
        return clip;
    }
}
