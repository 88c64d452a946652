using TALMOR;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The settings panel: the sound switch (remembered under "Sound", true while sound is off), the more-games and
/// privacy-policy links for this platform, and sharing the game with a picture and the store links. The stored sound
/// setting is applied whenever a scene with a settings panel starts.
/// </summary>
public class SettingsManager : Behaviour
{
    public const string shareMessageFormat = " \n For Android : \n{0}\n For IOS : \n{1}";

    /// <summary>Told the player when a link can't be opened in a browser.</summary>
    public const string LinkFailed = "COULDN'T OPEN THE BROWSER";

    /// <summary>Told the player when the share picture can't be written.</summary>
    public const string PictureFailed = "COULDN'T SAVE THE PICTURE";

    // Set in the scene; the addresses default to those supplied with the build.
    internal Button? soundOnButton;
    internal Button? soundOffButton;
    internal string androidStoreUrl = "";
    internal string appleStoreUrl = "";
    internal string _androidStoreUrl = "";
    internal string _appleStoreUrl = "";
    internal Sprite? shareImage;
    internal string url_share_android = "";
    internal string url_share_iOS = "";
    internal string shareMessage = "Hey, Guys, Check this game out.";

    protected override void OnCreate()
    {
        var settings = BuildSettings.Of(Engine.Require);
        if (androidStoreUrl.Length == 0) androidStoreUrl = settings.MoreGamesAndroidUrl;
        if (appleStoreUrl.Length == 0) appleStoreUrl = settings.MoreGamesAppleUrl;
        if (_androidStoreUrl.Length == 0) _androidStoreUrl = settings.PrivacyPolicyAndroidUrl;
        if (_appleStoreUrl.Length == 0) _appleStoreUrl = settings.PrivacyPolicyAppleUrl;
        if (url_share_android.Length == 0) url_share_android = settings.ShareAndroidUrl;
        if (url_share_iOS.Length == 0) url_share_iOS = settings.ShareIosUrl;
    }

    protected override void OnFirstFrame() => ToggleSound(PlayerPrefs.GetBool(PlayerPrefsKey.SOUND, false));

    // The system's opener may find out only after a moment that there is no browser.
    protected override void OnFrame()
    {
        if (Services.UrlOpener is ILateUrlFailures late && late.TryTakeFailure(out var address))
        {
            Log.Warning($"{address.AbsoluteUri} couldn't be opened: the system found no browser for it.");
            AlertManager.Instance.Alert(LinkFailed);
        }
    }

    /// <summary>True pauses all game audio; the choice is applied, mirrored on the buttons and stored.</summary>
    public void ToggleSound(bool isPause)
    {
        AudioOutput.Paused = isPause;
        ShowSoundState();
        PlayerPrefs.SetBool(PlayerPrefsKey.SOUND, AudioOutput.Paused);
    }

    /// <summary>Mirrors the sound switch on the two buttons, as other code (an ad closing, the host's menu) may have changed it.</summary>
    public void ShowSoundState()
    {
        var paused = AudioOutput.Paused;
        if (soundOnButton.IsLive()) soundOnButton.Owner.SetActive(!paused);
        if (soundOffButton.IsLive()) soundOffButton.Owner.SetActive(paused);
    }

    public void MoreGames() => Open(UsesAppleLinks ? appleStoreUrl : androidStoreUrl);

    public void PrivacyPolicy() => Open(UsesAppleLinks ? _appleStoreUrl : _androidStoreUrl);

    /// <summary>The share text: the message, then the Android and iOS store links on lines of their own.</summary>
    public string ShareText => (shareMessage + shareMessageFormat).Replace("{0}", url_share_android).Replace("{1}", url_share_iOS);

    public void Share()
    {
        var path = GetImagePath();
        if (path is null)
        {
            AlertManager.Instance.Alert(PictureFailed);
            return;
        }
        var notice = Services.ShareSheet.Share(new ShareRequest(path, ShareText));
        if (notice is not null) AlertManager.Instance.Alert(notice);
    }

    /// <summary>
    /// Writes the share picture as PNG under the configured plain file name in the data folder, over any earlier one
    /// (and over a link at that name, never through it), and returns its full path; null (logged) when there is no picture, no data folder, or the file can't be written.
    /// </summary>
    public string? GetImagePath()
    {
        var engine = Engine.Require;
        var name = BuildSettings.Of(engine).SharePictureFileName;
        if (engine.Options.DataDirectory is not { } folder)
        {
            Log.Warning("Sharing needs a data folder for the picture; this run keeps everything in memory.");
            return null;
        }
        if (shareImage is null)
        {
            Log.Warning("There is no share picture to share.");
            return null;
        }
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, name));
        // The name was checked at start; a name that still leads elsewhere is never written.
        if (Path.GetFileName(name) != name || !string.Equals(Path.GetDirectoryName(path), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            Log.Error("The share picture's file name is not a plain file name; nothing was written.");
            return null;
        }
        try
        {
            Directory.CreateDirectory(root);
            // Through a temporary file and a rename: a link planted at the name is replaced, never written through.
            SafeFile.WriteDurably(path, PictureFiles.EncodePng(shareImage));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The share picture couldn't be written to {path}: {e.Message}");
            return null;
        }
    }

    private static PlatformServices Services => PlatformServices.Of(Engine.Require);

    private static bool UsesAppleLinks => Services.UsesAppleLinks;

    private static void Open(string address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            Log.Warning("A link in the settings is not an http or https address, so it was not opened.");
            AlertManager.Instance.Alert(LinkFailed);
            return;
        }
        if (Services.UrlOpener.Open(uri)) return;
        Log.Warning($"{uri.AbsoluteUri} couldn't be opened.");
        AlertManager.Instance.Alert(LinkFailed);
    }
}
