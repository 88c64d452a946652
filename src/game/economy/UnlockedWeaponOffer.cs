using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// Decides which weapon the unlock bar leads to — the next one in weapon order after the one held — shows it as the
/// panel's item, and takes it through the rewarded advertisement when the take button is pressed.
/// </summary>
public class UnlockedWeaponOffer : Behaviour
{
    private const int WeaponCount = 4;

    // Set in the scene.
    internal Item? item;
    internal Sprite?[] pictures = new Sprite?[WeaponCount];

    [NonSerialized] private int _weapon = -1;

    /// <summary>The weapon on offer; −1 before the panel first shows.</summary>
    public int Weapon => _weapon;

    /// <summary>The weapon after <paramref name="held"/> in weapon order, round to the first after the last.</summary>
    public static int NextAfter(int held) => ((held % WeaponCount) + WeaponCount + 1) % WeaponCount;

    protected override void OnEnabled()
    {
        _weapon = NextAfter(PlayerData.Instance?.SelectedWeaponIndex ?? 0);
        if (item.IsLive() && _weapon < pictures.Length) item.SetWeaponSprite = pictures[_weapon];
    }

    /// <summary>Bound to the take button: records the weapon with the selection, as an offer button does, and asks for the advertisement.</summary>
    public void TakeWeapon()
    {
        if (_weapon < 0) return;
        WeaponSelection.Instance.selectedWeaponIndex = _weapon;
        EconomyServices.ShowGiftAdvertisement();
    }
}
