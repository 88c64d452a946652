using System.Collections;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Tweens;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The unlocked-item panel of the level-complete screen, on the object that carries the item's picture. Each step
/// moves the stored progress 50 points (0 → 50 → 100) with the slider and its label; the step that reaches 100
/// counts one more unlocked weapon and, once its animation ends, resets the progress and reveals the item: the
/// burst, a punch of the holder, the picture sliding into it, the take button and, 2 seconds later, the close button.
/// </summary>
public class Item : Singleton<Item>
{
    /// <summary>The progress label: "PROGRESS: " and the whole per cent.</summary>
    public const string ProgressFormat = "PROGRESS: {0}%";

    private const int Step = 50;
    private const int Full = 100;
    private const int MaxUnlockedWeapons = 4;
    private const float ProgressSeconds = 1f;
    private const float PunchSeconds = 1f;
    private const float SlideSeconds = 0.25f;
    private const float CloseButtonDelaySeconds = 2f;
    private static readonly Vector3 HeldPosition = new(4, 4, 4);

    // Set in the scene.
    internal Button? _weaponUnlockButton;
    internal Button? _closeButton;
    internal ParticleSystem? _backgroundParticles;
    internal SceneObject? _itemHolder;
    internal Slider? _itemProgressSlider;
    internal Image? _backgroundImage;
    internal Image? _fillImage;
    internal TextLabel? _progressText;

    [NonSerialized] internal Transform? oldParent;
    [NonSerialized] internal Vector3 _startPosition;

    /// <summary>Shows <paramref name="value"/> as the item: its silhouette and its fill.</summary>
    public Sprite? SetWeaponSprite
    {
        set
        {
            if (_fillImage.IsLive()) _fillImage.Sprite = value;
            if (_backgroundImage.IsLive()) _backgroundImage.Sprite = value;
        }
    }

    // Replaces the utility singleton's step: the panel is never kept across loads and has no creation hook.
    protected override void OnCreate()
    {
        if (_itemProgressSlider.IsLive())
        {
            _itemProgressSlider.MinValue = 0;
            _itemProgressSlider.MaxValue = Full;
            _itemProgressSlider.Value = 0;
        }
        _startPosition = Transform.LocalPosition;
        oldParent = Transform.Parent;
    }

    /// <summary>One progress step: 50 → 100 completes the bar; any other stored value steps to 50, never downwards.</summary>
    public void UnlockItem()
    {
        if (_itemProgressSlider.IsLive()) _itemProgressSlider.Show();
        if (_progressText.IsLive()) _progressText.Show();
        // A damaged or hand-edited value beyond the bar's ends reads as the nearer end.
        var oldValue = PlayerPrefs.GetIntWithin(PlayerPrefsKey.ITEM_PROGRESS, 0, 0, Full);
        var newValue = oldValue == Step ? Full : Step;
        PlayerPrefs.SetInt(PlayerPrefsKey.ITEM_PROGRESS, newValue);
        // A bar left full (the level was left before its reveal) or beyond half starts a new bar: it fills up from
        // empty rather than running backwards to half.
        var shownFrom = oldValue > Step ? 0 : oldValue;
        if (_itemProgressSlider.IsLive()) _itemProgressSlider.Value = shownFrom;
        if (oldValue == Step)
        {
            var unlocked = PlayerPrefs.GetIntWithin(PlayerPrefsKey.UNLOCKED_WEAPONS, 0, 0, MaxUnlockedWeapons);
            PlayerPrefs.SetInt(PlayerPrefsKey.UNLOCKED_WEAPONS, PlayerPrefs.AddWithin(unlocked, 1, 0, MaxUnlockedWeapons));
        }
        Tween.ValueTo(Owner, shownFrom, newValue, ProgressSeconds, new TweenOptions
        {
            Ease = EaseType.Linear,
            OnUpdate = nameof(UpdateProgress),
            OnComplete = nameof(CheckForItemUnlocked),
        });
    }

    /// <summary>Bound in the gift reward: the picture goes back where it was created and the holder hides.</summary>
    public void CloseUnlockedItemPanel()
    {
        Transform.SetParent(oldParent, keepWorldPlacement: true);
        Transform.LocalPosition = _startPosition;
        if (_itemHolder.IsLive()) _itemHolder.Hide();
    }

    /// <summary>Puts the panel back under the "Canvas" at its creation place and size.</summary>
    public void ResetItemSlider()
    {
        Transform.SetParent(Objects.FindByName("Canvas")?.Transform, keepWorldPlacement: true);
        Transform.LocalPosition = _startPosition;
        Transform.LocalScale = Vector3.One;
    }

    [CalledByName]
    internal void UpdateProgress(float newValue)
    {
        if (_progressText.IsLive()) _progressText.SetFormat(ProgressFormat, (int)newValue);
        if (_itemProgressSlider.IsLive()) _itemProgressSlider.Value = newValue;
    }

    [CalledByName]
    internal void CheckForItemUnlocked()
    {
        if (!_itemProgressSlider.IsLive() || _itemProgressSlider.Value != Full) return;
        PlayerPrefs.SetInt(PlayerPrefsKey.ITEM_PROGRESS, 0);
        UnlockItemOnCompleteProgress();
    }

    private void UnlockItemOnCompleteProgress()
    {
        if (_backgroundParticles.IsLive())
        {
            _backgroundParticles.Owner.Show();
            _backgroundParticles.Play();
        }
        if (!_itemHolder.IsLive()) return;
        _itemHolder.Show();
        Tween.PunchScale(_itemHolder, new Vector3(1, 1, 0), PunchSeconds, new TweenOptions
        {
            OnComplete = nameof(ChangeWeaponPosition),
            OnCompleteTarget = Owner,
        });
    }

    [CalledByName]
    internal void ChangeWeaponPosition()
    {
        if (_itemHolder.IsLive())
        {
            Transform.SetParent(_itemHolder.Transform, keepWorldPlacement: true);
            // First among the holder's children, so it draws beneath the buttons.
            Transform.SetAsFirstSibling();
        }
        if (_progressText.IsLive()) _progressText.Hide();
        Tween.MoveTo(Owner, HeldPosition, SlideSeconds, new TweenOptions { Ease = EaseType.Linear, IsLocal = true });
        StartRoutine(AfterItemUnlocked());
    }

    private IEnumerator AfterItemUnlocked()
    {
        if (_weaponUnlockButton.IsLive()) _weaponUnlockButton.Show();
        yield return new WaitSeconds(CloseButtonDelaySeconds);
        if (_closeButton.IsLive()) _closeButton.Show();
    }
}
