/*
 * Checks the framing, deferred drawing, depth order, outline and shading of model pictures by
 * sampling single pixels. Each test builds a template model, adds parts, renders it with chosen
 * options and compares colours at points worked out from part sizes and margin. The tests share
 * only two materials and the flat options, which none of them changes.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Pictures drawn from models of procedural shapes, read back pixel by pixel.</summary>
public sealed class ModelPictureTests
{
    private static readonly Material Red = new(new Color(1, 0, 0));
    private static readonly Material Blue = new(new Color(0, 0, 1));

    /// <summary>
    /// Pixels holds four bytes per pixel, row after row, so (50, 12) in a picture 100 wide starts
    /// at byte (12 * 100 + 50) * 4 = 5000.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(Sprite picture, int x, int y)
    {
        var i = (y * picture.Width + x) * 4;
        return (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2], picture.Pixels[i + 3]);
    }

    /// <summary>
    /// Full ambient light without shine leaves a material's colour unshaded, so tests can expect
    /// exact bytes.
    /// </summary>
    private static readonly ModelPictureOptions Flat = new() { Outline = 0, Margin = 0.1f, Ambient = 1f, Shine = 0 };

    [Fact]
    public void A_tall_part_is_fitted_into_the_picture_centred_and_in_proportion_with_clear_surroundings()
    {
        var model = SceneObject.Template("Model");
        Models.AddPart(model, "Post", MeshShape.Box, Red, new Vector3(5, 2, 0), new Vector3(1, 4, 1));

        var picture = ModelPicture.Render(model, 100, 100, Flat);

        // A margin of 0.1 leaves 10 pixels clear at either end, so the height of 4 fills 80
        // pixels, 20 to the unit. The post then covers x 40 to 60 and y 10 to 90, although it
        // stands off centre in the model.
        Assert.Equal((255, 0, 0, 255), Pixel(picture, 50, 50));
        Assert.Equal((255, 0, 0, 255), Pixel(picture, 50, 12));
        Assert.Equal(0, Pixel(picture, 50, 5).A);
        Assert.Equal(0, Pixel(picture, 30, 50).A);
        Assert.Equal(255, Pixel(picture, 44, 50).A);
        Assert.Equal(0, Pixel(picture, 36, 50).A);
    }

    [Fact]
    public void The_picture_shows_the_model_as_it_was_when_asked_for_even_if_it_changes_before_the_picture_is_drawn()
    {
        var paint = new Material(new Color(1, 0, 0));
        var model = SceneObject.Template("Model");
        Models.AddPart(model, "Post", MeshShape.Box, paint, Vector3.Zero, Vector3.One);
        var options = new ModelPictureOptions { Outline = 0, Margin = 0.1f, Ambient = 1f, Shine = 0 };

        var picture = ModelPicture.Render(model, 32, 32, options);
        paint.Color = new Color(0, 0, 1);
        options.Ambient = 0;

        // This has to be checked before Pixel, which reads the pixel data and so needs the drawing
        // done.
        Assert.False(picture.IsDrawn);
        Assert.Equal((255, 0, 0, 255), Pixel(picture, 16, 16));
    }

    [Fact]
    public void The_nearer_part_hides_the_one_behind_it_and_the_turn_decides_which_is_nearer()
    {
        var model = SceneObject.Template("Model");
        Models.AddPart(model, "Front", MeshShape.Box, Red, new Vector3(0, 0, -1), new Vector3(1, 1, 0.2f));
        Models.AddPart(model, "Back", MeshShape.Box, Blue, new Vector3(0, 0, 1), new Vector3(2, 2, 0.2f));

        var front = ModelPicture.Render(model, 64, 64, Flat);
        var back = ModelPicture.Render(model, 64, 64, new ModelPictureOptions { Outline = 0, Ambient = 1, Shine = 0, Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) });

        // Unturned, the red box spans about x 19 to 45 and the blue one behind it about 6 to 58,
        // so blue shows at x 8. Half a turn about Y brings blue to the front, where it covers red.
        Assert.Equal((255, 0, 0, 255), Pixel(front, 32, 32));
        Assert.Equal((0, 0, 255, 255), Pixel(front, 8, 32));
        Assert.Equal((0, 0, 255, 255), Pixel(back, 32, 32));
    }

    [Fact]
    public void The_outline_rings_the_silhouette_and_the_light_shades_faces_turned_away()
    {
        var model = SceneObject.Template("Model");
        Models.AddPart(model, "Ball", MeshShape.Sphere, new Material(Color.White), Vector3.Zero);

        var picture = ModelPicture.Render(model, 80, 80, new ModelPictureOptions { Margin = 0.1f, Outline = 3, Shine = 0 });

        // The ball's radius is 32 pixels around (40, 40), so its top is at y 8 and a 3-pixel
        // outline reaches up to y 5, which puts y 6 inside the ring.
        var edge = Pixel(picture, 40, 6);
        Assert.True(edge.A > 200 && edge.R < 40, $"the outline is dark: {edge}");
        var lit = Pixel(picture, 30, 25);
        var shaded = Pixel(picture, 55, 60);
        Assert.True(lit.R > shaded.R + 60, $"the side facing the light is brighter: {lit} against {shaded}");
        Assert.Equal(0, Pixel(picture, 2, 2).A);
    }
}
