using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

public sealed partial class AutoplayBot
{
    private WeaponButton[] _offers = [];

    private void SurveyOffers() => _offers = Objects.FindAll<WeaponButton>(includeInactive: true);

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
