/*
 * Checks pictures drawn in code: when a Sprite paints its pixels, how they are saved, loaded and
 * registered, and how the PictureBuilder's shapes cover them. A builder collects shapes and
 * ToSprite turns them into a sprite that paints only when its pixels are needed. PictureFiles
 * carries such sprites to PNG files and back, or offers a folder of them through a ResourceStore.
 * Tests that write files work below one temporary folder, which Dispose removes.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;

namespace Platform.Tests.Pictures;

public sealed class PictureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets a folder of its
    /// own. The name alone creates nothing on disk.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "duskhand-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no files never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Pixels are stored row by row with four bytes each, alpha last. In a picture 16 wide, the
    /// alpha of (4, 4) is at (4 × 16 + 4) × 4 + 3 = 275.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    private static Sprite Disc(int size, Color color) =>
        new PictureBuilder(size, size).Circle(new Vector2(size / 2f), size / 2f, color).ToSprite("Disc");

    /// <summary>
    /// Mixes a two-colour paint, a black bar and clear corners, so the round trip through a file
    /// has varied pixels to preserve.
    /// </summary>
    private static Sprite Badge(int size) =>
        new PictureBuilder(size, size).Circle(new Vector2(size / 2f), size * 0.48f, new Paint(Color.White, new Color(0.9f, 0.1f, 0.2f)))
            .RoundedRect(size * 0.2f, size * 0.4f, size * 0.6f, size * 0.2f, size * 0.05f, Color.Black).ToSprite("Badge");

    [Fact]
    public void A_host_that_shows_pictures_gets_every_picture_drawn_in_code_painted_in_one_go_and_once()
    {
        // The window asks for this before its first scene, so no picture is first painted in the middle of play.
        Sprite.PaintBeforeShowing();
        var paints = 0;
        var pictures = new[]
        {
            new Sprite("first", 2, 2, () => { paints++; return new byte[16]; }),
            new Sprite("second", 1, 1, () => { paints++; return new byte[4]; }),
        };
        Assert.True(Sprite.AnyUnpainted);

        // Takes no list of sprites, so the test counts calls to its own two painters instead of
        // trusting a total.
        Sprite.PaintAll();

        Assert.All(pictures, p => Assert.True(p.IsDrawn));
        Assert.Equal(2, paints);
        Assert.Equal(16, pictures[0].Pixels.Length);
        // Reading the pixels above must use the stored result; a third paint would show here.
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_picture_is_painted_when_its_pixels_are_first_asked_for_and_holds_only_the_shapes_before_it_was_made()
    {
        var builder = new PictureBuilder(16, 16).Circle(new Vector2(4), 3, Color.White);
        var picture = builder.ToSprite("Early");
        // Added after the first sprite was made but before it is painted. The sprite must
        // therefore have kept its own list of shapes, or this circle would appear in it at (12,
        // 12).
        builder.Circle(new Vector2(12), 3, Color.White);
        var later = builder.ToSprite("Later");

        Assert.False(picture.IsDrawn);
        Assert.Equal((16, 16), (picture.Width, picture.Height));
        Assert.Equal(255, Alpha(picture, 4, 4));
        Assert.True(picture.IsDrawn);
        Assert.Equal(0, Alpha(picture, 12, 12));
        Assert.Equal(255, Alpha(later, 12, 12));
        Assert.Same(picture.Pixels, picture.Pixels);
    }

    [Fact]
    public void A_picture_drawn_on_first_use_is_drawn_once_however_many_threads_ask_and_must_fill_its_size()
    {
        var draws = 0;
        var shared = new Sprite("Shared", 2, 2, () =>
        {
            Interlocked.Increment(ref draws);
            // Keeps the first draw running long enough for other threads to ask meanwhile. Without
            // the pause it could finish before they arrive and the test would prove little.
            Thread.Sleep(20);
            return new byte[16];
        });
        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = shared.Pixels);

        Assert.Equal(1, draws);
        Assert.All(seen, pixels => Assert.Same(seen[0], pixels));
        // Four bytes are too few for 2 × 2 pixels, which need 16. Making the sprite succeeds; the
        // error comes only when the pixels are read, and names the picture.
        var wrong = new Sprite("Wrong", 2, 2, () => new byte[4]);
        Assert.Contains("Wrong", Assert.Throws<InvalidOperationException>(() => wrong.Pixels).Message);
    }

    [Fact]
    public void A_picture_survives_a_png_round_trip_through_a_file()
    {
        var heart = Badge(64);
        var path = Path.Combine(_folder, "share", "Share.png");

        PictureFiles.SavePng(heart, path);
        // Saving twice shows that an existing file is replaced. The first save also has to create
        // the missing "share" folder.
        PictureFiles.SavePng(heart, path);
        var loaded = PictureFiles.Load(path);

        Assert.Equal("Share", loaded.Name);
        Assert.Equal((64, 64), (loaded.Width, loaded.Height));
        // Every byte must match, so neither colour nor alpha may be altered by the file format.
        Assert.Equal(heart.Pixels, loaded.Pixels);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(path)[..4]);
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_are_refused_clearly()
    {
        var error = Assert.Throws<InvalidDataException>(() => PictureFiles.Decode([1, 2, 3, 4, 5], "Broken"));
        Assert.Contains("Broken", error.Message);
    }

    [Fact]
    public void Content_pictures_are_registered_by_their_path_and_loaded_on_request()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Icons"));
        PictureFiles.SavePng(Badge(16), Path.Combine(_folder, "Icons", "Coin.png"));
        PictureFiles.SavePng(Disc(8, Color.White), Path.Combine(_folder, "Dot.png"));
        var store = new ResourceStore();

        // Returns how many pictures were registered. The key is the path below the folder, with
        // forward slashes and no extension; a folder that does not exist gives 0 instead of an
        // error.
        Assert.Equal(2, PictureFiles.RegisterFolder(store, _folder));
        Assert.Equal(16, store.Load<Sprite>("Icons/Coin")!.Width);
        Assert.Equal(8, store.Load<Sprite>("Dot")!.Height);
        Assert.Equal(0, PictureFiles.RegisterFolder(store, Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void Shapes_have_solid_insides_clear_outsides_and_soft_edges()
    {
        var circle = Disc(32, Color.White);
        Assert.Equal(255, Alpha(circle, 16, 16));
        Assert.Equal(0, Alpha(circle, 0, 0));
        // The circle's top just touches the upper border here, so the pixel is only partly covered
        // and must be neither clear nor solid.
        var edge = Alpha(circle, 16, 0);
        Assert.InRange(edge, 1, 254);

        var panel = new PictureBuilder(20, 10).RoundedRect(0, 0, 20, 10, 4, Color.Red).ToSprite("Panel");
        Assert.Equal(255, Alpha(panel, 10, 5));
        Assert.InRange(Alpha(panel, 0, 0), 0, 60);

        var ring = new PictureBuilder(40, 40).Circle(new Vector2(20), 18, Color.White);
        // Applies to shapes added from now on: the first circle stays and the second cuts a hole
        // of radius 8 in it. The pixel at (20, 5) lies about 14.5 from the centre, between the two
        // radii.
        ring.Erase = true;
        var hollow = ring.Circle(new Vector2(20), 8, Color.White).ToSprite("Ring");
        Assert.Equal(0, Alpha(hollow, 20, 20));
        Assert.Equal(255, Alpha(hollow, 20, 5));
    }
}
