/*
 * Checks what rewarded cards pay out and when the rating card appears, by pressing the real
 * buttons in the game scene. Each test gets a fresh PlayWorld and enters through OpenLevel; stored
 * preferences and replaced services are set before that call, so that they are in place when the
 * level opens. Wins are forced by calling Victory, after which the tests step game time and look
 * at the review flow's shown card, the ad manager's ReviewInfo and the log.
 */
using Duskhand.Platform;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

/// <summary>The rewarded cards and the review card in the shipped game scene, with the house network in its ready mode.</summary>
[Collection("Engine")]
public sealed class RewardedPlayTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    private PlatformServices Services => PlatformServices.Of(_play.Engine);

    /// <summary>
    /// Goes in by way of the menu, as a player would, and ends on the game scene's start screen.
    /// The scene change is awaited because it need not happen in the frame of the click.
    /// </summary>
    private void OpenLevel()
    {
        _play.FromMenu();
        _play.Seconds(1);
        Assert.True(UiInput.Click(Objects.FindByName("Play")!.Get<Button>()!));
        Assert.True(_play.Until(() => _play.Engine.Scenes.ActiveName == SceneNames.GameScene, 3));
        _play.Seconds(1);
    }

    [Fact]
    public void The_free_weapon_offer_pays_its_gift_through_a_watched_rewarded_card_and_starts_play()
    {
        OpenLevel();
        var selection = Objects.FindFirst<WeaponSelection>()!;
        // The offer button's name ends in the position that carries the video offer, so it is
        // looked up from the selection and not fixed here.
        var offer = Objects.FindByName(StartScreen.OfferName + " " + selection.VideoPosition)!.Get<Button>()!;
        Assert.True(UiInput.Click(offer));
        // The reward is chosen at the click, before the card has been watched.
        Assert.Equal(RewardID.OpenGift, AdManager.Instance.SelectedID);
        _play.WatchRewardedAd();

        Assert.Equal(selection.SelectedWeaponIndex, _play.StoredInt(PlayerPrefsKey.WEAPON_INDEX));
        Assert.False(selection.mainPanel!.ActiveSelf);
        Assert.False(_play.Game.IsGameOver);
    }

    [Fact]
    public void A_revive_reward_while_the_level_is_in_play_or_won_does_nothing()
    {
        OpenLevel();
        var count = _play.Game.PlayCount;
        // Pays the reward directly, without a card, once before the win and once after it; neither
        // may raise the play count.
        RewardPayout.Pay(RewardID.Revive);
        Assert.Equal(count, _play.Game.PlayCount);
        _play.Game.Victory();
        RewardPayout.Pay(RewardID.Revive);
        Assert.True(_play.Game.IsGameOver);
        Assert.Equal(count, _play.Game.PlayCount);
        Assert.Equal(count, _play.StoredInt(PlayerPrefsKey.GAMEPLAY_COUNT));
    }

    [Fact]
    public void Winning_the_level_numbered_2_asks_for_a_rating_two_seconds_later_and_the_card_goes_when_dismissed()
    {
        // Opening the level adds one to the stored count, so 1 here makes this level number 2.
        PlayerPrefs.SetInt(PlayerPrefsKey.GAMEPLAY_COUNT, 1);
        OpenLevel();
        Assert.Equal(2, _play.Game.PlayCount);
        _play.Game.Victory();
        var review = (HouseReviewFlow)Services.Review;
        _play.Seconds(2);
        // At two seconds the request has already delivered its ReviewInfo but the card is not up;
        // it has to follow within one more second.
        Assert.Null(review.ShownCard);
        Assert.NotNull(AdManager.Instance.ReviewInfo);
        Assert.True(_play.Until(() => review.ShownCard is not null, 1));
        Assert.Contains("Showing Reviews now", _play.Messages(LogLevel.Info));

        var opener = new RecordingUrlOpener();
        // Swapped in before the click, so that the rate button's address goes to the recorder.
        Services.UrlOpener = opener;
        Assert.True(UiInput.Click(review.ShownCard!.RateButton!));
        _play.Frame();
        Assert.Null(review.ShownCard);
        Assert.Null(AdManager.Instance.ReviewInfo);
        Assert.Single(opener.Opened);
    }

    [Fact]
    public void A_rating_request_during_the_new_weapon_reveal_waits_until_the_reveal_is_closed_and_draws_its_stars_as_pictures()
    {
        PlayerPrefs.SetInt(PlayerPrefsKey.GAMEPLAY_COUNT, 1);
        // With this stored progress the win brings up the new weapon reveal.
        PlayerPrefs.SetInt(PlayerPrefsKey.ITEM_PROGRESS, 50);
        OpenLevel();
        _play.Game.Victory();
        var review = (HouseReviewFlow)Services.Review;
        Assert.True(_play.Until(() => Objects.FindByName(UnlockPanel.CloseName) is not null, 6), "the reveal offers its close button");
        _play.Seconds(1);
        // The log shows that the review was launched, while the missing card shows that it is
        // being held back behind the reveal.
        Assert.Contains("Showing Reviews now", _play.Messages(LogLevel.Info));
        Assert.Null(review.ShownCard);

        Assert.True(UiInput.Click(Objects.FindByName(UnlockPanel.CloseName)!.Get<Button>()!));
        Assert.True(_play.Until(() => review.ShownCard is not null, 0.5), "the rating card follows the closed reveal");

        var card = review.ShownCard!.Owner;
        var stars = card.Transform.Find("Panel")!.Find(HouseReviewCard.StarsName)!;
        // The count is checked first, since the loop below would pass on an empty row.
        Assert.Equal(HouseReviewCard.StarCount, stars.ChildCount);
        for (var i = 0; i < stars.ChildCount; i++) Assert.NotNull(stars.GetChild(i).Owner.Get<Image>()!.Sprite);
        Assert.DoesNotContain(card.GetAllInChildren<TextLabel>(), l => l.Text.Contains('*'));
        Assert.True(UiInput.Click(review.ShownCard.LaterButton!));
        _play.Frame();
        Assert.Null(review.ShownCard);
    }

    [Fact]
    public void A_review_request_that_fails_shows_nothing()
    {
        // Replaced before the level opens, so the win's request goes to the failing flow.
        Services.Review = new FailingReview();
        PlayerPrefs.SetInt(PlayerPrefsKey.GAMEPLAY_COUNT, 1);
        OpenLevel();
        _play.Game.Victory();
        // Longer than the three seconds within which a successful request shows its card.
        _play.Seconds(4);
        Assert.Null(AdManager.Instance.ReviewInfo);
        Assert.DoesNotContain("Showing Reviews now", _play.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Hands back a request that has already completed with an error, and throws if the game tries
    /// to launch a review regardless.
    /// </summary>
    private sealed class FailingReview : IReviewFlow
    {
        public ReviewOperation RequestReviewFlow()
        {
            var request = new ReviewOperation();
            request.Complete(ReviewError.Unavailable);
            return request;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo info) => throw new InvalidOperationException("A failed request is never launched.");
    }
}
