using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The level's start screen, the main panel: three weapon offers side by side — each a card with the weapon's name and picture,
/// a light-up frame and its price in diamonds, or a video badge for the one offered for an advertisement — and the PLAY
/// control that starts with the weapon held. The weapon selection behind it plays a star burst in front of the hands
/// and the unlock sound when a weapon is taken. Layout in canvas units (1080 × 1920, y up from the anchor).
/// </summary>
internal static class StartScreen
{
    public const string PanelName = "MainPanel";
    public const string PlayName = "Play";
    public const string OfferName = "Offer";
    public const int Offers = 3;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 CardSize = new(300, 400);
    private const float CardSpacing = 330f;

    // Laid out about the middle to fit a 1080-unit square below the top row, so any shape of window has room: the
    // heading, the cards over their dark band, and PLAY above the stick and the buttons.
    private const float HeadingY = 245f;
    private const float CardsY = -20f;
    private const float PlayY = -315f;
    private static readonly Vector2 BandSize = new(1080, 525);
    private const float BandY = 37.5f;
    private const float PulseSeconds = 1.6f;

    public static WeaponSelection Build(SceneObject canvas, GameController controller, PlayerRigParts rig)
    {
        var panel = UiFactory.CreateRect(canvas, PanelName, Vector2.Zero);
        panel.Stretch();

        var band = UiFactory.CreateImage(panel.Owner, "Backdrop", BandSize, color: new Color(0.03f, 0.02f, 0.08f, 0.45f));
        band.RectTransform!.Place(Middle, BandSize, new Vector2(0, BandY));
        band.BlocksPointer = false;
        var heading = UiFactory.CreateLabel(panel.Owner, "Heading", new Vector2(1000, 90), "NEW WEAPONS", 68);
        heading.RectTransform!.Place(Middle, new Vector2(1000, 90), new Vector2(0, HeadingY));
        heading.Color = OfferPictures.Gold;

        var buttons = new WeaponButton?[Offers];
        for (var i = 0; i < Offers; i++) buttons[i] = Offer(panel.Owner, i);

        var play = UiFactory.CreateButton(panel.Owner, PlayName, new Vector2(420, 150), ContentAssets.Picture(ContentAssets.Button), "PLAY");
        play.Owner.Get<RectTransform>()!.Place(Middle, new Vector2(420, 150), new Vector2(0, PlayY));
        play.Shortcut = "Return";
        play.OnClick.Add(controller, nameof(GameController.StartGame)).Add(panel.Owner, "SetActive", false);

        var selection = new SceneObject("WeaponSelection").Add<WeaponSelection>();
        selection.mainPanel = panel.Owner;
        selection.weaponButtons = buttons;
        selection.weaponSprites = WeaponPictures.All();
        selection._starParticles = StarBurst(rig.Camera);
        var unlock = selection.Owner.Add<AudioSource>();
        unlock.Clip = ContentAssets.Sound(ContentAssets.Unlock);
        selection._unlockAudio = unlock;
        return selection;
    }

    /// <summary>
    /// One offer card, saved hidden until the selection fills it. Its children: the weapon's picture, the frame that
    /// lights up once filled (the second child, as the button expects), the weapon's name, the price row and the video row.
    /// </summary>
    private static WeaponButton Offer(SceneObject panel, int position)
    {
        var button = UiFactory.CreateButton(panel, OfferName + " " + position, CardSize, ContentAssets.Picture(OfferPictures.Card));
        Rect(button).Place(Middle, CardSize, new Vector2((position - 1) * CardSpacing, CardsY));

        var picture = UiFactory.CreateImage(button.Owner, "Picture", new Vector2(200), null);
        picture.RectTransform!.Place(Middle, new Vector2(200), new Vector2(0, 20));
        picture.PreserveAspect = true;
        picture.BlocksPointer = false;

        var frame = UiFactory.CreateImage(button.Owner, "Marker", CardSize, ContentAssets.Picture(OfferPictures.Frame));
        frame.RectTransform!.Stretch();
        frame.BlocksPointer = false;
        frame.Owner.SetActive(false);

        var name = UiFactory.CreateLabel(button.Owner, "Name", new Vector2(280, 60), "", 46);
        name.RectTransform!.Place(Middle, new Vector2(280, 60), new Vector2(0, 150));
        name.Color = OfferPictures.Gold;
        name.BlocksPointer = false;

        var price = UiFactory.CreateRect(button.Owner, "Price", new Vector2(260, 80));
        price.Place(Middle, new Vector2(260, 80), new Vector2(0, -140));
        var diamond = UiFactory.CreateImage(price.Owner, "Diamond", new Vector2(64), ContentAssets.Picture(ContentAssets.Diamond));
        diamond.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(64), new Vector2(52, 0));
        diamond.BlocksPointer = false;
        var amount = UiFactory.CreateLabel(price.Owner, "Amount", new Vector2(160, 80), "", 60, TextAlignment.Left);
        amount.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(160, 80), new Vector2(172, 0));

        var video = UiFactory.CreateRect(button.Owner, "Video", new Vector2(260, 80));
        video.Place(Middle, new Vector2(260, 80), new Vector2(0, -140));
        var badge = UiFactory.CreateImage(video.Owner, "Badge", new Vector2(84), ContentAssets.Picture(OfferPictures.Video));
        badge.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(84), new Vector2(56, 0));
        badge.BlocksPointer = false;
        var free = UiFactory.CreateLabel(video.Owner, "Free", new Vector2(160, 80), "FREE", 56, TextAlignment.Left);
        free.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(160, 80), new Vector2(180, 0));
        free.Color = new Color(1f, 0.55f, 0.5f);
        video.Owner.SetActive(false);

        var offer = button.Owner.Add<WeaponButton>();
        offer._weaponImage = picture;
        offer._weaponNameText = name;
        offer._weaponPriceText = amount;
        offer._diamondIcon = price.Owner;
        offer._videoIcon = video.Owner;
        button.OnClick.Add(offer, nameof(WeaponButton.OnWeaponButtonClick));

        var animation = button.Owner.Add<LegacyAnimation>();
        animation.PlayAutomatically = false;
        animation.DefaultClip = Pulse();
        button.Owner.SetActive(false);
        return offer;
    }

    /// <summary>The offer breathes a little, so the eye goes to it.</summary>
    private static AnimationClip Pulse()
    {
        var clip = new AnimationClip("Pulse", PulseSeconds, looping: true);
        var scale = clip.Scale();
        scale.Interpolation = CurveInterpolation.Smooth;
        scale.Add(0, Vector3.One).Add(PulseSeconds / 2, new Vector3(1.05f, 1.05f, 1)).Add(PulseSeconds, Vector3.One);
        return clip;
    }

    /// <summary>Stars that burst round the hands when a weapon is taken.</summary>
    private static ParticleSystem StarBurst(SceneObject camera)
    {
        var obj = new SceneObject("Weapon Stars", camera);
        obj.Transform.LocalPosition = new Vector3(0, -0.2f, 0.9f);
        var stars = obj.Add<ParticleSystem>().ApplyPreset(ParticlePreset.Stars);
        stars.PlayOnAwake = false;
        stars.Radius = 0.3f;
        return stars;
    }

    private static RectTransform Rect(Component component) => component.Owner.Get<RectTransform>()!;
}
