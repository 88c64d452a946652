using Duskhand.Platform.Services;
using Duskhand.Platform.UI;

namespace TALMOR;

/// <summary>
/// The hidden developer login: holding the hidden area for 5 seconds of game time in all (the presses add up) opens the
/// password panel; the right password switches developer mode on, the off button switches it off. The password is
/// checked against the salted hash supplied with the build, in fixed time and on another thread, and is never logged,
/// kept or recorded. Nothing about developer mode is stored: each scene starts with it off, and leaving the scene
/// switches it off.
/// </summary>
public class DeveloperOptions : Behaviour
{
    public const float _delay = 5f;

    private static readonly Action<bool> Nothing = static _ => { };

    /// <summary>Raised with true when developer mode goes on, with false when it goes off.</summary>
    public static event Action<bool> OnSwitchedDevMode = Nothing;

    static DeveloperOptions() => StaticResets.Register(static () => OnSwitchedDevMode = Nothing);

    // Set in the scene.
    internal SceneObject? _loginPanel;
    internal SceneObject? _devModeOffButton;
    internal InputField? _passwordInputField;

    [NonSerialized] internal float _timer;
    [NonSerialized] internal bool _isLogin;

    /// <summary>True while the hidden area is pressed.</summary>
    public bool IsDown { get; set; }

    /// <summary>The hidden area's press.</summary>
    public void PressArea() => IsDown = true;

    /// <summary>The hidden area's release.</summary>
    public void ReleaseArea() => IsDown = false;

    public bool IsDeveloperMode => _devModeOffButton.IsLive() && _devModeOffButton.ActiveSelf;

    /// <summary>Frames between a login press and its answer: the password is checked on another thread meanwhile.</summary>
    public const int CheckFrames = 30;

    /// <summary>The name a login's outcome is recorded under (a recording never holds the password itself).</summary>
    public const string LoginOutcome = "developer login";

    // The check under way: the slow salted hash runs off the frame, and its answer is taken a fixed number of frames
    // after the press, so a run (and its replay) sees the login succeed at the same frame however busy the machine is.
    [NonSerialized] private Task<bool>? _checking;
    [NonSerialized] private int _checkFramesLeft;

    // Developer mode lasts as long as the scene: when these options go, whatever shows for it goes with them.
    [NonSerialized] private bool _developerMode;

    /// <summary>True from a login press until its answer is in.</summary>
    public bool IsChecking => _checking is not null;

    protected override void OnDestroyed()
    {
        if (!_developerMode) return;
        _developerMode = false;
        OnSwitchedDevMode(false);
    }

    protected override void OnFrame()
    {
        if (_checking is not null && --_checkFramesLeft <= 0) FinishCheck();
        if (_isLogin || !IsDown) return;
        _timer += GameTime.DeltaTime;
        if (_timer < _delay) return;
        IsDown = false;
        _timer = 0;
        if (_loginPanel.IsLive()) _loginPanel.SetActive(true);
        _isLogin = true;
        if (_passwordInputField.IsLive()) _passwordInputField.Focus();
    }

    public void OnLoginButtonClick()
    {
        if (!_passwordInputField.IsLive() || _checking is not null) return;
        var candidate = _passwordInputField.Text;
        var settings = BuildSettings.Of(Engine.Require);
        _passwordInputField.Clear();
        _checking = Task.Run(() => settings.IsDeveloperPassword(candidate));
        _checkFramesLeft = CheckFrames;
    }

    private void FinishCheck()
    {
        var checking = _checking!;
        _checking = null;
        // A replay has no password to check: the recorded outcome stands in for it.
        if (!Engine.Require.Input.Outcome(LoginOutcome, checking.GetAwaiter().GetResult())) return;
        _developerMode = true;
        OnSwitchedDevMode(true);
        if (_loginPanel.IsLive()) _loginPanel.SetActive(false);
        if (_devModeOffButton.IsLive()) _devModeOffButton.SetActive(true);
    }

    public void OnCancelButtonClick()
    {
        if (_passwordInputField.IsLive()) _passwordInputField.Clear();
        if (_loginPanel.IsLive()) _loginPanel.SetActive(false);
        _isLogin = false;
    }

    public void SwitchOffDeveloperMode()
    {
        _developerMode = false;
        OnSwitchedDevMode(false);
        _isLogin = false;
        if (_devModeOffButton.IsLive()) _devModeOffButton.SetActive(false);
    }
}
