/*
 * Registers four demonstration scenes and wraps the start-up hook so that one of them opens first.
 * Each scene starts with Page, which makes the camera, canvas, backdrop and texts, and then Coins
 * or ItemList adds the component on show and fills its fields directly. A ShowcaseRepeat on the
 * same object keeps the scene going by calling one method of that component by name on a timer.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;
using TALMOR;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Showcase;

/// <summary>
/// Scenes that show the utility library's coin flight in each of its patterns and its item list at work, for a look in
/// the window (<c>--showcase NAME</c>): the coins fly from the bottom (queue) or from all over the screen (crowd, mix)
/// into the counter at the top right every few seconds; the item list steps a glaive and then a sword 25 points at a time.
/// </summary>
internal static class UtilityShowcase
{
    public const string CoinsQueue = "coins-queue";
    public const string CoinsCrowd = "coins-crowd";
    public const string CoinsMix = "coins-mix";
    public const string Items = "items";

    /// <summary>
    /// The command line checks its argument against this list and prints it in the help. A new
    /// scene needs an entry here as well as in Register, or it can't be chosen.
    /// </summary>
    public static readonly string[] Names = [CoinsQueue, CoinsCrowd, CoinsMix, Items];

    /// <summary>Wraps the first-scene hook so that it also registers the showcases and opens <paramref name="name"/>.</summary>
    public static Func<Engine, string> Opening(Func<Engine, string> game, string name) => engine =>
    {
        // Called for its effect, the registration of the game's own scenes; the first scene it
        // returns is dropped in favour of the name given.
        game(engine);
        Register(engine);
        return name;
    };

    /// <summary>
    /// The lambdas fix each scene's pattern and heading; the scene itself is built when the engine
    /// runs its lambda.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(CoinsQueue, _ => Coins(CoinSimulationType.Linear, "QUEUE"));
        engine.Scenes.Register(CoinsCrowd, _ => Coins(CoinSimulationType.Crowd, "CROWD"));
        engine.Scenes.Register(CoinsMix, _ => Coins(CoinSimulationType.Both, "MIX"));
        engine.Scenes.Register(Items, _ => ItemList());
    }

    /// <summary>
    /// Makes what both kinds of scene have in common and returns the canvas object, to which the
    /// caller attaches its own widgets.
    /// </summary>
    private static SceneObject Page(string title, string caption)
    {
        new SceneObject("Main Camera").Add<Camera>();
        var canvas = UiFactory.CreateCanvas("Canvas").Owner;
        var back = UiFactory.CreateImage(canvas, "Backdrop", Vector2.Zero, color: new Color(0.1f, 0.09f, 0.18f));
        // The backdrop is created with size zero because stretching it takes its extent from the
        // canvas.
        back.RectTransform!.Stretch();
        back.BlocksPointer = false;
        var heading = UiFactory.CreateLabel(canvas, "Title", new Vector2(1000, 120), title, 96);
        heading.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 120), new Vector2(0, 560));
        heading.Color = new Color(1f, 0.8f, 0.3f);
        var note = UiFactory.CreateLabel(canvas, "Caption", new Vector2(1000, 60), caption, 40);
        note.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 60), new Vector2(0, 460));
        note.Color = new Color(0.85f, 0.85f, 0.95f);
        UiFactory.CreateEventSystem();
        return canvas;
    }

    /// <summary>
    /// The three coin scenes differ only in the pattern and the heading; the layout, sizes and
    /// timing are shared.
    /// </summary>
    private static void Coins(CoinSimulationType pattern, string name)
    {
        var canvas = Page("COIN FLIGHT: " + name, "ten coins every 4 seconds into the counter");
        var counter = UiFactory.CreateRect(canvas, "Counter", new Vector2(260, 110));
        // Half the size is 130 by 55, so the offset leaves a margin of 40 to the right and 55
        // above.
        counter.Place(new Vector2(1, 1), new Vector2(260, 110), new Vector2(-170, -110));
        var icon = UiFactory.CreateImage(counter.Owner, "Icon", new Vector2(100), ProceduralPictures.Coin(128));
        icon.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(100), new Vector2(55, 0));
        var amount = UiFactory.CreateLabel(counter.Owner, "Amount", new Vector2(150, 100), "0", 64, TextAlignment.Left);
        amount.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(150, 100), new Vector2(190, 0));
        var origin = UiFactory.CreateImage(canvas, "Origin", new Vector2(160, 160), ProceduralPictures.Circle(128, new Color(1f, 0.8f, 0.3f, 0.35f)));
        origin.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(160, 160), new Vector2(0, 260));

        var coins = new SceneObject("Coin Animator").Add<CoinAnimator>();
        // The animator works from transforms: coins are to go from the origin's to the counter's,
        // under the canvas's.
        coins._canvas = canvas.Transform;
        coins._destination = counter.Transform;
        coins._origin = origin.Transform;
        coins._coinSprite = ProceduralPictures.Coin(128);
        coins._size = new Vector2(90, 90);
        coins._shouldBeInsideTheArea = true;
        coins._coinSimulationType = pattern;
        coins._shakeAmount = new Vector3(0.25f, 0.25f, 0);
        // Slower than the game's quick flights, so a picture catches several coins on their way.
        coins._timeToReachDestination = 0.6f;
        // Sits on the animator's own object. ShowcaseRepeat makes its first call after half a
        // second, so flights start at 0.5, 4.5, 8.5 seconds and so on.
        var driver = coins.Owner.Add<ShowcaseRepeat>();
        driver.Target = coins;
        driver.Method = nameof(CoinAnimator.AnimateCoins);
        driver.Seconds = 4f;
    }

    /// <summary>
    /// The widgets are made first and then handed to the ItemManager, so the list fills these
    /// instead of needing its own.
    /// </summary>
    private static void ItemList()
    {
        var canvas = Page("ITEM UNLOCKS", "25 points a step: a glaive, then a sword");
        var slider = UiFactory.CreateSlider(canvas, "Item Slider", new Vector2(420, 420), SliderDirection.BottomToTop);
        slider.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, 60));
        // The slider only displays progress here, so the user mustn't be able to drag it.
        slider.Interactable = false;
        var title = UiFactory.CreateLabel(canvas, "Item Title", new Vector2(1000, 100), "", 80);
        title.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 100), new Vector2(0, 340));
        title.Color = new Color(0.5f, 1f, 0.6f);
        var progress = UiFactory.CreateLabel(canvas, "Item Progress", new Vector2(1000, 90), "", 64);
        progress.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 90), new Vector2(0, -230));

        // Made as a template rather than a plain scene object, since the manager gets it as the
        // thing to show at a celebration.
        var glow = SceneObject.Template("Celebration");
        var glowImage = glow.Add<RectTransform>();
        glowImage.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 700), new Vector2(0, 60));
        var picture = glow.Add<Image>();
        picture.Sprite = ProceduralPictures.Circle(256, new Color(1f, 0.85f, 0.3f, 0.35f));
        picture.BlocksPointer = false;

        var items = new SceneObject("Item Manager").Add<ItemManager>();
        // The list order is the order the caption promises: the glaive, then the sword.
        items._items =
        [
            new TALMOR.Item { _name = "Glaive", _itemImage = ProceduralPictures.Weapon(WeaponIcon.Glaive, 256) },
            new TALMOR.Item { _name = "Sword", _itemImage = ProceduralPictures.Weapon(WeaponIcon.Sword, 256) },
        ];
        items._useItemNameAsTitle = true;
        items._itemSlider = slider;
        items._titleText = title;
        items._progressText = progress;
        items._backgroundParticles = glow;
        // The celebration goes under the canvas the list would otherwise only know once it builds its own widget.
        items._canvas = canvas.Transform;
        var driver = items.Owner.Add<ShowcaseRepeat>();
        driver.Target = items;
        driver.Method = nameof(ItemManager.UnlockItem);
        // Converted to an EventArgument and passed to UnlockItem on each call: 25 at 0.5 seconds,
        // again at 2, 3.5 and 5.
        driver.Argument = 25;
        driver.Seconds = 1.5f;
    }

    private static RectTransform Rect(this Component component) => component.Owner.Get<RectTransform>()!;
}

/// <summary>Calls an operation by name at the start and then every <see cref="Seconds"/>.</summary>
internal sealed class ShowcaseRepeat : Behaviour
{
    public Behaviour? Target;
    public string Method = "";
    public EventArgument Argument;
    public float Seconds = 1f;

    /// <summary>
    /// The time of the next call, counted on _elapsed. It starts at half a second whatever Seconds
    /// is, which gives the scene a moment to appear.
    /// </summary>
    [NonSerialized] private float _next = 0.5f;
    [NonSerialized] private float _elapsed;

    protected override void OnFrame()
    {
        // Time runs on while the target isn't live, so calls that fell due meanwhile are made up
        // afterwards.
        _elapsed += GameTime.DeltaTime;
        if (_elapsed < _next || !Target.IsLive()) return;
        // Advances from the planned time, not from the current one, so late frames cause no drift.
        // After a long frame the missed calls follow one per frame: with Seconds at 1.5 and
        // _elapsed at 4, those for 0.5, 2 and 3.5 come on successive frames.
        _next += Seconds;
        Target.CallByName(Method, Argument);
    }
}
