using TALMOR;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Services;

/// <summary>The shipped menu's settings panel: sound, links and sharing.</summary>
[Collection("Engine")]
public sealed class SettingsTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);

    public SettingsTests()
    {
        GameContent.Register(_world.Engine);
        _world.Runner.Load(SceneNames.MenuScene);
        _world.Frames(2);
    }

    public void Dispose() => _world.Dispose();

    private static SettingsManager Settings => Objects.FindAll<SettingsManager>(includeInactive: true).Single();

    private static Button ButtonNamed(string name) => Objects.FindAll<Button>(includeInactive: true).Single(b => b.Owner.Name == name);

    private PlatformServices Services => PlatformServices.Of(_world.Engine);

    private void OpenPanel()
    {
        Assert.True(UiInput.Click(ButtonNamed("Settings Button")));
        Assert.True(Objects.FindByName("Settings")!.ActiveSelf);
    }

    [Fact]
    public void A_first_start_plays_sound_and_stores_that_it_is_on()
    {
        Assert.False(AudioOutput.Paused);
        Assert.Equal("False", _world.StoreOnDisk().GetString(PlayerPrefsKey.SOUND, "absent"));
        OpenPanel();
        Assert.True(ButtonNamed("Sound On").Owner.ActiveSelf);
        Assert.False(ButtonNamed("Sound Off").Owner.ActiveSelf);
    }

    [Fact]
    public void Sound_switched_off_stays_off_in_the_next_scene_and_after_a_restart_of_the_program()
    {
        OpenPanel();
        Assert.True(UiInput.Click(ButtonNamed("Sound On")));
        Assert.True(AudioOutput.Paused);
        Assert.True(ButtonNamed("Sound Off").Owner.ActiveSelf);
        Assert.False(ButtonNamed("Sound On").Owner.ActiveSelf);
        Assert.Equal("True", _world.StoreOnDisk().GetString(PlayerPrefsKey.SOUND, "absent"));

        _world.Runner.Load(SceneNames.GameScene);
        _world.Frames(2);
        Assert.True(AudioOutput.Paused);

        _world.Engine.Quit();
        using var restarted = new HeadlessRunner(_world.Folder);
        StaticResets.ResetAll();
        GameContent.Register(restarted.Engine);
        restarted.Load(SceneNames.MenuScene).Frames(2);
        Assert.True(AudioOutput.Paused);
        Assert.True(ButtonNamed("Sound Off").Owner.ActiveSelf);
        Assert.False(ButtonNamed("Sound On").Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, "android")]
    [InlineData(RuntimePlatform.Windows, "android")]
    [InlineData(RuntimePlatform.Android, "android")]
    [InlineData(RuntimePlatform.MacOS, "apple")]
    [InlineData(RuntimePlatform.IPhone, "apple")]
    public void The_links_open_this_platforms_addresses_and_are_logged_as_opened(RuntimePlatform platform, string store)
    {
        var opener = new RecordingUrlOpener();
        Services.UrlOpener = opener;
        Services.Platform = platform;
        OpenPanel();
        Assert.True(UiInput.Click(ButtonNamed("More Games")));
        Assert.True(UiInput.Click(ButtonNamed("Privacy Policy")));
        var settings = BuildSettings.Placeholder;
        var expected = store == "apple"
            ? new[] { settings.MoreGamesAppleUrl, settings.PrivacyPolicyAppleUrl }
            : new[] { settings.MoreGamesAndroidUrl, settings.PrivacyPolicyAndroidUrl };
        Assert.Equal(expected, opener.Opened.Select(u => u.AbsoluteUri));
        Assert.Contains($"Opened {expected[0]}", _world.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("--help")]
    public void An_address_that_is_not_plain_http_or_https_is_never_opened(string address)
    {
        var opener = new RecordingUrlOpener();
        Services.UrlOpener = opener;
        Services.Platform = RuntimePlatform.Linux;
        Settings.androidStoreUrl = address;
        Settings.MoreGames();
        Assert.Empty(opener.Opened);
        Assert.Contains(_world.Messages(LogLevel.Warning), m => m.Contains("not an http or https address"));
    }

    [Fact]
    public void Sharing_writes_the_picture_into_the_data_folder_puts_the_text_on_the_clipboard_and_says_so()
    {
        var clipboard = new MemoryClipboard();
        Services.Clipboard = clipboard;
        Services.ShareSheet = new ClipboardShareSheet(clipboard);
        OpenPanel();
        var picture = Path.Combine(_world.Folder, BuildSettings.Placeholder.SharePictureFileName);

        Assert.True(UiInput.Click(ButtonNamed("Share")));
        Assert.True(File.Exists(picture));
        var written = File.ReadAllBytes(picture);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], written.Take(4));
        File.Delete(picture);
        Assert.True(UiInput.Click(ButtonNamed("Share")));
        Assert.Equal(written, File.ReadAllBytes(picture));
        Assert.Single(Directory.GetFiles(_world.Folder, "*.png"));

        var settings = BuildSettings.Placeholder;
        Assert.Equal(["Hey, Guys, Check this game out. ", " For Android : ", settings.ShareAndroidUrl, " For IOS : ", settings.ShareIosUrl], clipboard.Text!.Split('\n'));
        Assert.Contains(Objects.FindAll<Alert>(), a => a.alertText!.Text == ClipboardShareSheet.Notice);
    }

    private static string[] AlertTexts => Objects.FindAll<Alert>().Select(a => a.alertText!.Text).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_the_system_cannot_open_says_so_in_an_alert_whether_it_fails_at_once_or_a_moment_later(bool late)
    {
        var opener = new FailingOpener(late);
        Services.UrlOpener = opener;
        OpenPanel();
        Assert.True(UiInput.Click(ButtonNamed("More Games")));
        if (late)
        {
            Assert.Empty(AlertTexts);
            opener.Failures.Enqueue(opener.Tried[0]);
        }
        _world.Frames(2);
        Assert.Equal([SettingsManager.LinkFailed], AlertTexts);

        Assert.True(UiInput.Click(ButtonNamed("Privacy Policy")));
        if (late) opener.Failures.Enqueue(opener.Tried[1]);
        _world.Frames(2);
        Assert.Equal(2, AlertTexts.Count(t => t == SettingsManager.LinkFailed));
        Assert.Equal(2, _world.Messages(LogLevel.Warning).Count(m => m.Contains("couldn't be opened")));
    }

    [Fact]
    public void A_share_picture_that_cannot_be_written_says_so_in_an_alert_and_copies_nothing()
    {
        var clipboard = new MemoryClipboard();
        Services.Clipboard = clipboard;
        Services.ShareSheet = new ClipboardShareSheet(clipboard);
        // A folder in the picture's place: the file can't be written.
        Directory.CreateDirectory(Path.Combine(_world.Folder, BuildSettings.Placeholder.SharePictureFileName));
        OpenPanel();

        Assert.True(UiInput.Click(ButtonNamed("Share")));
        _world.Frames(1);
        Assert.Null(clipboard.Text);
        Assert.Equal([SettingsManager.PictureFailed], AlertTexts);
    }

    private sealed class FailingOpener(bool late) : IUrlOpener, ILateUrlFailures
    {
        public List<Uri> Tried { get; } = new();
        public Queue<Uri> Failures { get; } = new();

        public bool Open(Uri address)
        {
            Tried.Add(address);
            return late;
        }

        public bool TryTakeFailure([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? address) => Failures.TryDequeue(out address);
    }

    [Fact]
    public void A_link_planted_at_the_share_pictures_name_is_replaced_and_what_it_points_at_is_untouched()
    {
        if (!OperatingSystem.IsLinux()) return;
        var outside = Directory.CreateTempSubdirectory("duskhand-outside-").FullName;
        try
        {
            var victim = Path.Combine(outside, "victim.txt");
            File.WriteAllText(victim, "keep me");
            var picture = Path.Combine(_world.Folder, BuildSettings.Placeholder.SharePictureFileName);
            File.CreateSymbolicLink(picture, victim);
            Services.ShareSheet = new ClipboardShareSheet(new MemoryClipboard());
            OpenPanel();

            Assert.True(UiInput.Click(ButtonNamed("Share")));

            Assert.Equal("keep me", File.ReadAllText(victim));
            Assert.Null(new FileInfo(picture).LinkTarget);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(picture).Take(4));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("pictures/share.png")]
    [InlineData("/tmp/share.png")]
    public void A_share_picture_name_with_a_path_is_refused_at_start_and_never_written(string name)
    {
        var settings = BuildSettings.Placeholder with { SharePictureFileName = name };
        Assert.Contains(settings.Validate(), p => p.Setting == nameof(BuildSettings.SharePictureFileName));

        BuildSettings.Install(_world.Engine, settings);
        var clipboard = new MemoryClipboard();
        Services.Clipboard = clipboard;
        Services.ShareSheet = new ClipboardShareSheet(clipboard);
        Settings.Share();
        Assert.Null(clipboard.Text);
        Assert.Empty(Directory.GetFiles(_world.Folder, "*.png", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(_world.Folder, name))));
    }
}
