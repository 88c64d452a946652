/*
 * Plays a one-second clip on a filled image in a headless run and checks that both curves move the
 * image's own values. The clip starts from DefaultClip without a play call.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

[Collection("Engine")]
public sealed class AnimatedGraphicTests
{
    [Fact]
    public void A_clip_drives_an_images_fill_amount_and_alpha_over_its_length()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.1);
        run.Engine.Scenes.Register("s", _ =>
        {
            var canvas = UiFactory.CreateCanvas();
            var overlay = UiFactory.CreateImage(canvas.Owner, "overlay", new Vector2(100, 100));
            overlay.Type = ImageType.Filled;
            overlay.FillMethod = FillMethod.Vertical;
            var clip = new AnimationClip("FillAnim", 1f);
            clip.Property("", "FillAmount").Add(0f, 1f).Add(1f, 0f);
            clip.Property("", "Alpha").Add(0f, 1f).Add(1f, 0.5f);
            var anim = overlay.Owner.Add<LegacyAnimation>();
            anim.DefaultClip = clip;
        });
        // Six frames of 0.1 s bring the clip to about 0.6 s: fill 1 - 0.6 = 0.4 and alpha 1 - 0.5
        // * 0.6 = 0.7. The ranges leave room for a frame's difference.
        run.Load("s").Frames(6);
        var image = Objects.FindFirst<Image>()!;
        Assert.InRange(image.FillAmount, 0.35f, 0.65f);
        Assert.InRange(image.Color.A, 0.65f, 0.85f);
        run.Frames(10);
        Assert.Equal(0f, image.FillAmount, 3);
    }
}
