/*
 * Drives the desktop input, the pause menu and the saved settings directly, without opening a
 * window. Turning is simulated frame by frame and summed to degrees. The menu is fed one Update
 * per frame, and what it returns is the item chosen, or null for none. Settings go through an
 * engine's preferences in a temporary folder, once intact and once with damaged values.
 */
using System.Numerics;
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Input;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;

namespace Desktop.Tests;

/// <summary>Turning, the pause menu and the desktop settings: what a person at a keyboard and mouse relies on.</summary>
[Collection("Engine")]
public sealed class DesktopPlayTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-desktop-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Degrees the player turns while Q/E is held for <paramref name="seconds"/>, on the player's own turning factor.</summary>
    private static float DegreesHeld(float seconds)
    {
        // One TurnInput serves the whole hold, because the turning speed depends on how long the
        // key has been down.
        var turn = new TurnInput();
        var degrees = 0f;
        // Adding up frame times gathers rounding error, and the small margin keeps it from adding
        // a frame: 0.5 s is 30 frames. A hold that ends within a frame gets that frame whole, so
        // 0.06 s is 4 frames.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) degrees += turn.Next(1, 0, Vector2.Zero, Frame, LookSettings.Default) * TurnInput.PlayerTurnFactor * Frame;
        return degrees;
    }

    [Fact]
    public void A_tap_of_the_turn_key_nudges_a_few_degrees_and_a_hold_looks_round_in_about_two_seconds()
    {
        // No constant speed meets these ranges together. A full turn in 2.5 s needs 144 degrees a
        // second, which over the 4 frames of a tap is already 9.6 degrees, so the speed has to
        // build up during the hold.
        Assert.InRange(DegreesHeld(0.06f), 1.5f, 5f);
        Assert.InRange(DegreesHeld(0.5f), 40f, 100f);
        // Each try repeats the hold from a standstill, so the result is the total time from key
        // down, in steps of 0.1 s.
        var secondsToLookRound = 0f;
        while (DegreesHeld(secondsToLookRound) < 360) secondsToLookRound += 0.1f;
        Assert.InRange(secondsToLookRound, 1.3f, 2.5f);
    }

    [Theory]
    [InlineData(100f, 1f, false, 15f)]
    [InlineData(100f, 2f, false, 30f)]
    [InlineData(-40f, 1f, true, 6f)]
    public void Mouse_motion_turns_a_fixed_angle_per_pixel_whatever_the_frame_time(float pixels, float sensitivity, bool invert, float degrees)
    {
        foreach (var frameSeconds in new[] { 1f / 30f, 1f / 60f, 1f / 144f })
        {
            // Next gives a rate, which the player multiplies by the frame time, so mouse motion
            // has to be divided by that time first. 100 pixels make 15 degrees, or 0.15 a pixel:
            // at 1/60 s that is 900 degrees a second for one frame. Inverted, -40 pixels make +6.
            var rate = new TurnInput().Next(0, 0, new Vector2(pixels, 0), frameSeconds, new LookSettings(sensitivity, invert));
            Assert.Equal(degrees, rate * TurnInput.PlayerTurnFactor * frameSeconds, 3);
        }
    }

    [Fact]
    public void The_pause_menu_offers_the_level_items_in_a_level_is_worked_by_keys_and_pointer_and_fits_any_canvas()
    {
        var menu = new PauseMenu();
        menu.Open(inLevel: true);
        Assert.Equal(new[] { PauseItem.Resume, PauseItem.Sound, PauseItem.Options, PauseItem.RestartLevel, PauseItem.MainMenu, PauseItem.Quit },
            menu.Items.ToArray());
        // Moving the selection chooses nothing, hence null; only activating returns an item.
        Assert.Null(menu.Update(HostCommands.MenuDown, Vector2.Zero, false, false));
        Assert.Equal(PauseItem.Sound, menu.Update(HostCommands.MenuActivate, Vector2.Zero, false, false));
        // Activating SOUND left the selection on it, so the first step up reaches RESUME and the
        // second wraps round to QUIT at the bottom.
        menu.Update(HostCommands.MenuUp, Vector2.Zero, false, false);
        menu.Update(HostCommands.MenuUp, Vector2.Zero, false, false);
        Assert.Equal(PauseItem.Quit, menu.Update(HostCommands.MenuActivate, Vector2.Zero, false, false));

        // Button 3 is RESTART in the order checked above, since the index counts from zero.
        var restart = menu.ButtonRect(3).Center;
        Assert.Equal(PauseItem.RestartLevel, menu.Update(HostCommands.None, restart, true, clicked: true));
        // A sideways key with the pointer merely resting on RESUME must not count as choosing it.
        Assert.Null(menu.Update(HostCommands.MenuRight, menu.ButtonRect(0).Center, false, false));

        // The same menu is opened again, so the items of the earlier opening must not linger.
        menu.Open(inLevel: false);
        Assert.DoesNotContain(PauseItem.RestartLevel, menu.Items.ToArray());
        Assert.DoesNotContain(PauseItem.MainMenu, menu.Items.ToArray());
        Assert.Equal("SOUND OFF", PauseMenu.Caption(PauseItem.Sound, soundOn: false));
        Assert.Equal("OPTIONS", PauseMenu.Caption(PauseItem.Options, soundOn: true));

        // Every item, with the title above and the hint below, fits a portrait canvas and a wide one.
        foreach (var canvas in new[] { new Vector2(1080, 1770), new Vector2(1920, 1080), new Vector2(2916, 1080) })
        {
            // Six is the length of the in-level list, the longer of the two, so the shorter one
            // fits as well.
            var first = PauseMenu.ButtonRect(0, 6, canvas);
            var last = PauseMenu.ButtonRect(5, 6, canvas);
            // The title gets 160 units above the first button and the hint 80 below the last.
            Assert.True(first.Y >= 160 && last.Bottom + 80 <= canvas.Y, $"{canvas}: {first} .. {last}");
            Assert.Equal(canvas.X / 2, first.Center.X, 2);
        }
    }

    [Fact]
    public void The_pause_menu_opens_on_resume_whatever_the_resting_pointer_lies_over_and_later_motion_selects()
    {
        var menu = new PauseMenu();
        menu.Open(inLevel: true);
        var quit = menu.ButtonRect(menu.Items.Length - 1).Center;
        // The pointer released from mouse look lands on QUIT and its jump reads as motion for a frame or two.
        for (var i = 0; i < 3; i++) Assert.Null(menu.Update(HostCommands.None, quit + new Vector2(i, 0), true, false));
        Assert.Equal(PauseItem.Resume, menu.Selected);
        // Activation goes by the selection and not by where the pointer rests, so Enter right
        // after opening can't quit the game.
        Assert.Equal(PauseItem.Resume, menu.Update(HostCommands.MenuActivate, quit, false, false));

        // The opening frames are over by now, so the same small motion that was ignored above
        // selects the item under the pointer.
        menu.Update(HostCommands.None, quit + new Vector2(5, 0), true, false);
        Assert.Equal(PauseItem.Quit, menu.Selected);
        // A click is a choice at once, even in the first frame.
        menu.Open(inLevel: true);
        Assert.Equal(PauseItem.Quit, menu.Update(HostCommands.None, quit, true, clicked: true));
    }

    [Fact]
    public void Desktop_settings_come_back_as_saved_and_a_damaged_value_falls_back_to_its_default_with_a_log_line()
    {
        // The first engine is disposed at the end of its block, before the second opens the same
        // folder, so the values read there have been through the disk.
        using (var engine = new Engine(new EngineOptions { DataDirectory = _folder, LogToConsole = false }))
        {
            // With returns null for a binding it refuses, so the test relies on G being free.
            var keys = KeyBindings.Default.With(BoundAction.Throw, Raylib_cs.KeyboardKey.G, out _)!;
            new DesktopSettings
            {
                // The values are chosen to differ from the defaults, as a setting that was not
                // saved would otherwise come back looking right.
                MouseSensitivity = 2.5f, Invert = LookInversion.Horizontal, Fullscreen = true, WindowSize = (800, 600), WindowPosition = (10, 20), MasterVolume = 0.4f,
                EffectsVolume = 0.3f, MusicVolume = 0.2f, Vsync = false, Msaa = false, Shadows = false, FieldOfView = 85, Keys = keys,
            }.Save(engine.Preferences);
        }
        using (var engine = new Engine(new EngineOptions { DataDirectory = _folder, LogToConsole = false }))
        {
            var loaded = DesktopSettings.Load(engine.Preferences, engine.Log);
            Assert.Equal((2.5f, LookInversion.Horizontal, true, (800, 600), (10, 20), 0.4f),
                (loaded.MouseSensitivity, loaded.Invert, loaded.Fullscreen, loaded.WindowSize, loaded.WindowPosition, loaded.MasterVolume));
            Assert.Equal((0.3f, 0.2f, false, false, false, 85), (loaded.EffectsVolume, loaded.MusicVolume, loaded.Vsync, loaded.Msaa, loaded.Shadows, loaded.FieldOfView));
            Assert.Equal(Raylib_cs.KeyboardKey.G, loaded.Keys[BoundAction.Throw]);
            // An action that was not rebound keeps its key when another one's binding is saved.
            Assert.Equal(Raylib_cs.KeyboardKey.W, loaded.Keys[BoundAction.MoveForward]);

            var lines = new List<string>();
            // Listening starts after the intact load, so the list holds only what comes later.
            engine.Log.LineWritten += e => lines.Add(e.Message);
            // Each value is damaged in its own way: a negative number, an unknown word, text in
            // place of a number, numbers out of range, and a key that is already taken, since W
            // moves forward.
            engine.Preferences.SetFloat(DesktopSettings.SensitivityKey, -3f);
            engine.Preferences.SetString(DesktopSettings.InvertKey, "sideways");
            engine.Preferences.SetString(DesktopSettings.VolumeKey, "loud");
            engine.Preferences.SetInt(DesktopSettings.WidthKey, 5);
            engine.Preferences.SetInt(DesktopSettings.FieldOfViewKey, 170);
            engine.Preferences.SetInt(DesktopSettings.VsyncKey, 7);
            engine.Preferences.SetString(DesktopSettings.KeyBindingsKey, "Throw=W");
            var damaged = DesktopSettings.Load(engine.Preferences, engine.Log);

            // A bad width discards the whole window size, although the saved height of 600 is
            // good: half a size is of no use.
            Assert.Equal((1f, LookInversion.None, 1f, null), (damaged.MouseSensitivity, damaged.Invert, damaged.MasterVolume, damaged.WindowSize));
            Assert.Equal((60, true), (damaged.FieldOfView, damaged.Vsync));
            Assert.Equal(Raylib_cs.KeyboardKey.Space, damaged.Keys[BoundAction.Throw]);
            // One line for each damaged key, so that a player can tell from the log which setting
            // was dropped.
            foreach (var key in new[] { DesktopSettings.SensitivityKey, DesktopSettings.InvertKey, DesktopSettings.VolumeKey, DesktopSettings.WidthKey,
                         DesktopSettings.FieldOfViewKey, DesktopSettings.VsyncKey, DesktopSettings.KeyBindingsKey })
                Assert.Single(lines, l => l.Contains(key));
        }
    }
}
