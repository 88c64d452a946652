namespace TALMOR.Duskhand;

/// <summary>
/// What the player owns between levels: the currency total and the selected weapon. Both are loaded from the
/// preference store once per application start and every change is written back and saved at once; the asset itself
/// is never written. Every currency change is announced through <see cref="OnCurrencyUpdated"/>.
/// </summary>
public class PlayerData : SingletoneScriptable<PlayerData>
{
    private static readonly Action<int, bool> Nothing = static (_, _) => { };

    private int selectedWeaponIndex;

    /// <summary>Raised inside every <see cref="UpdateCurrency"/> with the new total and whether displays should count to it.</summary>
    public static event Action<int, bool> OnCurrencyUpdated = Nothing;

    static PlayerData() => StaticResets.Register(static () => OnCurrencyUpdated = Nothing);

    /// <summary>The current total; never negative after an update.</summary>
    public int Currency { get; private set; }

    /// <summary>The selected weapon, a <see cref="Weapons"/> value; setting it stores and saves it.</summary>
    public int SelectedWeaponIndex
    {
        get => selectedWeaponIndex;
        set
        {
            selectedWeaponIndex = value;
            Prefs.SetInt(PlayerPrefsKey.WEAPON_INDEX, value);
            Prefs.Save();
        }
    }

    /// <summary>
    /// Adds or subtracts the amount (an unknown operation changes nothing), keeps the total within 0 and the 32-bit
    /// maximum, stores and saves it — also when nothing changed — and raises the event before returning.
    /// </summary>
    public void UpdateCurrency(CurrencyOperation currencyOperation, int currency, bool isIncremental)
    {
        long total = Currency;
        if (currencyOperation == CurrencyOperation.Add) total += currency;
        else if (currencyOperation == CurrencyOperation.Sub) total -= currency;
        // Worked out in 64 bits: a reward on a total near the 32-bit limit stops at the limit instead of wrapping
        // round to a negative number, which the floor at 0 would then wipe out.
        Currency = (int)Math.Clamp(total, 0, int.MaxValue);
        Prefs.SetInt(PlayerPrefsKey.CURRENCY, Currency);
        Prefs.Save();
        OnCurrencyUpdated(Currency, isIncremental);
    }

    /// <summary>Loads the player's data once, when the first scene's objects exist and before their first frame.</summary>
    internal static void RunAfterFirstSceneLoad(Engine engine) => engine.Scenes.RunAfterFirstSceneLoad(InitCurrency);

    private static void InitCurrency()
    {
        var data = Instance;
        if (data is null)
        {
            Log.Error("The player's data couldn't be loaded because the resources hold no 'PlayerData' asset.");
            return;
        }
        // A negative balance can only come from a damaged or hand-edited file: it reads as nothing, with a warning.
        data.Currency = PlayerPrefs.GetIntWithin(PlayerPrefsKey.CURRENCY, 0, 0, int.MaxValue);
        data.SelectedWeaponIndex = StoredWeaponIndex();
    }

    // A hand-edited file may name a weapon that does not exist; the game then starts with the first one.
    private static int StoredWeaponIndex()
    {
        var stored = Prefs.GetInt(PlayerPrefsKey.WEAPON_INDEX, 0);
        if (Enum.IsDefined((Weapons)stored)) return stored;
        Log.Warning($"The stored weapon index {stored} names no weapon; the {Weapons.Swords} are selected instead.");
        return (int)Weapons.Swords;
    }
}
