using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>Builds the fight cues of the game scene: marks and edge markers under the in-play interface, the damage arc and hit mark over it.</summary>
internal static class FightCuesContent
{
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 OffScreen = new(-2000, 2000);

    /// <summary>Enough for every enemy of a crowded section at once.</summary>
    private const int Marks = 16;

    private const float MarkSize = 84f;
    private const float ArrowSize = 160f;
    private const float ArcSize = 900f;
    private const float HitMarkSize = 96f;

    /// <summary>
    /// The marks go under <paramref name="hud"/> so they leave with it at the end of a level; the damage arc goes on
    /// the canvas itself, so the blow that costs the last life still shows where it came from under the end screen.
    /// </summary>
    public static FightCues Build(SceneObject canvas, SceneObject hud, CameraFollow? cameraFollow)
    {
        var cues = new SceneObject("Fight Cues", canvas).Add<FightCues>();
        cues.markSize = MarkSize;
        var markPicture = CuePictures.SpottedMark(96);
        var arrows = new Sprite?[CuePictures.Turns];
        var arcs = new Sprite?[CuePictures.Turns];
        for (var k = 0; k < CuePictures.Turns; k++)
        {
            var degrees = k * 360f / CuePictures.Turns;
            arrows[k] = CuePictures.EdgeArrow(96, degrees);
            arcs[k] = CuePictures.DamageArc(192, degrees);
        }
        cues.arrowTurns = arrows;
        cues.arcTurns = arcs;

        var layer = UiFactory.CreateRect(hud, "Enemy Marks", Vector2.Zero);
        layer.Stretch();
        cues.headMarks = Images(layer.Owner, "Spotted Mark", Marks, markPicture, MarkSize);
        cues.edgeArrows = Images(layer.Owner, "Edge Arrow", Marks, arrows[0]!, ArrowSize);
        cues.edgeBadges = Images(layer.Owner, "Edge Mark", Marks, markPicture, MarkSize * 0.8f);

        var arc = UiFactory.CreateImage(canvas, "Damage Arc", new Vector2(ArcSize), arcs[0]);
        arc.RectTransform!.Place(Middle, new Vector2(ArcSize), Vector2.Zero);
        arc.BlocksPointer = false;
        arc.Owner.SetActive(false);
        cues.arc = arc;

        var hit = UiFactory.CreateImage(hud, "Hit Mark", new Vector2(HitMarkSize), CuePictures.HitMark(96));
        hit.RectTransform!.Place(Middle, new Vector2(HitMarkSize), Vector2.Zero);
        hit.BlocksPointer = false;
        hit.Owner.SetActive(false);
        cues.hitMark = hit;

        cues.alertSound = Sound(cues.Owner, "Alert", ContentAssets.Alert, 0.7f);
        cues.hurtSound = Sound(cues.Owner, "Hurt", ContentAssets.Hurt, 0.9f);
        cues.cameraFollow = cameraFollow;
        return cues;
    }

    private static Image?[] Images(SceneObject parent, string name, int count, Sprite picture, float size)
    {
        var images = new Image?[count];
        for (var i = 0; i < count; i++)
        {
            var image = UiFactory.CreateImage(parent, $"{name} {i}", new Vector2(size), picture);
            image.RectTransform!.Place(TopLeft, new Vector2(size), OffScreen);
            image.BlocksPointer = false;
            image.Owner.SetActive(false);
            images[i] = image;
        }
        return images;
    }

    private static AudioSource Sound(SceneObject parent, string name, string clip, float volume)
    {
        var source = new SceneObject(name, parent).Add<AudioSource>();
        source.Clip = ContentAssets.Sound(clip);
        source.Volume = volume;
        return source;
    }
}
