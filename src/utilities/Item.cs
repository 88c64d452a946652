using Duskhand.Platform.Rendering;

namespace TALMOR;

/// <summary>One unlockable thing of an <see cref="ItemManager"/>; its name is also the key its progress is stored under.</summary>
[Serializable]
public class Item
{
    public string _name = "";
    public string _title = "";
    public Sprite? _itemImage;

    /// <summary>Starts with the scene's value; refreshed from the store when the item is worked on, never written back.</summary>
    [Readonly] public bool _isUnlocked;
}
