using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The unlock progress on the level-complete screen: the next weapon's picture as a black silhouette that fills with
/// the weapon from the bottom as the bar rises, its "PROGRESS: n%" label, and the holder the item lands in when the bar
/// is full — a dimmed page with rays, a title, the take button (through an advertisement) and the close button.
/// Each win steps the bar. Layout in canvas units (y up from the anchor).
/// </summary>
internal static class UnlockPanel
{
    public const string ItemName = "UnlockedItem";
    public const string HolderName = "ItemHolder";
    public const string TakeName = "TakeWeapon";
    public const string CloseName = "CloseItem";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 ItemSize = new(200, 200);
    private const float PanelWidth = 600;

    public static Item Build(SceneObject screen, GameController controller, SceneObject camera)
    {
        var panel = UiFactory.CreateRect(screen, "UnlockPanel", new Vector2(PanelWidth, 330));
        // Below the reward row, the claim, next and home buttons, which take the middle of the screen; beside them on a
        // wide screen, which has no room below.
        panel.Place(Middle, new Vector2(PanelWidth, 330), new Vector2(0, -560));
        ShapePlacement.Set(panel, Middle, new Vector2(0, -560), Middle, new Vector2(580, -80));

        // A faint plate, so the black silhouette stands out from the dimmed level behind it.
        var plate = UiFactory.CreateImage(panel.Owner, "Plate", ItemSize * 1.15f, ProceduralPictures.Circle(256, Color.White), new Color(0.8f, 0.75f, 1f, 0.18f));
        plate.RectTransform!.Place(Middle, ItemSize * 1.15f, new Vector2(0, 30));
        plate.BlocksPointer = false;
        var picture = UiFactory.CreateImage(panel.Owner, ItemName, ItemSize, null, Color.Black);
        picture.RectTransform!.Place(Middle, ItemSize, new Vector2(0, 30));
        picture.PreserveAspect = true;
        picture.BlocksPointer = false;
        var fill = UiFactory.CreateImage(picture.Owner, "Fill", ItemSize, null);
        fill.RectTransform!.Stretch();
        fill.PreserveAspect = true;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.BlocksPointer = false;
        var slider = picture.Owner.Add<Slider>();
        slider.Interactable = false;
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill.RectTransform;

        var label = UiFactory.CreateLabel(panel.Owner, "Progress", new Vector2(PanelWidth, 80), "", 56);
        label.RectTransform!.Place(Middle, new Vector2(PanelWidth, 80), new Vector2(0, -125));
        label.Color = OfferPictures.Gold;

        var holder = Holder(screen, out var take, out var close);

        var item = picture.Owner.Add<Item>();
        item._itemProgressSlider = slider;
        item._backgroundImage = picture;
        item._fillImage = fill;
        item._progressText = label;
        item._itemHolder = holder;
        item._weaponUnlockButton = take;
        item._closeButton = close;
        item._backgroundParticles = Burst(camera);

        var offer = panel.Owner.Add<UnlockedWeaponOffer>();
        offer.item = item;
        offer.pictures = WeaponPictures.All();
        take.OnClick.Add(offer, nameof(UnlockedWeaponOffer.TakeWeapon));
        close.OnClick.Add(item, nameof(Item.CloseUnlockedItemPanel));
        controller.OnVictory.Add(item, nameof(Item.UnlockItem));
        return item;
    }

    /// <summary>A page over the whole screen that takes the pointer, so the item is dealt with before the level goes on.</summary>
    private static SceneObject Holder(SceneObject screen, out Button take, out Button close)
    {
        var page = UiFactory.CreateImage(screen, HolderName, Vector2.Zero, color: new Color(0.02f, 0.01f, 0.05f, 0.8f));
        page.RectTransform!.Stretch();
        page.Owner.Add<RaiseWhenShown>();
        // The reveal is a card of its own: a rating request that comes meanwhile waits until it is closed.
        page.Owner.Add<ModalCard>();
        var rays = page.Owner.Add<Image>();
        rays.Sprite = ContentAssets.Picture(OfferPictures.Rays);
        rays.PreserveAspect = true;
        rays.BlocksPointer = false;

        var title = UiFactory.CreateLabel(page.Owner, "Title", new Vector2(1000, 140), "NEW WEAPON!", 110);
        title.RectTransform!.Place(Middle, new Vector2(1000, 140), new Vector2(0, 420));
        title.Color = OfferPictures.Gold;

        var button = ContentAssets.Picture(ContentAssets.Button);
        // No key of its own: Return already goes on to the next level beneath.
        take = HudBuilder.ScreenButton(page.Owner, TakeName, "TAKE IT", new Vector2(0, -380), button);
        var badge = UiFactory.CreateImage(take.Owner, "Video", new Vector2(90), ContentAssets.Picture(OfferPictures.Video));
        badge.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(80), new Vector2(62, 0));
        badge.BlocksPointer = false;
        close = HudBuilder.ScreenButton(page.Owner, CloseName, "CLOSE", new Vector2(0, -580), button);
        take.Owner.SetActive(false);
        close.Owner.SetActive(false);
        page.Owner.SetActive(false);
        return page.Owner;
    }

    private static ParticleSystem Burst(SceneObject camera)
    {
        var obj = new SceneObject("Unlock Burst", camera);
        obj.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
        var burst = obj.Add<ParticleSystem>().ApplyPreset(ParticlePreset.ConfettiBlast);
        burst.PlayOnAwake = false;
        obj.SetActive(false);
        return burst;
    }
}
