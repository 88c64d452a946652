using Duskhand.Platform.Rendering;
using Duskhand.Platform.Tweens;
using Duskhand.Platform.UI;

namespace TALMOR;

/// <summary>
/// Moves a list of unlockable items towards unlocked in percentage steps. Each step adds points to the first item not
/// yet unlocked (or to a named one), stores its progress under the item's name, animates the slider and the label over
/// one second, and when the slider is full shows the title, spawns the celebration effect, raises
/// <see cref="OnItemUnlocked"/> and punches the slider. An item is unlocked when its stored progress is exactly 100.
/// With <see cref="_autoCreateItem"/> the slider and its labels are built under a canvas (made, with an event system,
/// when the scene has none) and take the place of the scene's widgets; otherwise the scene's slider is dressed.
/// </summary>
public class ItemManager : Singleton<ItemManager>
{
    public const string PROGRESS = "PROGRESS : {0}%";
    public const string CanvasName = "Canvas";
    public const string EventSystemName = "EventSystem";

    private const int Full = 100;
    private const float StepSeconds = 1f;
    private const float TitleHeight = 80f;
    private const float LabelWidth = 512f;
    private const float LabelFontSize = 40f;
    private static readonly Vector3 PunchAmount = new(1.2f, 1.2f, 1.2f);
    private static readonly Vector2 ReferenceResolution = new(1080, 1920);

    private static readonly Action<Item> Nothing = static _ => { };

    /// <summary>Raised with the item being worked on when a step leaves the slider full.</summary>
    public static event Action<Item> OnItemUnlocked = Nothing;

    static ItemManager() => StaticResets.Register(static () => OnItemUnlocked = Nothing);

    // Set in the scene.
    internal Item[] _items = [];
    internal bool _useItemNameAsTitle;
    internal bool _autoCreateItem;
    internal SceneObject? _backgroundParticles;
    internal Slider? _itemSlider;
    internal TextLabel? _titleText;
    internal TextLabel? _progressText;

    [NonSerialized] internal Item? currentItemToUnlock;
    [NonSerialized] internal Transform? _canvas;

    /// <summary>Adds <paramref name="progress"/> points to the first item not yet unlocked.</summary>
    public void UnlockItem(int progress)
    {
        for (var i = 0; i < _items.Length; i++)
        {
            if (_items[i] is not { _isUnlocked: false } item) continue;
            currentItemToUnlock = item;
            break;
        }
        if (currentItemToUnlock is null)
        {
            Log.Info("All items are unlocked.");
            return;
        }
        UnlockItem(currentItemToUnlock._name, progress);
    }

    /// <summary>Adds <paramref name="progress"/> points to the item named <paramref name="itemName"/>.</summary>
    public void UnlockItem(string itemName, int progress)
    {
        currentItemToUnlock = Find(itemName);
        var item = currentItemToUnlock;
        if (item is null)
        {
            Log.Error("No item of name " + itemName + " found. Please check your item list.");
            return;
        }
        item._isUnlocked = Prefs.GetInt(item._name, 0) == Full;
        if (item._isUnlocked)
        {
            Log.Error(itemName + " is already unlocked.");
            return;
        }
        if (_autoCreateItem) CreateItem(item);
        else DressSlider(item);
        if (!_itemSlider.IsLive() || !_progressText.IsLive())
        {
            Log.Error("The item list has no slider or progress label to show the progress of " + itemName + " on.");
            return;
        }
        if (_titleText.IsLive())
        {
            _titleText.Text = _useItemNameAsTitle ? item._name.ToUpperInvariant() + " UNLOCKED" : "NEW ITEM UNLOCKED";
            _titleText.Owner.SetActive(item._isUnlocked);
        }
        var oldValue = Prefs.GetInt(item._name, 0);
        // Worked out in 64 bits, so a value near the limit stops there instead of wrapping round to a negative one.
        var newValue = (int)Math.Clamp((long)oldValue + progress, int.MinValue, int.MaxValue);
        Prefs.SetInt(item._name, newValue);
        Tween.ValueTo(Owner, oldValue, newValue, StepSeconds, new TweenOptions
        {
            OnUpdate = nameof(UnlockProgress),
            OnComplete = nameof(ProgressComplete),
            OnCompleteTarget = Owner,
        });
    }

    private Item? Find(string itemName)
    {
        for (var i = 0; i < _items.Length; i++)
            if (_items[i] is { } item && string.Equals(item._name, itemName, StringComparison.Ordinal)) return item;
        return null;
    }

    // The black background is the item's silhouette; the white fill reveals the picture from the bottom as the slider rises.
    private void DressSlider(Item item)
    {
        if (!_itemSlider.IsLive()) return;
        if (_itemSlider.Transform.Find("Background")?.Owner.Get<Image>() is { } background) Dress(background, Color.Black, item._itemImage);
        _itemSlider.MinValue = 0;
        _itemSlider.MaxValue = Full;
        if (_itemSlider.FillRect?.Owner.Get<Image>() is { } fill) Dress(fill, Color.White, item._itemImage);
    }

    private static void Dress(Image image, Color color, Sprite? picture)
    {
        image.Color = color;
        image.Sprite = picture;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Vertical;
    }

    [CalledByName]
    private void UnlockProgress(float newValue)
    {
        if (!_itemSlider.IsLive()) return;
        _itemSlider.Value = newValue;
        if (_progressText.IsLive()) _progressText.SetFormat(PROGRESS, (int)_itemSlider.Value);
    }

    [CalledByName]
    private void ProgressComplete()
    {
        if (!_itemSlider.IsLive() || _itemSlider.Value != _itemSlider.MaxValue) return;
        if (_titleText.IsLive()) _titleText.Owner.SetActive(true);
        if (_backgroundParticles.IsLive())
        {
            Objects.Instantiate(_backgroundParticles, _canvas);
            _itemSlider.Transform.SetAsLastSibling();
        }
        if (currentItemToUnlock is { } item) OnItemUnlocked(item);
        Tween.PunchScale(_itemSlider.Owner, PunchAmount, 1f);
    }

    /// <summary>Builds the slider with the item's silhouette and fill, and its title and progress labels, under the canvas.</summary>
    private void CreateItem(Item i)
    {
        _canvas = SetUpCanvas().Transform;
        var size = i._itemImage is { } picture ? new Vector2(picture.Width, picture.Height) : new Vector2(Full);

        var newItem = UiFactory.CreateRect(_canvas.Owner, "NewItem", size);
        var background = UiFactory.CreateImage(newItem.Owner, "Background", size, i._itemImage, Color.Black);
        Dress(background, Color.Black, i._itemImage);
        var fill = Objects.Instantiate(background, newItem.Transform);
        fill.Color = Color.White;
        fill.Owner.Name = "FillImage";
        fill.RectTransform!.Stretch();

        var title = Label(_canvas.Owner, "TitleText", new Vector2(0, size.Y * 0.5f + TitleHeight * 0.5f));
        title.Text = i._name.ToUpperInvariant();
        var progress = Label(_canvas.Owner, "ProgressText", new Vector2(0, -(size.Y * 0.5f + TitleHeight * 0.5f)));

        var slider = newItem.Owner.Add<Slider>();
        slider.Interactable = false;
        slider.Transition = SelectionTransition.None;
        slider.Navigation = NavigationMode.None;
        slider.FillRect = fill.RectTransform;
        slider.Direction = SliderDirection.BottomToTop;
        slider.MinValue = 0;
        slider.MaxValue = Full;
        slider.Value = 0;

        // The built widget is the one the step animates; the scene's own, if any, stays as it is.
        _itemSlider = slider;
        _titleText = title;
        _progressText = progress;
    }

    private static TextLabel Label(SceneObject canvas, string name, Vector2 position)
    {
        var label = UiFactory.CreateLabel(canvas, name, new Vector2(LabelWidth, TitleHeight), "", LabelFontSize, TextAlignment.Center);
        label.RectTransform!.AnchoredPosition = position;
        label.Color = Color.Black;
        return label;
    }

    /// <summary>The scene's "Canvas" (or any canvas), made when there is none, with an "EventSystem" beside it.</summary>
    private static SceneObject SetUpCanvas()
    {
        var canvas = Objects.FindByName(CanvasName) ?? Objects.FindFirst<Canvas>()?.Owner;
        if (canvas is null)
        {
            var made = UiFactory.CreateCanvas(CanvasName);
            made.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            made.Owner.Get<CanvasScaler>()!.ReferenceResolution = ReferenceResolution;
            made.ReceivesPointer = true;
            canvas = made.Owner;
        }
        if (Objects.FindByName(EventSystemName) is null) UiFactory.CreateEventSystem(EventSystemName);
        return canvas;
    }
}
