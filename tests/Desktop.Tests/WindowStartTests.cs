using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The start's work done beside the window: handed back whole, failures raised where it is waited for.</summary>
public sealed class StartupWorkTests
{
    [Fact]
    public void The_work_runs_on_a_thread_of_its_own_and_its_result_is_handed_to_the_waiting_thread()
    {
        var caller = Environment.CurrentManagedThreadId;

        var work = StartupWork<int>.Start("test work", () => Environment.CurrentManagedThreadId);

        Assert.NotEqual(caller, work.Result);
    }

    [Fact]
    public void A_failure_of_the_work_is_raised_where_the_result_is_asked_for_as_it_was_thrown()
    {
        var work = StartupWork<int>.Start("failing work", static () => throw new InvalidDataException("the level file is damaged"));

        work.Wait();
        var failure = Assert.Throws<InvalidDataException>(() => work.Result);
        Assert.Equal("the level file is damaged", failure.Message);
        Assert.Contains(nameof(A_failure_of_the_work_is_raised_where_the_result_is_asked_for_as_it_was_thrown), failure.StackTrace);
    }
}

/// <summary>The font drawn without the graphics device comes out as the library's own loader makes it.</summary>
public sealed unsafe class FontGlyphsTests
{
    [Fact]
    public void The_glyphs_lie_in_the_atlas_and_measure_as_the_library_loader_places_them()
    {
        if (!File.Exists(FontSet.PreferredPath)) return;
        using var glyphs = FontGlyphs.Rasterize(FontSet.PreferredPath);
        var codepoints = new int[256 - 32];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        // Without a window the library's loader makes the glyphs and their places but no texture.
        var library = Raylib.LoadFontEx(FontSet.PreferredPath, FontGlyphs.AtlasSize, codepoints, codepoints.Length);
        try
        {
            Assert.Equal(library.GlyphCount, glyphs.Glyphs.Length);
            for (var i = 0; i < library.GlyphCount; i++)
            {
                Assert.Equal(library.Recs[i], glyphs.Rectangles[i]);
                var (ours, theirs) = (glyphs.Glyphs[i], library.Glyphs[i]);
                Assert.Equal((theirs.Value, theirs.OffsetX, theirs.OffsetY, theirs.AdvanceX), (ours.Value, ours.OffsetX, ours.OffsetY, ours.AdvanceX));
                Assert.Equal((theirs.Image.Width, theirs.Image.Height, theirs.Image.Format), (ours.Image.Width, ours.Image.Height, ours.Image.Format));
            }
        }
        finally
        {
            Raylib.UnloadFontData(library.Glyphs, library.GlyphCount);
            Raylib.MemFree(library.Recs);
        }
    }

    [Fact]
    public void A_missing_font_file_gives_no_glyphs_and_nothing_to_upload()
    {
        using var glyphs = FontGlyphs.Rasterize(Path.Combine(Path.GetTempPath(), "no-such-font.ttf"));

        Assert.True(glyphs.Glyphs.IsEmpty);
        Assert.False(glyphs.TryUpload(out _));
    }
}

public sealed class WindowStartWithSoundTests : WindowRuns
{
    [WindowFact]
    public void A_run_with_sound_tries_the_device_beside_the_window_and_keeps_the_library_warning_about_a_missing_one_to_itself()
    {
        // The device is opened on a thread of its own while the window opens; a few runs, as the two once crossed only now and then.
        for (var run = 0; run < 3; run++)
        {
            var (code, output, error) = RunHost("--frames", "2", "--data-dir", Folder);

            Assert.True(code == 0, $"exit code {code}\n{output}\n{error}");
            Assert.DoesNotContain("WARNING: AUDIO", output + error);
            Assert.Matches(@"the first frame on screen \d+\.\d+ s after the start", output);
        }
    }
}
