/*
 * Runs the real menu scene with a known developer password and drives the login as a player would,
 * by holding the title and pressing buttons. OpenLogin must come before LogIn, which checks that
 * the answer arrives on its exact frame. _switches records the announcements of DeveloperOptions
 * in order, so tests can check both their values and their number. The last tests cover reuse of
 * alert objects and the rate shown by FPSCounter.
 */
using Duskhand.Platform;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;
using TALMOR;
using TALMOR.Duskhand;

namespace Game.Tests.Services;

/// <summary>The menu's hidden developer login, the alerts and the frame-rate counter.</summary>
[Collection("Engine")]
public sealed class DeveloperAndAlertTests : IDisposable
{
    private const string Password = "Dusk-dev-7";
    private readonly GameWorld _world = new(onDisk: true);
    private readonly List<bool> _switches = new();

    public DeveloperAndAlertTests()
    {
        // Installed before the menu loads, with few iterations so that the hash is ready well
        // within the frames that a login waits.
        BuildSettings.Install(_world.Engine, BuildSettings.Placeholder with { DeveloperPasswordHash = BuildSettings.HashPassword(Password, iterations: 10_000) });
        GameContent.Register(_world.Engine);
        _world.Runner.Load(SceneNames.MenuScene);
        _world.Frames(2);
        // Subscribed after the menu has loaded, so the list holds only what the test itself
        // causes.
        DeveloperOptions.OnSwitchedDevMode += _switches.Add;
    }

    public void Dispose() => _world.Dispose();

    private static DeveloperOptions Options => Objects.FindFirst<DeveloperOptions>()!;

    private static Button Title => Objects.FindByName("Title")!.Get<Button>()!;

    private static SceneObject Login => Objects.FindAll<DeveloperOptions>().Single()._loginPanel!;

    private static SceneObject Bar => Objects.FindAll<DeveloperOptions>().Single()._devModeOffButton!;

    private void Hold(double seconds)
    {
        Assert.True(UiInput.Press(Title));
        _world.Runner.Seconds(seconds);
        UiInput.Release(Title);
        _world.Frames(1);
    }

    /// <summary>
    /// Held time adds up over separate presses: 3 s leaves the panel closed, and 2.05 s more passes
    /// the 5 s in all.
    /// </summary>
    private void OpenLogin()
    {
        Hold(3);
        Assert.False(Login.ActiveSelf);
        Hold(2.05);
        Assert.True(Login.ActiveSelf);
    }

    [Fact]
    public void Holding_the_title_for_five_seconds_in_all_opens_the_login_and_further_holding_does_nothing()
    {
        OpenLogin();
        Assert.False(Options.IsDown);
        Assert.Equal(0, Options._timer);
        // Longer than a full opening hold, so a timer that still ran behind the open panel would
        // show up in the next check.
        Hold(6);
        Assert.Equal(0, Options._timer);
        Assert.Empty(_switches);
    }

    [Fact]
    public void The_right_password_switches_developer_mode_on_and_the_bar_switches_it_off_each_announced_once()
    {
        OpenLogin();
        var field = Login.GetInChildren<InputField>()!;
        field.Text = "wrong";
        Assert.True(UiInput.Click(Objects.FindByName("Login")!.Get<Button>()!));
        // The field is emptied on the press itself, before the answer is known, so a wrong
        // password does not stay on screen.
        Assert.Equal("", field.Text);
        _world.Frames(DeveloperOptions.CheckFrames);
        Assert.True(Login.ActiveSelf);
        Assert.Empty(_switches);

        LogIn(field);
        Assert.Equal([true], _switches);
        Assert.Equal("", field.Text);
        Assert.False(Login.ActiveSelf);
        Assert.True(Bar.ActiveSelf);
        Assert.True(Objects.FindByName("Seconds")!.ActiveSelf, "the game timer's seconds show in developer mode");
        // Searches the whole log, since the password must not be written there on a failed or a
        // successful login.
        Assert.DoesNotContain(_world.Runner.Lines, l => l.Message.Contains(Password));

        // Gives the counter in the bar, which has only just appeared, time to finish a
        // measurement.
        _world.Runner.Seconds(1.2);
        Assert.InRange(Bar.GetInChildren<FPSCounter>()!.CurrentFps, 55, 65);
        Assert.True(UiInput.Click(Objects.FindByName("Debug Overlay")!.Get<Button>()!));
        Assert.True(PlatformServices.Of(_world.Engine).DebugOverlay);

        Assert.True(UiInput.Click(Objects.FindByName("Developer Mode Off")!.Get<Button>()!));
        Assert.Equal([true, false], _switches);
        Assert.False(Bar.ActiveSelf);
        Assert.False(Options._isLogin);
    }

    private void LogIn(InputField field)
    {
        field.Text = Password;
        Assert.True(UiInput.Click(Objects.FindByName("Login")!.Get<Button>()!));
        // The answer comes a fixed number of frames after the press, never sooner, however fast the check was.
        _world.Frames(DeveloperOptions.CheckFrames - 1);
        // Also makes this helper usable only while no switch has been recorded, so a test can call
        // it once, for its first login.
        Assert.Empty(_switches);
        _world.Frames(1);
    }

    [Fact]
    public void The_password_is_checked_off_the_frame_and_leaving_the_scene_ends_developer_mode_with_its_seconds()
    {
        // The slowest hash the settings allow: pressing the button must not wait for it.
        BuildSettings.Install(_world.Engine, BuildSettings.Placeholder with { DeveloperPasswordHash = BuildSettings.HashPassword(Password, iterations: 1_000_000) });
        OpenLogin();
        var field = Login.GetInChildren<InputField>()!;
        field.Text = Password;
        // The limit is in real time and spans the press and one frame. A million iterations run
        // inside either would be likely to exceed 100 ms.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(UiInput.Click(Objects.FindByName("Login")!.Get<Button>()!));
        _world.Frames(1);
        Assert.InRange(watch.Elapsed.TotalMilliseconds, 0, 100);
        Assert.True(Options.IsChecking);
        _world.Frames(DeveloperOptions.CheckFrames);
        Assert.Equal([true], _switches);
        // Kept from before the load, so that the later checks look at this same object and not at
        // one built by the new scene.
        var seconds = Objects.FindByName("Seconds")!;
        Assert.True(seconds.ActiveSelf);

        _world.Runner.Load(SceneNames.MenuScene);
        _world.Frames(2);
        // Nobody pressed the off button. The false comes from leaving the scene, and is announced
        // once.
        Assert.Equal([true, false], _switches);
        Assert.True(seconds.IsLive(), "the seconds belong to the game timer, which lives on");
        Assert.False(seconds.ActiveSelf, "the seconds go with developer mode");
    }

    [Fact]
    public void Cancelling_the_login_announces_nothing_and_a_new_hold_opens_it_again()
    {
        OpenLogin();
        Assert.True(UiInput.Click(Objects.FindByName("Cancel")!.Get<Button>()!));
        Assert.False(Login.ActiveSelf);
        Assert.Empty(_switches);
        // One hold of the full length is needed after a cancel, and it is enough.
        Hold(5.05);
        Assert.True(Login.ActiveSelf);
    }

    [Fact]
    public void Alerts_shown_while_the_oldest_still_plays_get_new_objects_and_a_finished_one_is_reused()
    {
        var alerts = AlertManager.Instance;
        alerts.Alert("one");
        alerts.Alert("two");
        alerts.Alert("three");
        // None of the three has finished, so each needs an object of its own.
        Assert.Equal(3, alerts.AlertObjects);
        _world.Runner.Seconds(AlertContent.Seconds + 0.1);
        alerts.Alert("four");
        Assert.Equal(3, alerts.AlertObjects);
        var texts = Objects.FindAll<Alert>().Select(a => a.alertText!.Text).ToArray();
        // The new text sits in the first place, so it was the oldest object that was reused, and
        // the other two keep their old texts.
        Assert.Equal(["FOUR", "TWO", "THREE"], texts);
    }

    [Fact]
    public void The_frame_counter_publishes_the_rate_it_measured_even_after_a_stall()
    {
        var counter = new SceneObject("Counter").Add<FPSCounter>();
        var label = counter.Owner.Add<TextLabel>();
        // The cast gives access to FrameSeconds, which the test changes in mid-run to make a
        // single long frame.
        var clock = (FixedFrameClock)_world.Engine.Options.Clock;
        _world.Runner.Seconds(2);
        Assert.Equal(60, counter.CurrentFps);
        Assert.Equal("60 FPS", label.Text);

        // The period that held a 2-second frame really ran at a few frames a second: that is what shows, not a burst.
        clock.FrameSeconds = 2;
        _world.Frames(1);
        clock.FrameSeconds = 1.0 / 60;
        var afterStall = counter.CurrentFps;
        // As an example, 30 normal frames and the long one are 31 frames in 2.5 s, about 12 a
        // second.
        Assert.InRange(afterStall, 1, 29);
        _world.Frames(5);
        // Five normal frames last under 0.1 s, too short to finish a new period, so the slow
        // figure must still stand. After 0.6 s more, a period without the stall has ended and 60
        // returns.
        Assert.Equal(afterStall, counter.CurrentFps);
        _world.Runner.Seconds(0.6);
        Assert.Equal(60, counter.CurrentFps);
    }
}
