using System.Globalization;
using Duskhand.Platform.Tweens;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// Shows the currency total in its label while enabled. A reward counts the shown number to the new total over
/// 2 seconds; any other change shows the total at once. It never reads the total itself: the label shows it after the
/// first change announced, which the level start makes.
/// </summary>
public class Currency : Behaviour
{
    private const float CountSeconds = 2f;

    /// <summary>Set in the scene: the label that shows the total.</summary>
    internal TextLabel? coinsText;

    [NonSerialized] private Action<int, bool>? _handler;

    protected override void OnEnabled() => PlayerData.OnCurrencyUpdated += _handler ??= PlayerData_OnCurrencyUpdated;

    protected override void OnDisabled()
    {
        if (_handler is not null) PlayerData.OnCurrencyUpdated -= _handler;
    }

    /// <summary>A change of the total to <paramref name="obj1"/>; <paramref name="obj2"/> tells whether to count to it.</summary>
    private void PlayerData_OnCurrencyUpdated(int obj1, bool obj2)
    {
        if (!coinsText.IsLive()) return;
        if (!obj2)
        {
            coinsText.SetNumber(obj1);
            return;
        }
        // An earlier count still running is left to run; the two then take turns on the label.
        var shown = int.TryParse(coinsText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
        Tween.ValueTo(Owner, shown, obj1, CountSeconds, new TweenOptions { OnUpdate = nameof(OnCurrencyUpdate) });
    }

    /// <summary>One step of a count: the label shows the value truncated toward zero.</summary>
    [CalledByName]
    internal void OnCurrencyUpdate(float newValue)
    {
        if (!coinsText.IsLive()) return;
        // A float next to the 32-bit limit rounds past it; the label stops at the limit rather than wrap to its negative.
        var whole = newValue >= int.MaxValue ? int.MaxValue : newValue <= int.MinValue ? int.MinValue : (int)newValue;
        coinsText.SetNumber(whole);
    }
}
