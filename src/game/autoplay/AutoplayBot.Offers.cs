using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

public sealed partial class AutoplayBot
{
    /// <summary>Seconds the bot watches the unlock bar move on the level-complete screen before it goes on.</summary>
    private const float UnlockWatchSeconds = 1.3f;

    /// <summary>Seconds the close button of a revealed weapon shows before the bot presses it.</summary>
    private const float CloseReadSeconds = 0.8f;

    private WeaponButton[] _offers = [];
    private Item? _unlockPanel;
    private double _endSeen = -1;
    private double _closeSeen = -1;

    private void SurveyOffers()
    {
        _offers = Objects.FindAll<WeaponButton>(includeInactive: true);
        _unlockPanel = Objects.FindAll<Item>(includeInactive: true).FirstOrDefault();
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

    /// <summary>
    /// On the start screen, buys a weapon offered for diamonds when the balance covers its price, as a player saving up
    /// would; the offer that costs most among those it can pay for, claws aside. False when there is none to buy.
    /// </summary>
    private bool BuyAffordableWeapon()
    {
        var data = PlayerData.Instance;
        var selection = Objects.FindFirst<WeaponSelection>();
        if (data is null || selection is null) return false;
        WeaponButton? best = null;
        var bestPrice = -1f;
        for (var i = 0; i < _offers.Length; i++)
        {
            var offer = _offers[i];
            if (!offer.IsLive() || !offer.Owner.ActiveInHierarchy || offer.Method != WeaponSelectionMethod.Diamonds) continue;
            // The claws' slashes leave the hands steeply up or down and seldom meet an enemy: not worth the diamonds.
            if (offer.WeaponIndex == (int)Weapons.Claws) continue;
            var price = selection.PriceOf(offer.WeaponIndex);
            if (price > data.Currency || price <= bestPrice) continue;
            best = offer;
            bestPrice = price;
        }
        return best is not null && best.Get<Button>() is { } button && UiInput.Click(button);
    }
}
