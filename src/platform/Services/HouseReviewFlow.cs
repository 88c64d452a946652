/*
 * Stands in for a store's review service with an in-game card. Two operations run separately: Tick
 * completes a request once its wait is over, while a launch is held in the flow until no other
 * card shows and is then handed to HouseReviewCard. From then on the card owns the launch and
 * completes it when dismissed. The Rate button calls back into the flow, which opens the store
 * address. Tick must be called regularly, since both the request wait and the retry of a held
 * launch depend on it.
 */
using System.Numerics;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Pictures;
using Duskhand.Platform.UI;

namespace Duskhand.Platform.Services;

/// <summary>
/// The desktop's review flow: a request completes after a moment, and a launch shows an in-game card asking for a
/// rating, with a button that opens the store address and one that closes it; the launch completes when the card goes.
/// A launch while another card shows (an offer, an advertisement) waits until that card has gone.
/// </summary>
public sealed class HouseReviewFlow : IReviewFlow, IFrameService
{
    public const float RequestSeconds = 0.3f;

    /// <summary>
    /// This and the opener are functions, called only when Rate is pressed, so each press uses the
    /// address and opener current at that moment.
    /// </summary>
    private readonly Func<Uri?> _storeAddress;
    private readonly Func<IUrlOpener> _opener;
    private readonly Func<bool> _otherCardShowing;
    private ReviewOperation? _request;
    /// <summary>
    /// The launch not yet on a card; null once it has been handed over or when none was asked for.
    /// </summary>
    private ReviewOperation? _waitingLaunch;
    private float _requestWait;
    private HouseReviewCard? _card;

    public HouseReviewFlow(Func<Uri?> storeAddress, Func<IUrlOpener> opener, Func<bool>? otherCardShowing = null)
    {
        _storeAddress = storeAddress;
        _opener = opener;
        // Without this function, only the flow's own card can hold a launch back.
        _otherCardShowing = otherCardShowing ?? (static () => false);
    }

    /// <summary>
    /// A destroyed card counts as none, and so does one that is built but hidden.
    /// </summary>
    public HouseReviewCard? ShownCard => _card.IsLive() && _card.Owner.ActiveSelf ? _card : null;

    public ReviewOperation RequestReviewFlow()
    {
        _request = new ReviewOperation();
        // Tick counts this down, so the operation returned here is completed by a later Tick and
        // not by this call.
        _requestWait = RequestSeconds;
        return _request;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var launch = new ReviewOperation();
        // A launch still waiting for its turn is replaced: one rating card is enough.
        _waitingLaunch?.Complete(ReviewError.NoError);
        _waitingLaunch = launch;
        // Tried at once, so on a free screen the card appears within this call; otherwise Tick
        // tries again.
        PresentWhenFree();
        return launch;
    }

    private void PresentWhenFree()
    {
        if (_waitingLaunch is null || ShownCard is not null || _otherCardShowing()) return;
        // Built on first need, reused while it lives, and built again if it has been destroyed.
        if (!_card.IsLive()) _card = HouseReviewCard.Build();
        var launch = _waitingLaunch;
        // Cleared as the card takes over; left set, the same launch would be presented again after
        // the card was dismissed.
        _waitingLaunch = null;
        _card.Present(launch, this);
    }

    internal void Rate()
    {
        // With no store address nothing opens, but the card still closes, because its own Rate
        // goes on to Dismiss.
        if (_storeAddress() is { } address) _opener().Open(address);
    }

    public void Tick(float realSeconds)
    {
        // Comes before the early return, so a held launch gets its turn even when no request is
        // pending.
        PresentWhenFree();
        if (_request is null) return;
        _requestWait -= realSeconds;
        // With ticks of 0.25 seconds, the first leaves about 0.05 of the 0.3 and waits; the second
        // goes below zero and completes the request.
        if (_requestWait > 0) return;
        _request.Complete(ReviewError.NoError, new ReviewInfo());
        _request = null;
    }
}

/// <summary>The rating card of <see cref="HouseReviewFlow"/>, on a canvas above the game, kept across scene loads.</summary>
public sealed class HouseReviewCard : Behaviour
{
    public const string RateButtonName = "Rate";
    public const string LaterButtonName = "Not Now";
    public const string StarsName = "Stars";
    public const int StarCount = 5;

    internal Button? rateButton;
    internal Button? laterButton;

    /// <summary>
    /// The launch this card has to complete; Dismiss sets it back to null.
    /// </summary>
    [NonSerialized] private ReviewOperation? _launch;
    [NonSerialized] private HouseReviewFlow? _flow;

    public Button? RateButton => rateButton;

    public Button? LaterButton => laterButton;

    internal static HouseReviewCard Build()
    {
        // One below the advertisement canvas, 899 against 900, so an advertisement is drawn over
        // the rating card.
        var canvas = UiFactory.CreateCanvas("Review", HouseAdCard.CanvasSortOrder - 1).Owner;
        Objects.KeepAcrossLoads(canvas);
        var card = canvas.Add<HouseReviewCard>();
        canvas.Add<ModalCard>();
        var dim = UiFactory.CreateImage(canvas, "Backdrop", Vector2.Zero, color: new Color(0, 0, 0, 0.6f));
        dim.RectTransform!.Stretch();
        var panel = UiFactory.CreateImage(canvas, "Panel", new Vector2(880, 720),
            HousePictures.Panel(176, 144, 16, new Color(0.97f, 0.95f, 0.9f)));
        var title = UiFactory.CreateLabel(panel.Owner, "Title", new Vector2(820, 110), "ENJOYING THE GAME?", 72);
        title.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 110), new Vector2(0, 230));
        title.Color = new Color(0.15f, 0.12f, 0.2f);
        var stars = UiFactory.CreateRect(panel.Owner, StarsName, new Vector2(650, 110));
        stars.Place(new Vector2(0.5f, 0.5f), new Vector2(650, 110), new Vector2(0, 100));
        for (var i = 0; i < StarCount; i++)
        {
            var star = UiFactory.CreateImage(stars.Owner, "Star", new Vector2(110), HousePictures.Star());
            // Centres the row on its parent: for five stars the offsets are -260, -130, 0, 130 and
            // 260, leaving gaps of 20 between stars 110 wide.
            star.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(110), new Vector2((i - (StarCount - 1) / 2f) * 130, 0));
            star.PreserveAspect = true;
            star.BlocksPointer = false;
        }
        var line = UiFactory.CreateLabel(panel.Owner, "Line", new Vector2(820, 90), "A rating helps other players find it.", 44);
        line.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 90), new Vector2(0, -10));
        line.Color = new Color(0.3f, 0.28f, 0.35f);
        card.rateButton = Button(panel.Owner, RateButtonName, "RATE", new Vector2(-200, -200), new Color(0.98f, 0.72f, 0.25f));
        card.laterButton = Button(panel.Owner, LaterButtonName, "NOT NOW", new Vector2(200, -200), new Color(0.85f, 0.85f, 0.88f));
        card.rateButton.OnClick.Add(card, nameof(Rate));
        card.laterButton.OnClick.Add(card, nameof(Dismiss));
        // Stays hidden until Present, so ShownCard does not report a card that has no launch yet.
        canvas.SetActive(false);
        return card;
    }

    private static Button Button(SceneObject parent, string name, string text, Vector2 position, Color color)
    {
        var button = UiFactory.CreateButton(parent, name, new Vector2(360, 130), HousePictures.Panel(72, 26, 10, color), text);
        button.Owner.Get<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 130), position);
        if (button.Owner.GetInChildren<TextLabel>(includeInactive: true) is { } label) label.FontSize = 54;
        return button;
    }

    internal void Present(ReviewOperation launch, HouseReviewFlow flow)
    {
        // Completes a launch still held from an earlier showing before it is overwritten, so that
        // its caller is not left waiting.
        _launch?.Complete(ReviewError.NoError);
        _launch = launch;
        _flow = flow;
        Owner.SetActive(true);
    }

    /// <summary>Opens the store address, then closes.</summary>
    public void Rate()
    {
        _flow?.Rate();
        Dismiss();
    }

    /// <summary>
    /// Both buttons end here, and the result is NoError either way, so the caller cannot tell
    /// whether the player chose to rate. A second call finds no launch and completes nothing.
    /// </summary>
    public void Dismiss()
    {
        Owner.SetActive(false);
        _launch?.Complete(ReviewError.NoError);
        _launch = null;
    }
}
