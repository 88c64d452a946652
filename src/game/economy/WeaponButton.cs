using System.Globalization;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// One weapon offer on the main panel: the weapon's picture and name, its price with a diamond icon, or a video icon when it
/// is offered for a rewarded advertisement. The button's second child is a marker that shows once the offer is filled.
/// </summary>
public class WeaponButton : Behaviour
{
    // Set in the scene.
    internal int _weaponIndex;
    internal Image? _weaponImage;
    internal TextLabel? _weaponPriceText;
    internal WeaponSelectionMethod _weaponSelectionMethod;
    internal SceneObject? _diamondIcon;
    internal SceneObject? _videoIcon;
    internal TextLabel? _weaponNameText;

    private static readonly string[] Names = ["SWORDS", "GLAIVES", "TONFAS", "CLAWS"];

    /// <summary>The weapon's name as the cards show it; empty for an index that names no weapon.</summary>
    public static string NameOf(int weaponIndex) => (uint)weaponIndex < Names.Length ? Names[weaponIndex] : "";

    public int WeaponIndex => _weaponIndex;

    public WeaponSelectionMethod Method => _weaponSelectionMethod;

    internal void Refresh(Sprite? weaponSprite, WeaponSelectionMethod weaponSelectionMethod, int weaponIndex, float weaponPrice)
    {
        _weaponIndex = weaponIndex;
        if (_weaponImage.IsLive()) _weaponImage.Sprite = weaponSprite;
        if (_weaponNameText.IsLive()) _weaponNameText.Text = NameOf(weaponIndex);
        _weaponSelectionMethod = weaponSelectionMethod;
        if (_weaponPriceText.IsLive()) _weaponPriceText.Text = weaponPrice.ToString(CultureInfo.InvariantCulture);
        var forVideo = weaponSelectionMethod == WeaponSelectionMethod.WatchVideo;
        if (_diamondIcon.IsLive()) _diamondIcon.SetActive(!forVideo);
        if (_videoIcon.IsLive()) _videoIcon.SetActive(forVideo);
        if (Transform.ChildCount > 1) Transform.GetChild(1).Owner.Show();
        var animation = Get<LegacyAnimation>();
        if (animation.IsLive()) animation.Play();
    }

    /// <summary>
    /// Bound to the button's click: records the weapon, then asks for the rewarded advertisement (its reward takes the
    /// weapon as a gift) or buys it with diamonds.
    /// </summary>
    public void OnWeaponButtonClick()
    {
        var selection = WeaponSelection.Instance;
        selection.selectedWeaponIndex = _weaponIndex;
        if (_weaponSelectionMethod == WeaponSelectionMethod.WatchVideo) EconomyServices.ShowGiftAdvertisement();
        else selection.SelectWeapon(false);
    }
}
