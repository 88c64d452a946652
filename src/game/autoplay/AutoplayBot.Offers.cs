using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

public sealed partial class AutoplayBot
{
    /// <summary>Seconds the bot watches the unlock bar move on the level-complete screen before it goes on.</summary>
    private const float UnlockWatchSeconds = 1.3f;

    /// <summary>Seconds the close button of a revealed weapon shows before the bot presses it.</summary>
    private const float CloseReadSeconds = 0.8f;

    private WeaponButton[] _offers = [];
    private readonly List<WeaponButton> _surveyedOffers = new();
    private readonly List<Item> _surveyedItems = new();
    private Item? _unlockPanel;
    private double _endSeen = -1;
    private double _closeSeen = -1;

    private void SurveyOffers()
    {
        _offers = _surveyedOffers.ToArray();
        _unlockPanel = _surveyedItems.Count > 0 ? _surveyedItems[0] : null;
        _endSeen = -1;
        _closeSeen = -1;
    }

    /// <summary>
    /// True while the bot is still busy with the unlock progress on the level-complete screen: it watches the bar
    /// move, and when the bar has revealed a weapon it waits for the close button and closes the panel.
    /// </summary>
    private bool BusyWithUnlockPanel()
    {
        if (_endSeen < 0) _endSeen = Now;
        if (Now - _endSeen < UnlockWatchSeconds) return true;
        var holder = _unlockPanel.IsLive() ? _unlockPanel._itemHolder : null;
        if (!holder.IsLive() || !holder.ActiveInHierarchy) return false;
        if (!Shown(UnlockPanel.CloseName)) return true;
        if (_closeSeen < 0) _closeSeen = Now;
        if (Now - _closeSeen >= CloseReadSeconds) Press(UnlockPanel.CloseName);
        return true;
    }

    /// <summary>Levels the bot has started with each weapon in this run.</summary>
    private readonly int[] _levelsWith = new int[4];

    /// <summary>
    /// On the start screen, either buys a weapon or presses PLAY. The weapon it wants is the one offered for diamonds
    /// that it has played least in this run (the dearest among equals); it buys it when its diamonds cover
    /// the price and otherwise saves up and plays on with the weapon held, so a long run goes through the weapons.
    /// </summary>
    private void StartLevel()
    {
        var data = PlayerData.Instance;
        if (data is null) return;
        var wanted = WantedOffer(data);
        var started = wanted is not null && wanted.Get<Button>() is { } button ? UiInput.Click(button) : Press("Play");
        var held = data.SelectedWeaponIndex;
        if (started && held >= 0 && held < _levelsWith.Length) _levelsWith[held]++;
    }

    private WeaponButton? WantedOffer(PlayerData data)
    {
        var selection = Objects.FindFirst<WeaponSelection>();
        if (selection is null) return null;
        WeaponButton? best = null;
        for (var i = 0; i < _offers.Length; i++)
        {
            var offer = _offers[i];
            if (!offer.IsLive() || !offer.Owner.ActiveInHierarchy || offer.Method != WeaponSelectionMethod.Diamonds) continue;
            if (best is null || Prefers(offer, best, selection)) best = offer;
        }
        return best is not null && selection.PriceOf(best.WeaponIndex) <= data.Currency ? best : null;
    }

    private bool Prefers(WeaponButton offer, WeaponButton than, WeaponSelection selection)
    {
        var played = _levelsWith[offer.WeaponIndex];
        var otherPlayed = _levelsWith[than.WeaponIndex];
        if (played != otherPlayed) return played < otherPlayed;
        return selection.PriceOf(offer.WeaponIndex) > selection.PriceOf(than.WeaponIndex);
    }
}
