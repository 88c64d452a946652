namespace TALMOR.Duskhand;

/// <summary>
/// Where the weapon offers and the unlocked-item panel reach the advertisement and alert services: the rewarded
/// advertisement whose reward takes a weapon as a gift, and the short on-screen alert.
/// </summary>
internal static class EconomyServices
{
    /// <summary>Asks for the rewarded advertisement that pays <see cref="RewardID.OpenGift"/>.</summary>
    public static void ShowGiftAdvertisement() => AdManager.Instance.ShowRewardedAd(RewardID.OpenGift);

    /// <summary>Shows <paramref name="text"/> as a short alert.</summary>
    public static void Alert(string text) => AlertManager.Instance.Alert(text);
}
