using Duskhand.Desktop.Input;
using Duskhand.Desktop.Recording;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// What the options screen's lines do, each at once and stored at once with the preferences: the desktop settings
/// through <see cref="DesktopSettingsHolder"/> (the window's own side — fullscreen, size, vsync — only where there is a
/// window), and the game's camera shake under its "CameraShake" key (1 on, 0 off).
/// </summary>
internal sealed class OptionsActions
{
    public const string CameraShakeKey = TALMOR.Duskhand.PlayerPrefsKey.CAMERA_SHAKE;

    /// <summary>The mouse speeds the screen steps through.</summary>
    public static readonly float[] MouseSpeeds = { 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 3f, 4f };

    private const int FieldOfViewStep = 5;

    private readonly Engine _engine;
    private readonly DesktopSettingsHolder _settings;
    private readonly IWindowControls _window;

    public OptionsActions(Engine engine, DesktopSettingsHolder settings, IWindowControls window)
    {
        _engine = engine;
        _settings = settings;
        _window = window;
    }

    public OptionsMenu Menu { get; } = new();

    public OptionsState State => new(_settings.Current, _window.Size, CameraShakeOn);

    private bool CameraShakeOn => _engine.Preferences.GetInt(CameraShakeKey, 1) != 0;

    /// <summary>Carries out a line the menu chose; false for BACK, which the caller handles.</summary>
    public bool Apply(OptionRow row, int step)
    {
        // A recording keeps each change, so its replay changes the same settings at the same frame.
        if (row.Item is not (OptionItem.Back or OptionItem.Key)) _engine.Input.Tap?.Host(OptionEvent.Write(row, step));
        var s = _settings.Current;
        switch (row.Item)
        {
            case OptionItem.Back:
                return false;
            case OptionItem.Key:
                Menu.Capture(row.Action);
                return true;
            case OptionItem.Fullscreen:
                _window.ToggleFullscreen();
                return true;
            case OptionItem.WindowSize:
                var sizes = OptionsMenu.WindowSizes;
                var next = Wrap(NearestSize(_window.Size) + step, sizes.Length);
                _window.Resize(sizes[next].Width, sizes[next].Height);
                return true;
            case OptionItem.CameraShake:
                _engine.Preferences.SetInt(CameraShakeKey, CameraShakeOn ? 0 : 1);
                _engine.Preferences.Save();
                return true;
            case OptionItem.Msaa:
                Change(s with { Msaa = !s.Msaa });
                // The window takes multisampling as it opens.
                Menu.Message = "SMOOTH EDGES CHANGE AT THE NEXT START";
                return true;
        }
        Change(row.Item switch
        {
            OptionItem.Vsync => s with { Vsync = !s.Vsync },
            OptionItem.Shadows => s with { Shadows = !s.Shadows },
            OptionItem.FieldOfView => s with { FieldOfView = StepFieldOfView(s.FieldOfView, step) },
            OptionItem.MouseSpeed => s with { MouseSensitivity = MouseSpeeds[Wrap(NearestSpeed(s.MouseSensitivity) + step, MouseSpeeds.Length)] },
            OptionItem.InvertLook => s with { Invert = s.Invert == LookInversion.None ? LookInversion.Horizontal : LookInversion.None },
            OptionItem.MasterVolume => s with { MasterVolume = StepVolume(s.MasterVolume, step) },
            OptionItem.EffectsVolume => s with { EffectsVolume = StepVolume(s.EffectsVolume, step) },
            OptionItem.MusicVolume => s with { MusicVolume = StepVolume(s.MusicVolume, step) },
            _ => s,
        });
        return true;
    }

    /// <summary>The key pressed while one is awaited: bound, or refused with the reason shown; Esc keeps the old key.</summary>
    public void KeyPressed(KeyboardKey key)
    {
        if (Menu.Capturing is not { } action || key == KeyboardKey.Null) return;
        Menu.EndCapture();
        if (key == KeyboardKey.Escape && action != BoundAction.Pause)
        {
            Menu.Message = null;
            return;
        }
        _engine.Input.Tap?.Host(OptionEvent.WriteBinding(action, key));
        var s = _settings.Current;
        if (s.Keys.With(action, key, out var refusal) is { } bound)
        {
            Change(s with { Keys = bound });
            Menu.Message = KeyBindings.ActionName(action) + " IS NOW " + KeyBindings.KeyName(key);
        }
        else
        {
            Menu.Message = refusal;
        }
    }

    private void Change(DesktopSettings changed)
    {
        var before = _settings.Current;
        _settings.Change(changed);
        if (before.Vsync != changed.Vsync) _window.SetVsync(changed.Vsync);
    }

    private static int StepFieldOfView(int current, int step)
    {
        var span = DesktopSettings.MaxFieldOfView - DesktopSettings.MinFieldOfView;
        var offset = current - DesktopSettings.MinFieldOfView + step * FieldOfViewStep;
        // Stepping past either end comes round to the other, so a click alone reaches every angle.
        offset = offset > span ? 0 : offset < 0 ? span : offset;
        return DesktopSettings.MinFieldOfView + offset;
    }

    private static float StepVolume(float volume, int step) => Wrap((int)MathF.Round(volume * 10) + step, 11) / 10f;

    private static int Wrap(int value, int count) => (value % count + count) % count;

    public static int NearestSpeed(float speed)
    {
        var best = 0;
        for (var i = 1; i < MouseSpeeds.Length; i++)
            if (MathF.Abs(MouseSpeeds[i] - speed) < MathF.Abs(MouseSpeeds[best] - speed)) best = i;
        return best;
    }

    private static int NearestSize((int Width, int Height) size)
    {
        var sizes = OptionsMenu.WindowSizes;
        var best = 0;
        for (var i = 1; i < sizes.Length; i++)
            if (Distance(sizes[i], size) < Distance(sizes[best], size)) best = i;
        return best;
    }

    private static long Distance((int Width, int Height) a, (int Width, int Height) b) =>
        Math.Abs((long)a.Width - b.Width) + Math.Abs((long)a.Height - b.Height);
}

/// <summary>The window as the options screen works it; a stand-in in tests.</summary>
internal interface IWindowControls
{
    (int Width, int Height) Size { get; }
    void ToggleFullscreen();
    void Resize(int width, int height);
    void SetVsync(bool on);
}
