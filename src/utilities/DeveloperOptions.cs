using Duskhand.Platform.Services;
using Duskhand.Platform.UI;

namespace TALMOR;

/// <summary>
/// The hidden developer login: holding the hidden area for 5 seconds of game time in all (the presses add up) opens the
/// password panel; the right password switches developer mode on, the off button switches it off. The password is
/// checked against the salted hash supplied with the build, in fixed time, and is never logged or kept. Nothing about
/// developer mode is stored: each scene starts with it off.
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

    protected override void OnFrame()
    {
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
        if (!_passwordInputField.IsLive()) return;
        if (BuildSettings.Of(Engine.Require).IsDeveloperPassword(_passwordInputField.Text))
        {
            OnSwitchedDevMode(true);
            if (_loginPanel.IsLive()) _loginPanel.SetActive(false);
            if (_devModeOffButton.IsLive()) _devModeOffButton.SetActive(true);
        }
        _passwordInputField.Clear();
    }

    public void OnCancelButtonClick()
    {
        if (_passwordInputField.IsLive()) _passwordInputField.Clear();
        if (_loginPanel.IsLive()) _loginPanel.SetActive(false);
        _isLogin = false;
    }

    public void SwitchOffDeveloperMode()
    {
        OnSwitchedDevMode(false);
        _isLogin = false;
        if (_devModeOffButton.IsLive()) _devModeOffButton.SetActive(false);
    }
}
