/*
 * Checks the weapon offers on the start screen: which weapons are shown, what they cost, and what
 * a purchase, a shortfall, a gift and a video offer each do. The tests store the balance and the
 * weapon first, open the start screen, press a button and let a frame pass before they read the
 * result. They compare three places that must agree: the player data, the stored preferences and
 * the scene. One of the three offers is for a video, and which one depends on the seed, so tests
 * that need a certain offer search for a fitting seed.
 */
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.UI;
using Game.Tests.EndToEnd;
using TALMOR.Duskhand;

namespace Game.Tests.Economy;

/// <summary>The start screen's weapon offer in the shipped game scene: what is offered, buying, falling short and gifts.</summary>
[Collection("Engine")]
public sealed class WeaponOfferTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the loops over seeds replace the world; Dispose then ends the last
    /// one.
    /// </summary>
    private PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Sorted by object name with ordinal comparison, so results can be compared by position
    /// whatever order the search returns.
    /// </summary>
    private static WeaponButton[] Offers() =>
        Objects.FindAll<WeaponButton>(includeInactive: true).OrderBy(b => b.Owner.Name, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Throws for the weapon in hand, as no button offers it.
    /// </summary>
    private static WeaponButton OfferOf(Weapons weapon) => Offers().Single(b => b.WeaponIndex == (int)weapon);

    private static SceneObject MainPanel => Objects.FindAll<WeaponSelection>().Single().mainPanel!;

    /// <summary>
    /// Prices belong to the weapon and not to the position: swords 125, glaives 200, tonfas 150,
    /// claws 175. Leaving out the held weapon moves the others up, so the claws are third when the
    /// tonfas are held.
    /// </summary>
    [Theory]
    [InlineData(Weapons.Tonfas, new[] { 0, 1, 3 }, new[] { "125", "200", "175" }, new[] { "SWORDS", "GLAIVES", "CLAWS" })]
    [InlineData(Weapons.Swords, new[] { 1, 2, 3 }, new[] { "200", "150", "175" }, new[] { "GLAIVES", "TONFAS", "CLAWS" })]
    [InlineData(Weapons.Claws, new[] { 0, 1, 2 }, new[] { "125", "200", "150" }, new[] { "SWORDS", "GLAIVES", "TONFAS" })]
    public void The_three_weapons_not_held_are_offered_in_order_with_their_names_and_prices_and_one_for_a_video(Weapons held, int[] weapons, string[] prices, string[] names)
    {
        _play.Stored(PlayerPrefsKey.WEAPON_INDEX, (int)held).AtStartScreen();

        var offers = Offers();
        Assert.Equal(weapons, offers.Select(o => o.WeaponIndex));
        Assert.Equal(prices, offers.Select(o => o._weaponPriceText!.Text));
        Assert.Equal(names, offers.Select(o => o._weaponNameText!.Text));
        Assert.All(offers, o => Assert.True(o._weaponNameText!.Owner.ActiveInHierarchy));
        // Just one offer is for a video, but not a fixed one, so the icons below are checked
        // against each offer's own method.
        Assert.Single(offers, o => o.Method == WeaponSelectionMethod.WatchVideo);
        foreach (var offer in offers)
        {
            Assert.True(offer.Owner.ActiveInHierarchy);
            Assert.True(offer.Transform.GetChild(1).Owner.ActiveSelf, "the marker shows");
            Assert.True(offer.Get<LegacyAnimation>()!.IsPlaying);
            Assert.Same(WeaponPictures.Of((Weapons)offer.WeaponIndex), offer._weaponImage!.Sprite);
            var video = offer.Method == WeaponSelectionMethod.WatchVideo;
            Assert.Equal(video, offer._videoIcon!.ActiveSelf);
            Assert.Equal(!video, offer._diamondIcon!.ActiveSelf);
        }
    }

    /// <summary>Run in a process of its own by <see cref="VideoOfferRuns"/>.</summary>
    internal void The_video_offer_moves_between_loads_and_seeds()
    {
        var positions = new HashSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            // The old world is ended before the next is built, so two are never alive together.
            _play.Dispose();
            _play = new PlayWorld(seed).AtStartScreen();
            positions.Add(Objects.FindFirst<WeaponSelection>()!.VideoPosition);
        }
        // A set drops repeats, so equality means that each of the three positions came up at least
        // once and no other did.
        Assert.Equal(new[] { 0, 1, 2 }, positions.Order());
    }

    /// <summary>A seed under which the claws are offered for diamonds, not for the video.</summary>
    private void AtStartScreenWithClawsForDiamonds(int currency)
    {
        // Tries seeds from 1 upwards and stops at the first that sells the claws for diamonds. The
        // balance is stored again each time, since each seed gets a new world.
        for (var seed = 1; ; seed++)
        {
            _play.Dispose();
            _play = new PlayWorld(seed).Stored(PlayerPrefsKey.CURRENCY, currency).AtStartScreen();
            if (OfferOf(Weapons.Claws).Method == WeaponSelectionMethod.Diamonds) return;
        }
    }

    [Fact]
    public void Buying_the_claws_for_175_of_200_diamonds_leaves_25_and_starts_the_level_with_the_claws()
    {
        AtStartScreenWithClawsForDiamonds(200);

        Assert.True(UiInput.Click(OfferOf(Weapons.Claws).Get<Button>()!));
        _play.Frame();

        Assert.Equal(25, PlayerData.Instance!.Currency);
        Assert.Equal(25, _play.StoredInt(PlayerPrefsKey.CURRENCY));
        Assert.Equal((int)Weapons.Claws, _play.StoredInt(PlayerPrefsKey.WEAPON_INDEX));
        // One frame after the press the label already reads 25, so a purchase is shown at once and
        // not counted down.
        Assert.Equal("25", Objects.FindByName("Amount")!.Get<TextLabel>()!.Text);
        var hands = _play.Player.PlayerCamera!.Transform;
        Assert.True(hands.GetChild((int)Weapons.Claws).Owner.ActiveSelf);
        Assert.False(hands.GetChild((int)Weapons.Swords).Owner.ActiveSelf);
        // The player must animate the new hands; with the swords' animator kept, the visible claws
        // would not move.
        Assert.Same(hands.GetChild((int)Weapons.Claws).Owner.Get<Animator>(), _play.Player.HandsAnimator);
        Assert.Equal((int)Weapons.Claws, SpellCaster.Instance!.CurrentSet!.weaponIndex);
        Assert.Same(WeaponPictures.Of(Weapons.Claws), Objects.FindByName("Attack Button")!.Transform.GetChild(0).Owner.Get<Image>()!.Sprite);
        Assert.False(MainPanel.ActiveSelf);
        Assert.True(Objects.FindByName("Weapon Stars")!.Get<Duskhand.Platform.Particles.ParticleSystem>()!.IsPlaying);
        Assert.True(Objects.FindFirst<WeaponSelection>()!._unlockAudio!.IsPlaying);
        Assert.True(Objects.FindByName("Tutorial")!.ActiveSelf, "play has started");
        Assert.DoesNotContain(_play.LogMessages, m => m.Contains(WeaponSelection.NotEnoughDiamonds));
    }

    /// <summary>
    /// 174 and 175 lie on either side of the price: one short keeps all 174, the exact price leaves
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(174, false)]
    [InlineData(175, true)]
    public void A_purchase_needs_the_whole_price_and_falling_short_alerts_and_starts_with_the_old_weapon(int currency, bool bought)
    {
        AtStartScreenWithClawsForDiamonds(currency);

        Assert.True(UiInput.Click(OfferOf(Weapons.Claws).Get<Button>()!));
        _play.Frame();

        var kept = bought ? 0 : currency;
        Assert.Equal(kept, PlayerData.Instance!.Currency);
        Assert.Equal(kept, _play.StoredInt(PlayerPrefsKey.CURRENCY));
        // No weapon was stored, so a failed purchase leaves the swords in hand.
        Assert.Equal(bought ? (int)Weapons.Claws : (int)Weapons.Swords, PlayerData.Instance.SelectedWeaponIndex);
        Assert.Equal(bought, _play.Player.PlayerCamera!.Transform.GetChild((int)Weapons.Claws).Owner.ActiveSelf);
        Assert.Equal(!bought, _play.LogMessages.Any(m => m.Contains(WeaponSelection.NotEnoughDiamonds)));
        // The panel closes and play begins in both cases; a shortfall does not hold the player on
        // the start screen.
        Assert.False(MainPanel.ActiveSelf);
        Assert.True(Objects.FindByName("Tutorial")!.ActiveSelf, "play has started");
    }

    [Fact]
    public void A_gift_changes_the_weapon_and_stores_it_without_touching_the_balance()
    {
        _play.Stored(PlayerPrefsKey.CURRENCY, 90).AtStartScreen();
        var selection = WeaponSelection.Instance;
        // Sets the choice directly, as a press on an offer would. The glaives cost 200 and the
        // balance is 90, so this passes only if a gift skips the price.
        selection.selectedWeaponIndex = (int)Weapons.Glaives;

        selection.SelectWeapon(true);
        _play.Frame();

        Assert.Equal(90, PlayerData.Instance!.Currency);
        Assert.Equal((int)Weapons.Glaives, _play.StoredInt(PlayerPrefsKey.WEAPON_INDEX));
        Assert.Equal((int)Weapons.Glaives, SpellCaster.Instance!.CurrentSet!.weaponIndex);
        Assert.True(Objects.FindByName("Second Attack Button")!.ActiveSelf, "the glaives throw with both hands");
        Assert.False(MainPanel.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_video_offer_records_its_weapon_even_when_no_advertisement_is_shown()
    {
        // 500 would pay for any weapon, so an unchanged balance shows that the video offer does
        // not charge at all.
        _play.Stored(PlayerPrefsKey.CURRENCY, 500).AtStartScreen();
        var video = Offers().Single(o => o.Method == WeaponSelectionMethod.WatchVideo);

        Assert.True(UiInput.Click(video.Get<Button>()!));
        _play.Frame();

        // The chosen weapon and the held weapon are separate values: the press changes the first,
        // and the second waits for the reward.
        Assert.Equal(video.WeaponIndex, WeaponSelection.Instance.selectedWeaponIndex);
        Assert.Equal(500, PlayerData.Instance!.Currency);
        Assert.Equal((int)Weapons.Swords, PlayerData.Instance.SelectedWeaponIndex);
        Assert.True(MainPanel.ActiveSelf, "the offer stays on screen");
    }

    [Fact]
    public void Play_starts_with_the_weapon_held_and_takes_nothing()
    {
        // 300 is enough for any offer, so an unchanged balance shows that the play button buys
        // nothing.
        _play.Stored(PlayerPrefsKey.CURRENCY, 300).Stored(PlayerPrefsKey.WEAPON_INDEX, (int)Weapons.Tonfas).AtStartScreen();

        Assert.True(UiInput.Click(Objects.FindByName(StartScreen.PlayName)!.Get<Button>()!));
        _play.Frame();

        Assert.Equal(300, PlayerData.Instance!.Currency);
        Assert.Equal((int)Weapons.Tonfas, PlayerData.Instance.SelectedWeaponIndex);
        Assert.False(MainPanel.ActiveSelf);
        Assert.Same(WeaponPictures.Of(Weapons.Tonfas), Objects.FindByName("Attack Button")!.Transform.GetChild(0).Owner.Get<Image>()!.Sprite);
    }
}

/// <summary>Twelve loads of the start screen in a process of their own.</summary>
public sealed class VideoOfferRuns
{
    /// <summary>
    /// The scenario itself carries no test attribute, so it runs through this call.
    /// </summary>
    [Fact]
    public Task The_video_offer_moves_between_loads_and_seeds() => SideBySide.Run<WeaponOfferTests>(nameof(WeaponOfferTests.The_video_offer_moves_between_loads_and_seeds));
}
