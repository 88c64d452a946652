using Duskhand.Platform.Audio;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// The level's weapon offer: on creation it fills the offer buttons with the three weapons the player does not hold,
/// one of them (drawn at random) for a rewarded advertisement and the others for diamonds. Taking a weapon switches
/// the hands and the spell pools, hides the main panel, plays the star burst and the unlock sound and starts play.
/// </summary>
public class WeaponSelection : Singletone<WeaponSelection>
{
    public const string NotEnoughDiamonds = "NOT ENOUGH DIAMONDS";

    private const int WeaponCount = 4;

    // Set in the scene.
    internal SceneObject? mainPanel;
    internal ParticleSystem? _starParticles;
    internal AudioSource? _unlockAudio;
    internal WeaponButton?[] weaponButtons = [];
    internal Sprite?[] weaponSprites = new Sprite?[WeaponCount];

    /// <summary>The offer order and the prices, from the game's weapon table rather than the scene.</summary>
    private readonly WeaponTable _table = WeaponTable.Shipped();

    /// <summary>The weapon of the offer pressed last; what a gift or a purchase takes.</summary>
    [NonSerialized] internal int selectedWeaponIndex;

    [NonSerialized] private int _videoPosition = -1;

    /// <summary>Which button position was drawn for the advertisement in this load; −1 before the offer is built.</summary>
    public int VideoPosition => _videoPosition;

    public int SelectedWeaponIndex => selectedWeaponIndex;

    /// <summary>The price of weapon <paramref name="weapon"/> in diamonds, or 0 for an index that names no weapon.</summary>
    public float PriceOf(int weapon) => weapon is >= 0 and < WeaponCount ? _table.PriceOf((Weapons)weapon) : 0;

    // Replaces the scene singleton's step, so building the offer is all that happens on creation.
    protected override void OnCreate() => BuildOffer();

    private void BuildOffer()
    {
        var held = PlayerData.Instance?.SelectedWeaponIndex ?? 0;
        Span<int> candidates = stackalloc int[WeaponCount];
        var count = 0;
        foreach (var weapon in _table.Order)
            if ((int)weapon != held) candidates[count++] = (int)weapon;

        _videoPosition = Rng.Range(0, 3);
        for (var i = 0; i < weaponButtons.Length; i++)
        {
            var button = weaponButtons[i];
            if (!button.IsLive()) continue;
            // A scene with more buttons than weapons to offer hides the spare ones instead of reading past the list.
            if (i >= count)
            {
                button.Owner.Hide();
                continue;
            }
            var weapon = candidates[i];
            var method = i == _videoPosition ? WeaponSelectionMethod.WatchVideo : WeaponSelectionMethod.Diamonds;
            var sprite = weapon < weaponSprites.Length ? weaponSprites[weapon] : null;
            button.Refresh(sprite, method, weapon, PriceOf(weapon));
            button.Owner.Show();
        }
    }

    /// <summary>
    /// Takes the weapon of the offer pressed last: free as a gift, else for its price in diamonds. Short of diamonds,
    /// the alert shows and play starts with the weapon held, nothing taken.
    /// </summary>
    internal void SelectWeapon(bool isGift)
    {
        var weapon = selectedWeaponIndex;
        if (!Enum.IsDefined((Weapons)weapon))
        {
            Log.Error($"The weapon {weapon} can't be taken because there is no such weapon.");
            return;
        }
        var data = PlayerData.Instance;
        if (data is null) return;
        if (!isGift)
        {
            var price = PriceOf(weapon);
            if (price > data.Currency)
            {
                EconomyServices.Alert(NotEnoughDiamonds);
                // Play starts all the same, so the start screen goes with it.
                if (mainPanel.IsLive()) mainPanel.Hide();
                StartPlay();
                return;
            }
            data.UpdateCurrency(CurrencyOperation.Sub, (int)price, false);
        }
        PlayerController.Instance.ChangeWeaponByIndex(weapon);
        if (mainPanel.IsLive()) mainPanel.Hide();
        if (_starParticles.IsLive()) _starParticles.Play();
        if (_unlockAudio.IsLive()) _unlockAudio.Play();
        StartPlay();
    }

    // A gift taken on the level-complete screen changes the weapon for the next level; the level that has ended does
    // not start again.
    private static void StartPlay()
    {
        var game = GameController.Instance;
        if (!game.IsGameOver) game.StartGame();
    }
}
