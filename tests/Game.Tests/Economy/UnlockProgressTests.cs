/*
 * Plays the shipped game to a won level and checks the unlock panel on the level-complete screen.
 * A win adds 50 to the stored progress; reaching 100 stores 0 again, raises the count of unlocked
 * weapons and reveals a weapon with a take button and later a close button. PlayAndWin needs the
 * start screen to be on its way, and NextLevel needs a won level. Stored values have to be set
 * before AtStartScreen. The tests compare what the panel shows with what is stored, since the two
 * change at different times.
 */
using Duskhand.Platform;
using Duskhand.Platform.Particles;
using Duskhand.Platform.UI;
using Game.Tests.EndToEnd;
using TALMOR.Duskhand;

namespace Game.Tests.Economy;

/// <summary>The unlock progress on the shipped level-complete screen: a step per win, the reveal of every second one.</summary>
[Collection("Engine")]
public sealed class UnlockProgressTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Looked up afresh on each use, because loading the next level replaces the panel. Single
    /// fails the test if there is none or more than one.
    /// </summary>
    private static Item Panel => Objects.FindAll<Item>(includeInactive: true).Single();

    /// <summary>
    /// Fails with the missing name instead of a null reference; tests that expect an object to be
    /// absent call FindByName themselves.
    /// </summary>
    private static SceneObject Shown(string name) => Objects.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not shown");

    private void PlayAndWin()
    {
        Assert.True(_play.Until(() => Objects.FindByName(StartScreen.PlayName) is not null, 5));
        Assert.True(UiInput.Click(Objects.FindByName(StartScreen.PlayName)!.Get<Button>()!));
        _play.Frame();
        // Killing each living enemy wins the level, and the frame after it lets the game notice.
        foreach (var enemy in _play.LiveEnemies()) enemy.Dead(true, "Horizontal");
        _play.Frame();
        Assert.True(_play.Game.IsGameOver);
    }

    private void NextLevel()
    {
        // The old controller is kept to see it go. Without that check the wait could end at once,
        // because the finished level still has a controller.
        var old = _play.Game;
        Assert.True(UiInput.Click(Shown("Next").Get<Button>()!));
        Assert.True(_play.Until(() => !old.IsLive() && Objects.FindFirst<GameController>() is not null, 5));
        _play.Frame();
    }

    [Fact]
    public void Two_wins_fill_the_bar_and_the_second_reveals_the_next_weapon_with_its_take_button_and_later_the_close_button()
    {
        _play.AtStartScreen();
        PlayAndWin();
        var panel = Panel;
        // Read just after the win, when the bar has barely left 0; it takes about a second to
        // reach 50, hence the 1.1 seconds below.
        Assert.InRange(panel._itemProgressSlider!.Value, 0, 2);
        Assert.Same(WeaponPictures.Of(Weapons.Glaives), panel._fillImage!.Sprite);
        _play.Seconds(1.1);
        Assert.Equal(50, panel._itemProgressSlider.Value);
        Assert.Equal("PROGRESS: 50%", panel._progressText!.Text);
        Assert.Equal(50, _play.StoredInt(PlayerPrefsKey.ITEM_PROGRESS));
        Assert.Equal(-99, _play.StoredInt(PlayerPrefsKey.UNLOCKED_WEAPONS));
        _play.Seconds(3);
        // A first win must not reveal anything, even well after the bar has stopped.
        Assert.Null(Objects.FindByName(UnlockPanel.HolderName));

        NextLevel();
        PlayAndWin();
        var won = _play.Time;
        panel = Panel;
        Assert.InRange(panel._itemProgressSlider!.Value, 50, 52);
        // The unlock is stored with the win itself, while the bar still shows about 50, so it does
        // not depend on the animation being watched to its end.
        Assert.Equal(1, _play.StoredInt(PlayerPrefsKey.UNLOCKED_WEAPONS));
        // The reveal moves the panel under the holder; the old parent and position are kept to
        // check that closing puts it back.
        var startParent = panel.Transform.Parent;
        var startPosition = panel.Transform.LocalPosition;

        _play.Seconds(1.1);
        Assert.Equal(100, panel._itemProgressSlider.Value);
        // The stored progress is already 0 for the next bar while the slider still shows 100.
        Assert.Equal(0, _play.StoredInt(PlayerPrefsKey.ITEM_PROGRESS));
        Assert.NotNull(Shown(UnlockPanel.HolderName));
        Assert.True(panel._backgroundParticles!.IsPlaying);
        Assert.Null(Objects.FindByName(UnlockPanel.TakeName));

        Assert.True(_play.Until(() => Objects.FindByName(UnlockPanel.TakeName) is not null, 3));
        // Both delays count from the win: the take button comes after about 2 seconds, the close
        // button after about 4.
        Assert.InRange(_play.Time - won, 1.9, 2.2);
        Assert.Same(panel._itemHolder!.Transform, panel.Transform.Parent);
        Assert.Equal(0, panel.Transform.SiblingIndex);
        Assert.False(panel._progressText!.Owner.ActiveSelf);
        Assert.Null(Objects.FindByName(UnlockPanel.CloseName));
        Assert.True(_play.Until(() => Objects.FindByName(UnlockPanel.CloseName) is not null, 3));
        Assert.InRange(_play.Time - won, 3.9, 4.2);

        Assert.True(UiInput.Click(Shown(UnlockPanel.CloseName).Get<Button>()!));
        Assert.Same(startParent, panel.Transform.Parent);
        Assert.Equal(startPosition, panel.Transform.LocalPosition);
        Assert.Null(Objects.FindByName(UnlockPanel.HolderName));
        Assert.Empty(_play.Problems);
    }

    /// <summary>
    /// From 50 a win fills the bar: 0 is stored, the unlocked count goes up by one and the weapon
    /// is revealed. The count stops at 4, and −7 counts as 0, giving 1. A progress of 30 ends at 50
    /// as if from 0, and int.MaxValue acts like a full 100, which starts a new bar.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, 0, false)]
    [InlineData(50, 0, 0, 1, true)]
    [InlineData(50, 4, 0, 4, true)]
    [InlineData(100, 2, 50, 2, false)]
    [InlineData(30, 0, 50, 0, false)]
    [InlineData(int.MaxValue, 0, 50, 0, false)]
    [InlineData(50, int.MaxValue, 0, 4, true)]
    [InlineData(50, -7, 0, 1, true)]
    public void A_win_steps_the_stored_progress_and_stored_values_beyond_the_limits_read_as_the_limits(int progress, int unlocked, int storedAfter, int unlockedAfter, bool revealed)
    {
        _play.Stored(PlayerPrefsKey.ITEM_PROGRESS, progress).Stored(PlayerPrefsKey.UNLOCKED_WEAPONS, unlocked).AtStartScreen();

        PlayAndWin();
        // Past the roughly one second of filling, so that a reveal has had time to appear.
        _play.Seconds(1.2);

        Assert.Equal(storedAfter, _play.StoredInt(PlayerPrefsKey.ITEM_PROGRESS));
        Assert.Equal(unlockedAfter, _play.StoredInt(PlayerPrefsKey.UNLOCKED_WEAPONS));
        Assert.Equal(revealed, Objects.FindByName(UnlockPanel.HolderName) is not null);
    }

    /// <summary>
    /// 74 is no whole step, yet it must lead to the same new bar as 100, from empty to 50.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(74)]
    public void After_a_bar_left_full_the_next_win_fills_a_new_bar_from_empty_and_never_runs_it_backwards(int left)
    {
        _play.Stored(PlayerPrefsKey.ITEM_PROGRESS, left).AtStartScreen();
        PlayAndWin();
        var slider = Panel._itemProgressSlider!;
        var shown = new List<float> { slider.Value };
        var end = _play.Time + 1.2;
        // The bar is sampled on each frame because a brief run backwards, such as from 100 down to
        // 50, would not show in the end value.
        while (_play.Time < end)
        {
            _play.Frame();
            shown.Add(slider.Value);
        }

        Assert.InRange(shown[0], 0, 2);
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], $"the bar fell from {shown[i - 1]} to {shown[i]}");
        Assert.Equal(50, shown[^1]);
        Assert.Equal("PROGRESS: 50%", Panel._progressText!.Text);
    }

    [Fact]
    public void The_take_button_offers_the_weapon_after_the_one_held_and_records_it_for_the_gift()
    {
        // A stored 50 makes this win the revealing one. The claws are the last weapon, so the
        // offer has to wrap round to the swords.
        _play.Stored(PlayerPrefsKey.ITEM_PROGRESS, 50).Stored(PlayerPrefsKey.WEAPON_INDEX, (int)Weapons.Claws).AtStartScreen();
        PlayAndWin();
        Assert.Same(WeaponPictures.Of(Weapons.Swords), Panel._backgroundImage!.Sprite);
        Assert.True(_play.Until(() => Objects.FindByName(UnlockPanel.TakeName) is not null, 3));

        Assert.True(UiInput.Click(Shown(UnlockPanel.TakeName).Get<Button>()!));
        Assert.Equal((int)Weapons.Swords, WeaponSelection.Instance.selectedWeaponIndex);

        // What the advertisement's reward then does: the weapon for the next level, the panel closed, the ended level not restarted.
        var starts = 0;
        // Subscribed after the level was started and won, so the count covers just the gift and
        // has to stay at 0.
        GameController.OnGameStart += () => starts++;
        WeaponSelection.Instance.SelectWeapon(true);
        Panel.CloseUnlockedItemPanel();
        _play.Frame();
        Assert.Equal((int)Weapons.Swords, _play.StoredInt(PlayerPrefsKey.WEAPON_INDEX));
        Assert.Null(Objects.FindByName(UnlockPanel.HolderName));
        Assert.Equal(0, starts);
        Assert.True(_play.Game.IsGameOver);
    }

    [Fact]
    public void Taking_the_revealed_weapon_through_a_watched_card_gives_it_for_the_next_level_and_closes_the_panel()
    {
        _play.Stored(PlayerPrefsKey.ITEM_PROGRESS, 50).Stored(PlayerPrefsKey.CURRENCY, 80).AtStartScreen();
        _play.Seconds(1);
        PlayAndWin();
        var panel = Panel;
        var startParent = panel.Transform.Parent;
        Assert.True(_play.Until(() => Objects.FindByName(UnlockPanel.TakeName) is not null, 3));

        Assert.True(UiInput.Click(Shown(UnlockPanel.TakeName).Get<Button>()!));
        // Pressing take only chooses which reward is due; the weapon is given once the card has
        // been watched.
        Assert.Equal(RewardID.OpenGift, AdManager.Instance.SelectedID);
        _play.WatchRewardedAd();

        Assert.Equal((int)Weapons.Glaives, _play.StoredInt(PlayerPrefsKey.WEAPON_INDEX));
        // The hands are children of the camera in the order of the weapon numbers, so the index
        // finds the model.
        Assert.True(_play.Player.PlayerCamera!.Transform.GetChild((int)Weapons.Glaives).Owner.ActiveSelf);
        // The balance ends 50 above the stored 80, so nothing was charged for the weapon.
        Assert.Equal(80 + 50, _play.StoredInt(PlayerPrefsKey.CURRENCY));
        Assert.Same(startParent, panel.Transform.Parent);
        Assert.Null(Objects.FindByName(UnlockPanel.HolderName));
        Assert.True(_play.Game.IsGameOver, "the won level stays won");
    }

    /// <summary>
    /// The valid numbers are 0 to 3. 3 wraps to 0, and −1 and 7, which lie outside, give 0 too.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    public void The_weapon_after_the_last_is_the_first(int held, int next) => Assert.Equal(next, UnlockedWeaponOffer.NextAfter(held));
}
