/*
 * Runs the options rows on a real engine in a temporary data folder, with a window object that
 * only records calls. The constructor builds the engine, the settings holder and PauseActions in
 * that order, and the tests work on the options object that PauseActions holds. Choose applies one
 * row, and its effect is read back from live platform state, from the engine's preferences or from
 * settings loaded afresh. Navigation goes through the menu's Update, which hands back the chosen
 * row and step for Apply to carry out. The last test collects the notes the changes leave on an
 * input tap and plays them on a second engine.
 */
using System.Numerics;
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Input;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Input;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;
using Raylib_cs;
using TALMOR.Duskhand;

namespace Desktop.Tests;

/// <summary>The OPTIONS screen on the shipped game, headless, with a stand-in window.</summary>
[Collection("Engine")]
public sealed class OptionsTests : IDisposable
{
    /// <summary>
    /// Starts at 1280 x 720, which is where the window size row starts counting: one step up gives
    /// 1600 x 900, and two steps down from there give 960 x 540.
    /// </summary>
    private sealed class FakeWindow : IWindowControls
    {
        public (int Width, int Height) Size { get; set; } = (1280, 720);
        public int FullscreenToggles;
        /// <summary>
        /// Stays null until SetVsync is called, so an assertion on false also proves that the call
        /// was made.
        /// </summary>
        public bool? Vsync;

        public void ToggleFullscreen() => FullscreenToggles++;
        public void Resize(int width, int height) => Size = (width, height);
        public void SetVsync(bool on) => Vsync = on;
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one begins with an empty
    /// folder and no stored preferences.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-options-").FullName;
    private readonly Engine _engine;
    private readonly FakeWindow _window = new();
    private readonly PauseActions _actions;
    private readonly OptionsActions _options;

    public OptionsTests()
    {
        _engine = new Engine(new EngineOptions { DataDirectory = _folder, LogToConsole = false });
        GameContent.Register(_engine);
        var settings = new DesktopSettingsHolder(_engine, new DesktopSettings(), remember: false);
        _actions = new PauseActions(_engine, null, new PlayFocus(_engine), settings, _window);
        // The game's own menu reaches the host's screen through this service. It is set before any
        // scene is loaded, and the page test relies on it when it clicks the scene's Options
        // button.
        PlatformServices.Of(_engine).Options = _actions;
        _options = _actions.Options!;
    }

    /// <summary>
    /// The folder goes last because the engine uses it as its data directory until it is disposed.
    /// Static members that the tests change, such as Camera.ViewWidening and the AudioOutput
    /// volumes, outlive an engine, so a reset stands between the two.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        StaticResets.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    private PreferenceStore Stored => _engine.Preferences;

    /// <summary>
    /// Requires Apply to return true, which it does for the rows used here but not for the Back
    /// row, so the page test calls Apply itself. The step is 1 for up or switch and -1 for down;
    /// the action matters to Key rows, and the others leave it at its default.
    /// </summary>
    private void Choose(OptionItem item, int step = 1, BoundAction action = BoundAction.MoveForward) => Assert.True(_options.Apply(new OptionRow(item, action), step));

    [Fact]
    public void Each_line_takes_effect_at_once_and_is_stored_at_once()
    {
        // The view starts at 60 and moves by 5: one step up stores 65 and widens the camera by 65
        // / 60, about 1.083, then two steps down store 55.
        Choose(OptionItem.FieldOfView);
        Assert.Equal(65, Stored.GetInt(DesktopSettings.FieldOfViewKey, 0));
        Assert.Equal(65f / 60f, Camera.ViewWidening, 4);
        Choose(OptionItem.FieldOfView, -1);
        Choose(OptionItem.FieldOfView, -1);
        Assert.Equal(55, Stored.GetInt(DesktopSettings.FieldOfViewKey, 0));

        // Volumes start at 1 and move by 0.1, so one step leaves effects and master at 0.9 and two
        // leave music at 0.8. The stored values are read with a fallback of 0, so a key that was
        // never written fails the comparison.
        Choose(OptionItem.EffectsVolume, -1);
        Choose(OptionItem.MusicVolume, -1);
        Choose(OptionItem.MusicVolume, -1);
        Choose(OptionItem.MasterVolume, -1);
        Assert.Equal((0.9f, 0.8f, 0.9f), (AudioOutput.EffectsVolume, AudioOutput.MusicVolume, AudioSystem.Of(_engine).MasterVolume));
        Assert.Equal((0.9f, 0.8f), (Stored.GetFloat(DesktopSettings.EffectsVolumeKey, 0), Stored.GetFloat(DesktopSettings.MusicVolumeKey, 0)));

        Choose(OptionItem.CameraShake);
        // The fallback is the opposite of the expected value, here and in the next check, so a
        // missing key can't pass for a stored one. The vsync, shadows and MSAA checks below work
        // in the same way.
        Assert.Equal(0, Stored.GetInt(OptionsActions.CameraShakeKey, 1));
        Choose(OptionItem.CameraShake);
        Assert.Equal(1, Stored.GetInt(OptionsActions.CameraShakeKey, 0));

        Choose(OptionItem.Vsync);
        Assert.Equal(false, _window.Vsync);
        Choose(OptionItem.Shadows);
        Choose(OptionItem.Msaa);
        Assert.Equal((0, 0, 0), (Stored.GetInt(DesktopSettings.VsyncKey, 1), Stored.GetInt(DesktopSettings.ShadowsKey, 1), Stored.GetInt(DesktopSettings.MsaaKey, 1)));
        // Read right after the shadows and MSAA rows, so this is the message they leave: it speaks
        // of the next start, whereas vsync has already reached the window.
        Assert.Contains("NEXT START", _options.Menu.Message);

        Choose(OptionItem.MouseSpeed);
        Choose(OptionItem.InvertLook);
        Assert.Equal((1.25f, "horizontal"), (Stored.GetFloat(DesktopSettings.SensitivityKey, 0), Stored.GetString(DesktopSettings.InvertKey)));

        Choose(OptionItem.WindowSize);
        Assert.Equal((1600, 900), _window.Size);
        Choose(OptionItem.WindowSize, -1);
        Choose(OptionItem.WindowSize, -1);
        Assert.Equal((960, 540), _window.Size);
        Choose(OptionItem.Fullscreen);
        Assert.Equal(1, _window.FullscreenToggles);

        // The stored values come back at the next start.
        var again = DesktopSettings.Load(_engine.Preferences, _engine.Log);
        // Loads from the same store into a new settings object, so the values must survive the
        // trip through their keys: 55 from the field of view steps, 0.9 and 0.8 from the volumes,
        // and false for the three switches.
        Assert.Equal((55, 0.9f, 0.8f, false, false, false), (again.FieldOfView, again.EffectsVolume, again.MusicVolume, again.Vsync, again.Shadows, again.Msaa));
    }

    /// <summary>
    /// Choosing a Key row puts the menu into capture for that action, and the next KeyPressed
    /// either binds the key, refuses it with a message or, for Escape, leaves the binding as it
    /// was.
    /// </summary>
    [Fact]
    public void A_key_is_bound_at_once_and_one_already_bound_is_refused_with_a_message()
    {
        Choose(OptionItem.Key, action: BoundAction.Throw);
        Assert.Equal(BoundAction.Throw, _options.Menu.Capturing);
        _options.KeyPressed(KeyboardKey.G);
        Assert.Null(_options.Menu.Capturing);
        Assert.Equal(KeyboardKey.G, DesktopSettings.Load(Stored, _engine.Log).Keys[BoundAction.Throw]);
        // The key names the game shows follow the binding at once, while the names of the actions
        // that weren't touched keep their values.
        Assert.Equal("G", ControlNames.ThrowKey);
        Assert.Equal(("W A S D", "Q / E", "ESC"), (ControlNames.MoveKeys, ControlNames.TurnKeys, ControlNames.PauseKey));

        // The row is chosen again before each key, so each one meets a fresh capture. G is refused
        // because Throw now holds it and F11 because it can't be bound; the R at the end shows
        // that none of the three attempts changed Super.
        Choose(OptionItem.Key, action: BoundAction.Super);
        _options.KeyPressed(KeyboardKey.G);
        Assert.Equal("G IS ALREADY BOUND TO THROW", _options.Menu.Message);
        Choose(OptionItem.Key, action: BoundAction.Super);
        _options.KeyPressed(KeyboardKey.F11);
        Assert.Equal("F11 CAN'T BE BOUND", _options.Menu.Message);
        Choose(OptionItem.Key, action: BoundAction.Super);
        _options.KeyPressed(KeyboardKey.Escape);
        Assert.Equal(KeyboardKey.R, _actions.Options!.State.Settings.Keys[BoundAction.Super]);

        // The game's keys follow: G now throws, Space no longer does.
        var mapper = new InputMapper { Bindings = _options.State.Settings.Keys };
        var device = new FakeInputDevice();
        var keys = new List<string>();
        device.Down.Add(KeyboardKey.G);
        // The mapper reports the bound key under the game's own name for throwing, "Space". The
        // first sample sees G held and gives "Space down"; the second sees G released and gives
        // "Space up". The physical Space held in that second sample must add nothing, or the list
        // would have a third entry.
        mapper.Sample(device, Duskhand.Desktop.Rendering.GameArea.Fit(1280, 720), new KeyLog(keys), pointerBlocked: false);
        device.Down.Clear();
        device.Down.Add(KeyboardKey.Space);
        mapper.Sample(device, Duskhand.Desktop.Rendering.GameArea.Fit(1280, 720), new KeyLog(keys), pointerBlocked: false);
        Assert.Equal(new[] { "Space down", "Space up" }, keys);
    }

    /// <summary>
    /// Writes into the caller's list, so the two instances used one after the other build a single
    /// sequence. Axis, pointer and text input is dropped, which leaves nothing but key changes to
    /// compare.
    /// </summary>
    private sealed class KeyLog(List<string> keys) : IInputSink
    {
        public void Axis(string name, float value) { }
        public void Pointer(bool down, Vector2 canvasPosition) { }
        public void Key(string name, bool down) => keys.Add($"{name} {(down ? "down" : "up")}");
        public void Text(ReadOnlySpan<char> typed) { }
    }

    [Fact]
    public void The_pages_turn_on_the_first_line_back_returns_where_the_screen_was_opened_from_and_the_lines_fit_any_canvas()
    {
        var menu = _options.Menu;
        _engine.Scenes.LoadNow(SceneNames.MenuScene);
        _engine.Step();
        // The game's menu offers OPTIONS where the host has the screen; it opens over the paused game.
        Assert.True(UiInput.Click(Objects.FindByName("Options")!.Get<Button>()!));
        _engine.Step();
        Assert.True(menu.IsOpen && _actions.Paused);
        var canvas = new Vector2(1920, 1080);
        Assert.Equal(OptionItem.Page, menu.Selected.Item);
        // Update returns null when the menu deals with the command itself, as with turning a page.
        // One Right leads to CONTROLS; the first Left goes back to the opening page and the second
        // on to SOUND.
        Assert.Null(menu.Update(HostCommands.MenuRight, Vector2.Zero, false, false, canvas));
        Assert.Equal("CONTROLS", OptionsMenu.PageNames[menu.Page]);
        menu.Update(HostCommands.MenuLeft, Vector2.Zero, false, false, canvas);
        menu.Update(HostCommands.MenuLeft, Vector2.Zero, false, false, canvas);
        Assert.Equal("SOUND", OptionsMenu.PageNames[menu.Page]);
        menu.Update(HostCommands.MenuDown, Vector2.Zero, false, false, canvas);
        // On a value row the menu changes nothing itself: it returns the row with the step, -1 for
        // Left, and the caller passes both to Apply.
        Assert.Equal((new OptionRow(OptionItem.MasterVolume), -1), menu.Update(HostCommands.MenuLeft, Vector2.Zero, false, false, canvas));
        // Back is the last row, and its centre comes from the same RowRect the menu's layout uses,
        // so the pointer still hits it when the number of rows changes.
        var back = OptionsMenu.RowRect(menu.Rows.Length - 1, menu.Rows.Length, canvas).Center;
        Assert.Null(menu.Update(HostCommands.MenuLeft, back, true, false, canvas));
        var chosen = menu.Update(HostCommands.None, back, false, true, canvas);
        // Apply answers false for Back, in contrast to the rows that Choose applies, and the test
        // then leaves the screen with Toggle.
        Assert.False(_options.Apply(chosen!.Value.Row, chosen.Value.Step));

        // Back from the game's menu goes straight back to it; from the pause menu, back to the pause menu.
        _actions.Toggle();
        Assert.False(menu.IsOpen || _actions.Paused);
        _actions.Pause();
        _actions.Choose(PauseItem.Options);
        Assert.True(menu.IsOpen);
        _actions.Toggle();
        Assert.True(_actions.Menu.IsOpen && !menu.IsOpen && _actions.Paused);

        // Covers a tall, a common wide and a very wide canvas. The first row must leave 100 units
        // above it and the last of eight 60 below, so on a height of 1080 the last row has to end
        // at 1020 or higher up.
        foreach (var size in new[] { new Vector2(1080, 1770), new Vector2(1920, 1080), new Vector2(2916, 1080) })
        {
            var first = OptionsMenu.RowRect(0, 8, size);
            var last = OptionsMenu.RowRect(7, 8, size);
            Assert.True(first.Y >= 100 && last.Bottom + 60 <= size.Y && first.X >= 0 && first.Right <= size.X, $"{size}: {first} .. {last}");
        }
    }

    /// <summary>
    /// Keeps the host's notes alone; everything else the engine reports to the tap is dropped, so
    /// the list can be handed to the replay as it is.
    /// </summary>
    private sealed class HostNotes : IInputTap
    {
        public readonly List<string> Notes = new();
        public void Axis(string name, float value) { }
        public void Touch(int pointerId, bool down, Vector2 canvasPosition) { }
        public void Key(string keyName, bool down) { }
        public void Text(string typed) { }
        public void Button(string path, bool press) { }
        public void Host(string action) => Notes.Add(action);
        public void Outcome(string name, bool outcome) { }
    }

    /// <summary>
    /// The tap is set before the first change, since a change made earlier would leave no note and
    /// the two stores would differ.
    /// </summary>
    [Fact]
    public void The_changes_go_into_a_recording_and_a_replay_makes_them_again()
    {
        var notes = new HostNotes();
        _engine.Input.Tap = notes;
        Choose(OptionItem.FieldOfView, -1);
        Choose(OptionItem.CameraShake);
        Choose(OptionItem.Key, action: BoundAction.Super);
        _options.KeyPressed(KeyboardKey.T);

        // The second engine has a folder of its own and default settings, so equal content hashes
        // can only come from replaying the notes.
        using var replay = new Engine(new EngineOptions { DataDirectory = Directory.CreateTempSubdirectory("duskhand-options-replay-").FullName, LogToConsole = false });
        var replayed = new OptionsActions(replay, new DesktopSettingsHolder(replay, new DesktopSettings(), remember: false), new Duskhand.Desktop.Recording.ReplayedWindow());
        foreach (var note in notes.Notes) Assert.True(Duskhand.Desktop.Recording.OptionEvent.TryReplay(note, replayed), note);

        Assert.Equal(Stored.ContentHash(), replay.Preferences.ContentHash());
        Assert.Equal(KeyboardKey.T, replayed.State.Settings.Keys[BoundAction.Super]);
        // A note that is no option change is answered with false rather than an exception, so a
        // caller can try other kinds of note.
        Assert.False(Duskhand.Desktop.Recording.OptionEvent.TryReplay("Sound:1", replayed));
    }
}
