/*
 * Checks how the item manager adds progress to the current item, stores it under the item's name
 * and shows it. Build loads a scene with a ready slider and labels, while the last test loads a
 * bare scene in which the manager has to build its own widget. Step calls the manager and lets
 * game time pass before the results are read from preferences, widgets, the log and the unlock
 * event. The handler fills _unlocked, so its entries show how often and for which item the event
 * fired.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;
using TALMOR;

namespace Utilities.Tests;

/// <summary>The item list's progress steps, stored per item, on a scene slider or on the widget it builds itself.</summary>
[Collection("Engine")]
public sealed class ItemManagerTests : IDisposable
{
    private readonly UtilityWorld _world = new();
    private readonly List<Item> _unlocked = new();
    private ItemManager _manager = null!;
    private Slider _slider = null!;
    private TextLabel _title = null!;
    private TextLabel _progress = null!;

    /// <summary>
    /// Field initializers run before this body, so the world and the list exist when the handler is
    /// attached to the static event.
    /// </summary>
    public ItemManagerTests() => ItemManager.OnItemUnlocked += _unlocked.Add;

    public void Dispose() => _world.Dispose();

    private static readonly Sprite Picture = new("bow", 64, 32, new byte[64 * 32 * 4]);

    private void Build(bool nameAsTitle = false, bool withEffect = true)
    {
        _world.Load("items", _ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas").Owner;
            _slider = UiFactory.CreateSlider(canvas, "Slider", new Vector2(300, 300));
            _title = UiFactory.CreateLabel(canvas, "Title", new Vector2(300, 80));
            _progress = UiFactory.CreateLabel(canvas, "Progress", new Vector2(300, 80));
            _manager = new SceneObject("Items").Add<ItemManager>();
            // Order matters: the tests without a name expect Bow to be worked on first and Axe
            // after it.
            _manager._items = [new Item { _name = "Bow", _itemImage = Picture }, new Item { _name = "Axe", _itemImage = Picture }];
            _manager._itemSlider = _slider;
            _manager._titleText = _title;
            _manager._progressText = _progress;
            _manager._useItemNameAsTitle = nameAsTitle;
            // Without the effect the field keeps its default, and the manager must still unlock
            // items.
            if (withEffect)
            {
                var effect = SceneObject.Template("Celebration");
                effect.Add<RectTransform>();
                _manager._backgroundParticles = effect;
            }
        });
    }

    /// <summary>
    /// Waits 1.1 game seconds so that the checks see where the display has settled and not its
    /// state right after the call.
    /// </summary>
    private void Step(int progress)
    {
        _manager.UnlockItem(progress);
        _world.Runner.Seconds(1.1);
    }

    [Fact]
    public void Two_steps_of_50_unlock_the_first_item_and_the_next_call_moves_on_after_noting_it()
    {
        Build();

        Step(50);
        // The fallback -1 tells a missing entry from a stored 0.
        Assert.Equal(50, Prefs.GetInt("Bow", -1));
        Assert.Equal(50, _slider.Value);
        Assert.Equal("PROGRESS : 50%", _progress.Text);
        Assert.False(_title.Owner.ActiveSelf);
        Assert.Empty(_unlocked);
        // The slider's background is the same picture in black, filled vertically, so the part not
        // yet reached shows as a dark shape.
        var background = _slider.Transform.Find("Background")!.Owner.Get<Image>()!;
        Assert.Equal((Color.Black, ImageType.Filled, FillMethod.Vertical), (background.Color, background.Type, background.FillMethod));
        Assert.Same(Picture, background.Sprite);

        // The second 50 is added to the stored 50; reaching 100 shows the title, raises the event
        // and brings in the effect.
        Step(50);
        Assert.Equal(100, Prefs.GetInt("Bow", -1));
        Assert.Equal("PROGRESS : 100%", _progress.Text);
        Assert.True(_title.Owner.ActiveSelf);
        Assert.Equal("NEW ITEM UNLOCKED", _title.Text);
        Assert.Equal("Bow", Assert.Single(_unlocked)._name);
        Assert.NotNull(Objects.FindByName("Celebration"));
        // The slider has to be the last child of its parent by now.
        Assert.Equal(_slider.Transform.Parent!.ChildCount - 1, _slider.Transform.SiblingIndex);

        // This call is used up by the report: the 50 is neither added to Bow nor passed on to Axe.
        _manager.UnlockItem(50);
        Assert.Contains("Bow is already unlocked.", _world.Messages(LogLevel.Error));
        Assert.Equal(100, Prefs.GetInt("Bow", -1));

        // Only now does progress go to Axe, which starts from nothing and gets 25, so no second
        // unlock is raised.
        Step(25);
        Assert.Equal(25, Prefs.GetInt("Axe", -1));
        Assert.Single(_unlocked);
    }

    [Fact]
    public void A_name_no_item_has_is_reported_and_nothing_is_stored()
    {
        Build();

        _manager.UnlockItem("Spear", 50);

        Assert.Contains("No item of name Spear found. Please check your item list.", _world.Messages(LogLevel.Error));
        // Checking for the key, not a value, shows that not even a zero was written for the
        // unknown name.
        Assert.False(Prefs.HasKey("Spear"));
    }

    /// <summary>
    /// The item name is put into capitals for the title, "Bow" becoming "BOW"; otherwise a fixed
    /// text is used.
    /// </summary>
    [Theory]
    [InlineData(true, "BOW UNLOCKED")]
    [InlineData(false, "NEW ITEM UNLOCKED")]
    public void The_title_names_the_item_when_asked(bool nameAsTitle, string title)
    {
        Build(nameAsTitle, withEffect: false);

        Step(100);

        Assert.Equal(title, _title.Text);
        Assert.Single(_unlocked);
        Assert.Null(Objects.FindByName("Celebration"));
    }

    [Fact]
    public void When_every_item_is_unlocked_and_none_was_chosen_the_log_says_so()
    {
        Build();
        // The flags are set directly, so no progress is stored and the manager has to go by the
        // flag alone.
        foreach (var item in _manager._items) item._isUnlocked = true;

        _manager.UnlockItem(10);

        // This is logged as information, unlike the error for an item that is already unlocked.
        Assert.Contains("All items are unlocked.", _world.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_scene_without_a_canvas_gets_one_with_an_event_system_and_the_built_widget_shows_the_progress()
    {
        _world.Load("bare", _ =>
        {
            _manager = new SceneObject("Items").Add<ItemManager>();
            _manager._items = [new Item { _name = "Bow", _itemImage = Picture }];
            // No slider or labels are assigned, so everything checked below is made by the
            // manager.
            _manager._autoCreateItem = true;
        });

        Step(40);

        var canvas = Objects.FindByName(ItemManager.CanvasName)!;
        Assert.Equal(new Vector2(1080, 1920), canvas.Get<CanvasScaler>()!.ReferenceResolution);
        Assert.NotNull(Objects.FindByName(ItemManager.EventSystemName)!.Get<EventSystem>());
        var built = Objects.FindByName("NewItem")!;
        Assert.Same(canvas.Transform, built.Transform.Parent);
        // The widget takes its size from the 64 by 32 picture.
        Assert.Equal(new Vector2(64, 32), built.Get<RectTransform>()!.Size);
        var slider = built.Get<Slider>()!;
        // It fills upwards and is not interactable, so a touch cannot change the progress shown.
        Assert.Equal((40f, SliderDirection.BottomToTop, false), (slider.Value, slider.Direction, slider.Interactable));
        Assert.Equal("FillImage", slider.FillRect!.Owner.Name);
        Assert.Equal("PROGRESS : 40%", Objects.FindByName("ProgressText")!.Get<TextLabel>()!.Text);
        // The title is found with inactive objects included, because it already has its text but
        // stays hidden at 40 percent.
        var title = Objects.FindAll<TextLabel>(includeInactive: true).Single(l => l.Owner.Name == "TitleText");
        Assert.Equal(("NEW ITEM UNLOCKED", false), (title.Text, title.Owner.ActiveSelf));
    }
}
