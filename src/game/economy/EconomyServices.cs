namespace TALMOR.Duskhand;

/// <summary>
/// Where the weapon offers and the unlocked-item panel reach the advertisement and alert services: the rewarded
/// advertisement whose reward takes a weapon as a gift, and the short on-screen alert.
/// </summary>
internal static class EconomyServices
{
    /// <summary>Asks for the rewarded advertisement that pays <see cref="RewardID.OpenGift"/>.</summary>
    public static void ShowGiftAdvertisement() =>
        // The advertisement service is not part of the game yet; until it is, the gift can't be taken.
        Log.Warning($"No rewarded advertisement can be shown for {RewardID.OpenGift}: the advertisement service is not connected.");

    /// <summary>Shows <paramref name="text"/> as a short alert.</summary>
    public static void Alert(string text) =>
        // The alert service is not part of the game yet; until it is, the alert goes to the log.
        Log.Info($"Alert: {text}");
}
