using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>The picture on an attack control: it shows the weapon the player holds.</summary>
public class HeldWeaponPicture : Behaviour
{
    // Set in the scene: the image, and the pictures by weapon index.
    internal Image? image;
    internal Sprite?[] pictures = [];

    // The weapon held shows from the control's first frame, before the player's own set-up (which a boss level's camera
    // flight puts off by seconds) tells it again.
    protected override void OnEnabled()
    {
        if (PlayerData.Instance is { } data) Show(data.SelectedWeaponIndex);
    }

    /// <summary>Shows weapon <paramref name="weapon"/>; an index without a picture leaves the image as it is.</summary>
    public void Show(int weapon)
    {
        if (!image.IsLive() || weapon < 0 || weapon >= pictures.Length || pictures[weapon] is not { } picture) return;
        image.Sprite = picture;
    }
}
