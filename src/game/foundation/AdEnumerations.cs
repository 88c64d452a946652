/// <summary>What a rewarded advertisement pays.</summary>
public enum RewardID
{
    WatchAndEarn = 0,
    ExtraRewards = 1,
    Revive = 2,
    OpenGift = 3,
}

/// <summary>What follows an interstitial advertisement.</summary>
public enum InterstitialID
{
    Home = 0,
    Restart = 1,
    Next = 2,
}
