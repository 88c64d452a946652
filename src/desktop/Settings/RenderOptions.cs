using Duskhand.Platform;

namespace Duskhand.Desktop.Settings;

/// <summary>
/// The stored picture options: vsync, 4× multisampling and the main light's shadows, each 1 (on, the default) or 0.
/// Vsync and multisampling are fixed when the window opens; shadows are read again every frame, so switching them in
/// the options shows at once. A stored value other than 0 or 1 falls back to on, and the log says so.
/// </summary>
internal sealed record RenderOptions(bool Vsync = true, bool Msaa = true, bool Shadows = true)
{
    public const string VsyncKey = "DesktopVsync";
    public const string MsaaKey = "DesktopMsaa";
    public const string ShadowsKey = "DesktopShadows";

    public static RenderOptions Load(PreferenceStore store, Logger log) =>
        new(Switch(store, log, VsyncKey), Switch(store, log, MsaaKey), Switch(store, log, ShadowsKey));

    /// <summary>Shadows as stored now: anything but 0 is on.</summary>
    public static bool ShadowsOn(PreferenceStore store) => store.GetInt(ShadowsKey, 1) != 0;

    private static bool Switch(PreferenceStore store, Logger log, string key)
    {
        if (!store.HasKey(key)) return true;
        var value = store.GetInt(key, int.MinValue);
        if (value is 0 or 1) return value == 1;
        log.Write(LogLevel.Warning, $"The stored setting {key} is not 0 or 1; using its default (on).");
        return true;
    }
}
