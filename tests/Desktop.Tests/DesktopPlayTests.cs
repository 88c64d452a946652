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
        var turn = new TurnInput();
        var degrees = 0f;
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) degrees += turn.Next(1, 0, Vector2.Zero, Frame, LookSettings.Default) * TurnInput.PlayerTurnFactor * Frame;
        return degrees;
    }

    [Fact]
    public void A_tap_of_the_turn_key_nudges_a_few_degrees_and_a_hold_looks_round_in_about_two_seconds()
    {
        Assert.InRange(DegreesHeld(0.06f), 1.5f, 5f);
        Assert.InRange(DegreesHeld(0.5f), 40f, 100f);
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
            var rate = new TurnInput().Next(0, 0, new Vector2(pixels, 0), frameSeconds, new LookSettings(sensitivity, invert));
            Assert.Equal(degrees, rate * TurnInput.PlayerTurnFactor * frameSeconds, 3);
        }
    }

    [Fact]
    public void The_pause_menu_offers_the_level_items_in_a_level_and_is_worked_by_keys_and_pointer()
    {
        var menu = new PauseMenu();
        menu.Open(inLevel: true);
        Assert.Equal(new[] { PauseItem.Resume, PauseItem.Sound, PauseItem.MouseSpeed, PauseItem.InvertLook, PauseItem.Volume, PauseItem.RestartLevel, PauseItem.MainMenu, PauseItem.Quit },
            menu.Items.ToArray());
        Assert.Null(menu.Update(HostCommands.MenuDown, Vector2.Zero, false, false));
        Assert.Equal(PauseItem.Sound, menu.Update(HostCommands.MenuActivate, Vector2.Zero, false, false));
        menu.Update(HostCommands.MenuUp, Vector2.Zero, false, false);
        menu.Update(HostCommands.MenuUp, Vector2.Zero, false, false);
        Assert.Equal(PauseItem.Quit, menu.Update(HostCommands.MenuActivate, Vector2.Zero, false, false));

        var restart = PauseMenu.ButtonRect(5).Center;
        Assert.Equal(PauseItem.RestartLevel, menu.Update(HostCommands.None, restart, true, clicked: true));

        // Left and right change the selected setting; on an action item they do nothing.
        var speed = PauseMenu.ButtonRect(2).Center;
        menu.Update(HostCommands.None, speed, true, false);
        Assert.Equal(PauseItem.MouseSpeed, menu.Update(HostCommands.MenuLeft, speed, false, false, out var step));
        Assert.Equal(-1, step);
        menu.Update(HostCommands.None, PauseMenu.ButtonRect(0).Center, true, false);
        Assert.Null(menu.Update(HostCommands.MenuRight, PauseMenu.ButtonRect(0).Center, false, false));

        menu.Open(inLevel: false);
        Assert.DoesNotContain(PauseItem.RestartLevel, menu.Items.ToArray());
        Assert.DoesNotContain(PauseItem.MainMenu, menu.Items.ToArray());
        Assert.Equal("SOUND OFF", PauseMenu.Caption(PauseItem.Sound, soundOn: false));
        Assert.Equal("MOUSE SPEED  < 1.5 >", PauseMenu.Caption(PauseItem.MouseSpeed, new MenuState(true, 1.4f, false, 1)));
        Assert.Equal("VOLUME  < 70% >", PauseMenu.Caption(PauseItem.Volume, new MenuState(true, 1, false, 0.7f)));
        // Every item fits on the canvas with its hint below.
        Assert.True(PauseMenu.ButtonRect(7).Bottom + 100 < 1920);
    }

    [Fact]
    public void The_pause_menu_opens_on_resume_whatever_the_resting_pointer_lies_over_and_later_motion_selects()
    {
        var menu = new PauseMenu();
        menu.Open(inLevel: true);
        var quit = PauseMenu.ButtonRect(7).Center;
        // The pointer released from mouse look lands on QUIT and its jump reads as motion for a frame or two.
        for (var i = 0; i < 3; i++) Assert.Null(menu.Update(HostCommands.None, quit + new Vector2(i, 0), true, false));
        Assert.Equal(PauseItem.Resume, menu.Selected);
        Assert.Equal(PauseItem.Resume, menu.Update(HostCommands.MenuActivate, quit, false, false));

        menu.Update(HostCommands.None, quit + new Vector2(5, 0), true, false);
        Assert.Equal(PauseItem.Quit, menu.Selected);
        // A click is a choice at once, even in the first frame.
        menu.Open(inLevel: true);
        Assert.Equal(PauseItem.Quit, menu.Update(HostCommands.None, quit, true, clicked: true));
    }

    [Fact]
    public void Desktop_settings_come_back_as_saved_and_a_damaged_value_falls_back_to_its_default_with_a_log_line()
    {
        using (var engine = new Engine(new EngineOptions { DataDirectory = _folder, LogToConsole = false }))
        {
            new DesktopSettings { MouseSensitivity = 2.5f, Invert = LookInversion.Horizontal, Fullscreen = true, WindowSize = (800, 600), WindowPosition = (10, 20), MasterVolume = 0.4f }
                .Save(engine.Preferences);
        }
        using (var engine = new Engine(new EngineOptions { DataDirectory = _folder, LogToConsole = false }))
        {
            var loaded = DesktopSettings.Load(engine.Preferences, engine.Log);
            Assert.Equal((2.5f, LookInversion.Horizontal, true, (800, 600), (10, 20), 0.4f),
                (loaded.MouseSensitivity, loaded.Invert, loaded.Fullscreen, loaded.WindowSize, loaded.WindowPosition, loaded.MasterVolume));

            var lines = new List<string>();
            engine.Log.LineWritten += e => lines.Add(e.Message);
            engine.Preferences.SetFloat(DesktopSettings.SensitivityKey, -3f);
            engine.Preferences.SetString(DesktopSettings.InvertKey, "sideways");
            engine.Preferences.SetString(DesktopSettings.VolumeKey, "loud");
            engine.Preferences.SetInt(DesktopSettings.WidthKey, 5);
            var damaged = DesktopSettings.Load(engine.Preferences, engine.Log);

            Assert.Equal((1f, LookInversion.None, 1f, null), (damaged.MouseSensitivity, damaged.Invert, damaged.MasterVolume, damaged.WindowSize));
            foreach (var key in new[] { DesktopSettings.SensitivityKey, DesktopSettings.InvertKey, DesktopSettings.VolumeKey, DesktopSettings.WidthKey })
                Assert.Single(lines, l => l.Contains(key));
        }
    }
}
