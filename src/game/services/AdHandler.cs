/// <summary>Lets a button ask for an ad by the number of its id (a fixed argument set in the scene).</summary>
public class AdHandler : Behaviour
{
    public void ShowInsterstitial(int ID) => AdManager.Instance.ShowInterstitial((InterstitialID)ID);

    public void ShowRewarded(int ID) => AdManager.Instance.ShowRewardedAd((RewardID)ID);
}
