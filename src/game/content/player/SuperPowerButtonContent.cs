/*
 * Builds the super attack's button and wires its click in two hops: the button calls
 * SuperPowerButton, whose own OnButtonClicked event leads on to the player's SpecialAttack. The
 * cooldown overlay and its clip are prepared here, but nothing here starts them. The finished
 * component goes back to the caller.
 */
using Duskhand.Platform.Animation;
using Duskhand.Platform.Pictures;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The super attack's button: a round glowing button with a "FillAnim" overlay — a dark vertical fill that drains from
/// full to empty over the cooldown — whose use fires the player's special attack.
/// </summary>
public static class SuperPowerButtonContent
{
    public const float Diameter = 230f;

    public static SuperPowerButton Build(SceneObject parent, PlayerController player)
    {
        var size = new Vector2(Diameter, Diameter);
        var button = UiFactory.CreateButton(parent, "SuperPowerButton", size, ProceduralPictures.Circle(256, new Color(1f, 0.55f, 0.15f)), "SUPER");
        // Measured from the bottom right corner to the button's middle: with a radius of 115, its
        // right edge stays 55 units inside the screen.
        button.Owner.Get<RectTransform>()!.Place(new Vector2(1, 0), size, new Vector2(-170, 540));
        button.Shortcut = "R";
        if (button.Owner.GetInChildren<TextLabel>(includeInactive: true) is { } label)
        {
            label.FontSize = 58f;
            label.Color = Color.White;
        }

        var overlay = UiFactory.CreateImage(button.Owner, "FillAnim", size, ProceduralPictures.Circle(256, Color.White), new Color(0.05f, 0.05f, 0.1f, 0.7f));
        overlay.RectTransform!.Stretch();
        overlay.Type = ImageType.Filled;
        overlay.FillMethod = FillMethod.Vertical;
        overlay.FillOrigin = FillOrigin.Start;
        // The overlay covers the whole button, so it must let presses through to it.
        overlay.BlocksPointer = false;
        var clip = new AnimationClip(SuperPowerButton.animName, 1f);
        // The empty path means the overlay's own object; FillAmount shows only because the image
        // type is Filled.
        clip.Property("", "FillAmount").Add(0, 1).Add(1, 0);
        var animation = overlay.Owner.Add<LegacyAnimation>();
        animation.PlayAutomatically = false;
        animation.AddClip(clip, SuperPowerButton.animName);

        var super = button.Owner.Add<SuperPowerButton>();
        super.activationDelay = 10f;
        button.OnClick.Add(super, nameof(SuperPowerButton.OnSuperPowerButtonClicked));
        super.OnButtonClicked.Add(player, nameof(PlayerController.SpecialAttack));
        return super;
    }
}
