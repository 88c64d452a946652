using System.Globalization;
using Duskhand.Desktop.Input;
using Duskhand.Platform;

namespace Duskhand.Desktop.Settings;

/// <summary>How the mouse's horizontal motion turns the player.</summary>
internal enum LookInversion
{
    None,
    Horizontal,
}

/// <summary>
/// The desktop edition's own settings, stored with the preferences under "Desktop…" keys: mouse sensitivity, look
/// inversion, fullscreen, the window's size and position (restored at the next start), the master, effects and music
/// volumes, vsync, multisampling, shadows, the field of view and the key bindings. A stored value of the wrong kind or
/// out of range falls back to its default, and the log says which.
/// </summary>
internal sealed record DesktopSettings
{
    public const string SensitivityKey = "DesktopMouseSensitivity";
    public const string InvertKey = "DesktopInvertLook";
    public const string FullscreenKey = "DesktopFullscreen";
    public const string WidthKey = "DesktopWindowWidth";
    public const string HeightKey = "DesktopWindowHeight";
    public const string XKey = "DesktopWindowX";
    public const string YKey = "DesktopWindowY";
    public const string VolumeKey = "DesktopMasterVolume";
    public const string EffectsVolumeKey = "DesktopEffectsVolume";
    public const string MusicVolumeKey = "DesktopMusicVolume";
    public const string VsyncKey = "DesktopVsync";
    public const string MsaaKey = "DesktopMsaa";
    public const string ShadowsKey = "DesktopShadows";
    public const string FieldOfViewKey = "DesktopFieldOfView";
    public const string KeyBindingsKey = "DesktopKeyBindings";

    public const int MinFieldOfView = 40;
    public const int MaxFieldOfView = 100;

    /// <summary>The scene camera's own vertical angle: the default, which changes nothing.</summary>
    public const int SceneFieldOfView = 60;

    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 10f;
    public const int MinWidth = 135;
    public const int MinHeight = 240;
    public const int MaxSide = 16384;

    /// <summary>Multiplies the turn per pixel of mouse motion.</summary>
    public float MouseSensitivity { get; init; } = 1f;

    public LookInversion Invert { get; init; } = LookInversion.None;

    public bool Fullscreen { get; init; }

    /// <summary>The window's size in pixels; null until a window has been closed once.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The window's top-left corner on the desktop; null to let the system place it.</summary>
    public (int X, int Y)? WindowPosition { get; init; }

    /// <summary>0 (silent) to 1.</summary>
    public float MasterVolume { get; init; } = 1f;

    public float EffectsVolume { get; init; } = 1f;

    public float MusicVolume { get; init; } = 1f;

    public bool Vsync { get; init; } = true;

    /// <summary>4× multisampling; the window takes it when it opens.</summary>
    public bool Msaa { get; init; } = true;

    public bool Shadows { get; init; } = true;

    /// <summary>Vertical degrees, <see cref="MinFieldOfView"/> to <see cref="MaxFieldOfView"/>; the view widens with the window's shape.</summary>
    public int FieldOfView { get; init; } = SceneFieldOfView;

    public KeyBindings Keys { get; init; } = KeyBindings.Default;

    public LookSettings Look => new(MouseSensitivity, Invert == LookInversion.Horizontal);

    public static DesktopSettings Load(PreferenceStore store, Logger log)
    {
        var reader = new Reader(store, log);
        var width = reader.Int(WidthKey, MinWidth, MaxSide);
        var height = reader.Int(HeightKey, MinHeight, MaxSide);
        var x = reader.Int(XKey, -MaxSide, MaxSide);
        var y = reader.Int(YKey, -MaxSide, MaxSide);
        return new DesktopSettings
        {
            MouseSensitivity = reader.Float(SensitivityKey, MinSensitivity, MaxSensitivity) ?? 1f,
            Invert = reader.Inversion(InvertKey),
            Fullscreen = (reader.Int(FullscreenKey, 0, 1) ?? 0) == 1,
            WindowSize = width is { } w && height is { } h ? (w, h) : null,
            WindowPosition = x is { } px && y is { } py ? (px, py) : null,
            MasterVolume = reader.Float(VolumeKey, 0f, 1f) ?? 1f,
            EffectsVolume = reader.Float(EffectsVolumeKey, 0f, 1f) ?? 1f,
            MusicVolume = reader.Float(MusicVolumeKey, 0f, 1f) ?? 1f,
            Vsync = (reader.Int(VsyncKey, 0, 1) ?? 1) == 1,
            Msaa = (reader.Int(MsaaKey, 0, 1) ?? 1) == 1,
            Shadows = (reader.Int(ShadowsKey, 0, 1) ?? 1) == 1,
            FieldOfView = reader.Int(FieldOfViewKey, MinFieldOfView, MaxFieldOfView) ?? SceneFieldOfView,
            Keys = reader.Bindings(KeyBindingsKey),
        };
    }

    /// <summary>Writes every setting and saves the store.</summary>
    public void Save(PreferenceStore store)
    {
        store.SetFloat(SensitivityKey, MouseSensitivity);
        store.SetString(InvertKey, Invert == LookInversion.Horizontal ? "horizontal" : "none");
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        if (WindowSize is { } size)
        {
            store.SetInt(WidthKey, size.Width);
            store.SetInt(HeightKey, size.Height);
        }
        if (WindowPosition is { } position)
        {
            store.SetInt(XKey, position.X);
            store.SetInt(YKey, position.Y);
        }
        store.SetFloat(VolumeKey, MasterVolume);
        SaveOptions(store);
        store.Save();
    }

    /// <summary>Writes what the options screen changes (not the window's geometry), without saving the store.</summary>
    public void SaveOptions(PreferenceStore store)
    {
        store.SetFloat(SensitivityKey, MouseSensitivity);
        store.SetString(InvertKey, Invert == LookInversion.Horizontal ? "horizontal" : "none");
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        store.SetFloat(VolumeKey, MasterVolume);
        store.SetFloat(EffectsVolumeKey, EffectsVolume);
        store.SetFloat(MusicVolumeKey, MusicVolume);
        store.SetInt(VsyncKey, Vsync ? 1 : 0);
        store.SetInt(MsaaKey, Msaa ? 1 : 0);
        store.SetInt(ShadowsKey, Shadows ? 1 : 0);
        store.SetInt(FieldOfViewKey, FieldOfView);
        store.SetString(KeyBindingsKey, Keys.ToString());
    }

    private readonly struct Reader(PreferenceStore store, Logger log)
    {
        public float? Float(string key, float min, float max)
        {
            if (!store.HasKey(key)) return null;
            var value = store.GetFloat(key, float.NaN);
            // A whole number written by hand reads as a number too.
            if (float.IsNaN(value) && store.GetInt(key, int.MinValue) is var whole and not int.MinValue) value = whole;
            if (value >= min && value <= max) return value;
            return Damaged(key, string.Format(CultureInfo.InvariantCulture, "a number from {0} to {1}", min, max));
        }

        public int? Int(string key, int min, int max)
        {
            if (!store.HasKey(key)) return null;
            var value = store.GetInt(key, int.MinValue);
            if (value != int.MinValue && value >= min && value <= max) return value;
            Damaged(key, $"a whole number from {min} to {max}");
            return null;
        }

        public LookInversion Inversion(string key)
        {
            if (!store.HasKey(key)) return LookInversion.None;
            switch (store.GetString(key, "").Trim().ToLowerInvariant())
            {
                case "none": return LookInversion.None;
                case "horizontal": return LookInversion.Horizontal;
                default:
                    Damaged(key, "\"none\" or \"horizontal\"");
                    return LookInversion.None;
            }
        }

        public KeyBindings Bindings(string key)
        {
            if (!store.HasKey(key)) return KeyBindings.Default;
            if (KeyBindings.Parse(store.GetString(key, ""), out var problem) is { } bindings) return bindings;
            log.Write(LogLevel.Warning, $"The stored setting {key} can't be used ({problem}); using the default keys.");
            return KeyBindings.Default;
        }

        private float? Damaged(string key, string expected)
        {
            log.Write(LogLevel.Warning, $"The stored setting {key} is not {expected}; using its default.");
            return null;
        }
    }
}
