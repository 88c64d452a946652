namespace TALMOR.Duskhand;

/// <summary>
/// The end screens' buttons, through the advertisements: NEXT LEVEL and HOME ask for the interstitial (`Next`, `Home`),
/// RESTART for `Restart`, REVIVE and the extra reward for the rewarded ad. When no interstitial shows (none is loaded,
/// or the last one closed 15 s ago or less) the button goes where the interstitial's close would have gone, so the player
/// is never left on the screen. While an ad is up, a reward is on its way or a scene switch is under way, a press does
/// nothing: a second press of the same key can't skip a level or show a second ad.
/// </summary>
public class EndScreenAds : Behaviour
{
    public void Next() => Interstitial(InterstitialID.Next);

    public void Home() => Interstitial(InterstitialID.Home);

    public void Restart() => Interstitial(InterstitialID.Restart);

    public void Revive() => Rewarded(RewardID.Revive);

    public void ExtraRewards() => Rewarded(RewardID.ExtraRewards);

    /// <summary>True while a press must wait.</summary>
    public static bool Busy =>
        AdManager.Instance.IsBusy || (Objects.FindFirst<LevelManager>() is { } manager && manager.IsSwitching);

    private static void Interstitial(InterstitialID id)
    {
        if (Busy) return;
        if (AdManager.Instance.TryShowInterstitial(id)) return;
        AdManager.Navigate(id);
    }

    private static void Rewarded(RewardID id)
    {
        if (Busy) return;
        AdManager.Instance.ShowRewardedAd(id);
    }
}
