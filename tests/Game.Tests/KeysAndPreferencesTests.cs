/*
 * Pins what the game stores and how its PlayerPrefs class reads it back: key texts, enumeration
 * numbers, defaults and the form of a boolean. Most tests write through PlayerPrefs and read
 * through the platform's Prefs or a store newly opened on the data folder, or the reverse. A
 * change on one side alone therefore shows up.
 */
using Duskhand.Platform;
using TALMOR.Duskhand;
using PlayerPrefs = TALMOR.Duskhand.PlayerPrefs;

namespace Game.Tests;

[Collection("Engine")]
public sealed class KeysAndPreferencesTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Stored_keys_and_stored_enumeration_values_keep_their_texts_and_numbers()
    {
        // These reach the preference file and the scenes: changing one would orphan players' saves.
        Assert.Equal(
            new[] { "LevelIndex", "GamePlayCount", "Currency", "WeaponIndex", "UnlockedWeapons", "ItemProgress", "Sound", "SpellSetIndex" },
            new[] { PlayerPrefsKey.LEVEL_INDEX, PlayerPrefsKey.GAMEPLAY_COUNT, PlayerPrefsKey.CURRENCY, PlayerPrefsKey.WEAPON_INDEX, PlayerPrefsKey.UNLOCKED_WEAPONS, PlayerPrefsKey.ITEM_PROGRESS, PlayerPrefsKey.SOUND, PlayerPrefsKey.SPELLSET_INDEX });
        // Each number is tied to a name, so reordering the members fails here even though the set
        // of numbers would stay the same.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { (int)Weapons.Swords, (int)Weapons.Glaives, (int)Weapons.Tonfas, (int)Weapons.Claws });
        Assert.Equal(new[] { 0, 1 }, new[] { (int)WeaponSelectionMethod.Diamonds, (int)WeaponSelectionMethod.WatchVideo });
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { (int)RewardID.WatchAndEarn, (int)RewardID.ExtraRewards, (int)RewardID.Revive, (int)RewardID.OpenGift });
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)InterstitialID.Home, (int)InterstitialID.Restart, (int)InterstitialID.Next });
        // GetValues returns the members in numeric order, so this catches an added, removed or
        // renumbered spell but not two names that trade places.
        Assert.Equal(Enumerable.Range(0, 8), Enum.GetValues<Spells>().Select(s => (int)s));
    }

    [Fact]
    public void A_first_run_reads_every_default()
    {
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKey.LEVEL_INDEX, 0));
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKey.GAMEPLAY_COUNT, 0));
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKey.CURRENCY, 0));
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKey.WEAPON_INDEX, 0));
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKey.ITEM_PROGRESS, 0));
        Assert.False(PlayerPrefs.GetBool(PlayerPrefsKey.SOUND, false));
        // A default other than zero or empty proves that the caller's value comes back, not the
        // type's own.
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("Nothing", 1.5f));
        Assert.Equal("none", PlayerPrefs.GetString("Nothing", "none"));
    }

    /// <summary>
    /// Each value is read back through a new store, opened on the folder after a flush, and not
    /// from the memory of the store that wrote it.
    /// </summary>
    [Fact]
    public void Every_set_is_on_disk_before_it_returns()
    {
        PlayerPrefs.SetInt(PlayerPrefsKey.GAMEPLAY_COUNT, 4);
        Assert.Equal(4, _world.StoreOnDisk().GetInt(PlayerPrefsKey.GAMEPLAY_COUNT));
        PlayerPrefs.SetFloat("Volume", 0.25f);
        Assert.Equal(0.25f, _world.StoreOnDisk().GetFloat("Volume"));
        PlayerPrefs.SetString("Name", "Rin");
        Assert.Equal("Rin", _world.StoreOnDisk().GetString("Name"));
        PlayerPrefs.SetBool(PlayerPrefsKey.SOUND, true);
        // A boolean is stored as text, so it is read with GetString.
        Assert.Equal("True", _world.StoreOnDisk().GetString(PlayerPrefsKey.SOUND));
    }

    /// <summary>
    /// The default is the opposite of the stored value in both rows; were they equal, a read that
    /// ignored the store would pass too.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void A_stored_boolean_wins_over_the_default(bool stored, bool fallback, bool expected)
    {
        PlayerPrefs.SetBool(PlayerPrefsKey.SOUND, stored);
        Assert.Equal(stored ? "True" : "False", Prefs.GetString(PlayerPrefsKey.SOUND));
        Assert.Equal(expected, PlayerPrefs.GetBool(PlayerPrefsKey.SOUND, fallback));
    }

    /// <summary>
    /// Case and surrounding spaces don't matter, so " FALSE " reads as false without a warning.
    /// "yes", "1" and an empty text are no booleans: they give the default and a warning that names
    /// the key.
    /// </summary>
    [Theory]
    [InlineData("true", false, true, false)]
    [InlineData(" FALSE ", true, false, false)]
    [InlineData("yes", true, true, true)]
    [InlineData("1", false, false, true)]
    [InlineData("", true, true, true)]
    public void A_hand_edited_sound_text_is_read_leniently_or_falls_back_to_the_default(string text, bool fallback, bool expected, bool warns)
    {
        Prefs.SetString(PlayerPrefsKey.SOUND, text);

        Assert.Equal(expected, PlayerPrefs.GetBool(PlayerPrefsKey.SOUND, fallback));
        Assert.Equal(warns, _world.Messages(LogLevel.Warning).Any(m => m.Contains("'Sound'")));
        // Reading must not rewrite the text, even when it could not be understood.
        Assert.Equal(text, Prefs.GetString(PlayerPrefsKey.SOUND));
    }

    [Fact]
    public void An_integer_under_the_sound_key_reads_as_the_default()
    {
        Prefs.SetInt(PlayerPrefsKey.SOUND, 1);
        // Both defaults are tried, because a 1 taken as true would pass this line and fail only
        // the next.
        Assert.True(PlayerPrefs.GetBool(PlayerPrefsKey.SOUND, true));
        Assert.False(PlayerPrefs.GetBool(PlayerPrefsKey.SOUND, false));
    }

    [Fact]
    public void The_off_white_colour_is_176_grey()
    {
        Assert.Equal(new Color(176 / 255f, 176 / 255f, 176 / 255f, 1f), Helper.OffWhiteColor);
        // The differences are 3, 4 and 0, so the distance is the root of 9 + 16, which is 5.
        Assert.Equal(5f, Helper.GetDistance(new(1, 2, 3), new(4, 6, 3)));
    }
}
