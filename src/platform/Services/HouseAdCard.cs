using System.Numerics;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace Duskhand.Platform.Services;

/// <summary>
/// The full-screen card of the house network: a picture, a title, a line of text, a countdown and a close button, on a
/// canvas above every other, kept across scene loads. A rewarded card's countdown must run out before closing pays; an
/// interstitial's close button waits for its shorter countdown. The countdown runs in real time.
/// </summary>
public sealed class HouseAdCard : Behaviour
{
    public const int CanvasSortOrder = 900;
    public const string CloseButtonName = "Close Ad";

    // Set when built.
    internal HouseAdNetwork? network;
    internal Image? backdrop;
    internal Image? picturePanel;
    internal Image? picture;
    internal TextLabel? title;
    internal TextLabel? line;
    internal TextLabel? countdown;
    internal TextLabel? closeLabel;
    internal Button? closeButton;
    internal Transform? panel;

    [NonSerialized] private AdFormat _format;
    [NonSerialized] private string _unit = "";
    [NonSerialized] private float _left;
    [NonSerialized] private int _shownSecond = -1;
    [NonSerialized] private Sprite?[] _pictures = [];
    [NonSerialized] private float _fittedHeight;

    // The card is laid out for a tall phone screen; a landscape canvas is only a short side high, so it shrinks to fit
    // with a margin above and below rather than running under the banner.
    private const float PanelHeight = 1440;
    private const float FitMargin = 60;

    public AdFormat Format => _format;

    /// <summary>Seconds of countdown left; 0 once it has run out.</summary>
    public float SecondsLeft => _left;

    /// <summary>True once a rewarded card has been watched long enough to pay when closed.</summary>
    public bool RewardEarned => _format == AdFormat.Rewarded && _left <= 0;

    /// <summary>Whether the close button can be pressed now.</summary>
    public bool CanClose => closeButton.IsLive() && closeButton.Interactable;

    public Button? CloseButton => closeButton;

    internal static HouseAdCard Build(HouseAdNetwork network)
    {
        var canvas = UiFactory.CreateCanvas("House Ads", CanvasSortOrder).Owner;
        Objects.KeepAcrossLoads(canvas);
        var card = canvas.Add<HouseAdCard>();
        card.network = network;
        canvas.Add<ModalCard>();

        card.backdrop = UiFactory.CreateImage(canvas, "Backdrop", Vector2.Zero, color: new Color(0.02f, 0.02f, 0.05f, 0.94f));
        card.backdrop.RectTransform!.Stretch();
        var panel = UiFactory.CreateImage(canvas, "Panel", new Vector2(920, PanelHeight),
            HousePictures.Panel(184, 288, 18, new Color(0.13f, 0.11f, 0.19f), new Color(1, 1, 1, 0.25f), 2));
        var badge = UiFactory.CreateLabel(panel.Owner, "Badge", new Vector2(200, 60), "AD", 40, TextAlignment.Left);
        badge.RectTransform!.Place(new Vector2(0, 1), new Vector2(200, 60), new Vector2(130, -60));
        badge.Color = new Color(1, 1, 1, 0.6f);

        card.picturePanel = UiFactory.CreateImage(panel.Owner, "Picture", new Vector2(700, 620), HousePictures.Panel(140, 124, 16, Color.White));
        card.picturePanel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 620), new Vector2(0, 300));
        card.picture = UiFactory.CreateImage(card.picturePanel.Owner, "Icon", new Vector2(400, 400));
        card.picture.PreserveAspect = true;
        card.picture.BlocksPointer = false;
        var open = card.picturePanel.Owner.Add<Button>();
        open.TargetGraphic = card.picturePanel;
        open.OnClick.Add(card, nameof(Clicked));

        card.title = Label(panel.Owner, "Title", 84, new Vector2(860, 110), new Vector2(0, -90), Color.White);
        card.line = Label(panel.Owner, "Line", 44, new Vector2(860, 130), new Vector2(0, -220), new Color(0.85f, 0.83f, 0.92f));
        card.countdown = Label(panel.Owner, "Countdown", 52, new Vector2(860, 80), new Vector2(0, -370), new Color(1f, 0.84f, 0.35f));

        card.closeButton = UiFactory.CreateButton(panel.Owner, CloseButtonName, new Vector2(420, 140),
            HousePictures.Panel(84, 28, 10, new Color(0.95f, 0.95f, 0.97f)), "CLOSE");
        card.closeButton.Owner.Get<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 140), new Vector2(0, -560));
        card.closeLabel = card.closeButton.Owner.GetInChildren<TextLabel>(includeInactive: true);
        if (card.closeLabel is not null) card.closeLabel.FontSize = 56;
        card.closeButton.OnClick.Add(card, nameof(Close));
        card.panel = panel.Transform;

        card._pictures = [HousePictures.Picture(HouseAdPicture.Gem), HousePictures.Picture(HouseAdPicture.Heart), HousePictures.Picture(HouseAdPicture.Coin), HousePictures.Picture(HouseAdPicture.Circle)];
        canvas.SetActive(false);
        return card;
    }

    private static TextLabel Label(SceneObject parent, string name, float size, Vector2 box, Vector2 position, Color color)
    {
        var label = UiFactory.CreateLabel(parent, name, box, "", size);
        label.RectTransform!.Place(new Vector2(0.5f, 0.5f), box, position);
        label.Color = color;
        return label;
    }

    internal void Present(HouseAd ad, AdFormat format, string adUnitId, float countdownSeconds)
    {
        _format = format;
        _unit = adUnitId;
        _left = countdownSeconds;
        _shownSecond = -1;
        if (title.IsLive()) title.Text = ad.Title;
        if (line.IsLive()) line.Text = ad.Line;
        if (picturePanel.IsLive()) picturePanel.Color = ad.Accent;
        if (picture.IsLive())
        {
            picture.Sprite = _pictures.Length > (int)ad.Picture ? _pictures[(int)ad.Picture] : null;
            picture.Color = ad.Picture == HouseAdPicture.Coin ? Color.White : new Color(1, 1, 1, 0.92f);
        }
        if (closeButton.IsLive()) closeButton.Interactable = format == AdFormat.Rewarded;
        ShowCountdown();
        FitToCanvas();
        Owner.SetActive(true);
    }

    protected override void OnFrame()
    {
        FitToCanvas();
        if (_left <= 0) return;
        _left = MathF.Max(0, _left - GameTime.UnscaledDeltaTime);
        ShowCountdown();
    }

    private void FitToCanvas()
    {
        var height = CanvasArea.Size.Y;
        if (height == _fittedHeight || panel is null) return;
        _fittedHeight = height;
        var scale = MathF.Min(1, (height - 2 * FitMargin) / PanelHeight);
        panel.LocalScale = new Vector3(scale, scale, 1);
    }

    private void ShowCountdown()
    {
        var second = (int)MathF.Ceiling(_left);
        if (second == _shownSecond) return;
        _shownSecond = second;
        var rewarded = _format == AdFormat.Rewarded;
        if (countdown.IsLive())
        {
            if (second > 0) countdown.SetFormat(rewarded ? "REWARD IN {0}" : "CLOSE IN {0}", second);
            else countdown.Text = rewarded ? "REWARD EARNED" : "";
        }
        if (closeLabel is not null) closeLabel.Text = rewarded && second > 0 ? "SKIP" : rewarded ? "COLLECT" : "CLOSE";
        if (second == 0 && closeButton.IsLive()) closeButton.Interactable = true;
    }

    /// <summary>The close button: hides the card and tells the network, with the reward when it was earned.</summary>
    public void Close()
    {
        if (!Owner.ActiveSelf) return;
        var earned = RewardEarned;
        Owner.SetActive(false);
        network?.CardClosed(_format, _unit, earned);
    }

    /// <summary>A tap on the picture, which a real ad would follow to its store page.</summary>
    public void Clicked() => network?.CardClicked(_format, _unit);
}
