/*
 * Runs each sequence as a routine on the controller's object, started through the controller's
 * partial methods. The banners work as a relay: the routine stores their resting places and
 * launches them, then each tween names the method to call when it completes, leading from flight
 * to shake to return to hiding. The reward is paid first and then paces its coins with waits.
 * Scene objects are checked before use, so a missing one drops its own part while the rest carries
 * on.
 */
using System.Collections;
using Duskhand.Platform.Tweens;

namespace TALMOR.Duskhand;

// The game controller's timed sequences: the boss-fight banners that open a boss level, and the confetti, the
// currency reward with its flight of coins and the staged reveal of the win screen's buttons that close a won level.
public partial class GameController
{
    private const float BannerDelaySeconds = 1f;
    private const float BannerFlightSeconds = 0.25f;
    private const float BannerShakeSeconds = 1f;
    private const float BannerRestSeconds = 1f;
    private const int ConfettiBursts = 10;
    private const float ConfettiIntervalSeconds = 0.5f;
    private const int RewardCoins = 10;
    private const int LevelReward = 50;
    private const int ExtraReward = 100;
    private const float CoinFlightSeconds = 0.4f;
    private const float CoinIntervalSeconds = 0.2f;
    private const float CoinSoundTailSeconds = 2f;
    private const float HomeButtonDelaySeconds = 2f;

    private static readonly Vector3 BannerScaleShake = new(0.1f, 0.1f, 0.1f);
    private static readonly Vector3 BannerPositionShake = new(0, 3, 0);
    private static readonly Vector3 CounterJolt = new(0.125f, 0.25f, 0);

    /// <summary>
    /// Each wait is made on first use and kept for later runs, which works because the lengths are
    /// constants.
    /// </summary>
    [NonSerialized] private WaitSeconds? _confettiWait;
    [NonSerialized] private WaitSeconds? _coinWait;
    [NonSerialized] private WaitSeconds? _coinTailWait;
    [NonSerialized] private WaitSeconds? _bannerWait;
    [NonSerialized] private WaitSeconds? _homeWait;

    partial void StartVictorySequences()
    {
        StartRoutine(SpawnConfetti());
        StartRoutine(OnCurrencyRewarded());
        StartRoutine(RevealButtons());
    }

    partial void StartCurrencyReward() => StartRoutine(OnCurrencyRewarded());

    partial void StartBossFightSequence() => StartRoutine(BossFightCo());

    // Banners appear at 1 s, arrive at 1.25 s, shake until 2.25 s, rest until 3.25 s and are back and hidden at 3.5 s.
    private IEnumerator BossFightCo()
    {
        // Must be read before the flight starts: the banners are flown back to these positions at
        // the end.
        if (_boss.IsLive()) _bossPositionStart = _boss.Transform.Position;
        if (_fight.IsLive()) _fightPositionStart = _fight.Transform.Position;
        yield return _bannerWait ??= new WaitSeconds(BannerDelaySeconds);
        FlyBannerIn(_boss, _bossPosition, nameof(ShakeBossPositionScale));
        FlyBannerIn(_fight, _fightPosition, nameof(ShakeFightPositionScale));
    }

    /// <summary>
    /// The tween runs on the banner but the callback lives here, so the completion target is this
    /// object; onArrival must name one of its methods. If the banner or its destination is missing,
    /// that banner's relay never starts.
    /// </summary>
    private void FlyBannerIn(Component? banner, SceneObject? showAt, string onArrival)
    {
        if (!banner.IsLive() || !showAt.IsLive()) return;
        banner.Show();
        Tween.MoveTo(banner.Owner, TweenArgs.Of(
            Constants.POSITION, showAt.Transform.Position, "time", BannerFlightSeconds, "easetype", EaseType.Linear,
            "oncomplete", onArrival, "oncompletetarget", Owner));
    }

    /// <summary>
    /// The tween is given only a method name, not which banner finished, so each banner has its own
    /// callback for every step.
    /// </summary>
    [CalledByName]
    private void ShakeBossPositionScale() => ShakeBanner(_boss, nameof(ReturnBoss));

    [CalledByName]
    private void ShakeFightPositionScale() => ShakeBanner(_fight, nameof(ReturnFight));

    /// <summary>
    /// Both shakes last equally long, but only the position shake carries the callback, so the next
    /// step is called once.
    /// </summary>
    private void ShakeBanner(Component? banner, string onShaken)
    {
        if (!banner.IsLive()) return;
        Tween.ShakeScale(banner.Owner, TweenArgs.Of("amount", BannerScaleShake, "Time", BannerShakeSeconds));
        Tween.ShakePosition(banner.Owner, TweenArgs.Of("amount", BannerPositionShake, "Time", BannerShakeSeconds,
            "oncomplete", onShaken, "oncompletetarget", Owner));
    }

    [CalledByName]
    private void ReturnBoss() => ReturnBanner(_boss, _bossPositionStart, nameof(DisableBoss));

    [CalledByName]
    private void ReturnFight() => ReturnBanner(_fight, _fightPositionStart, nameof(DisableFight));

    private void ReturnBanner(Component? banner, Vector3 restingAt, string onReturned)
    {
        if (!banner.IsLive()) return;
        Tween.MoveTo(banner.Owner, TweenArgs.Of(
            Constants.POSITION, restingAt, "time", BannerFlightSeconds, Constants.DELAY, BannerRestSeconds, "easetype", EaseType.Linear,
            "oncomplete", onReturned, "oncompletetarget", Owner));
    }

    [CalledByName]
    private void DisableBoss()
    {
        if (_boss.IsLive()) _boss.Hide();
    }

    [CalledByName]
    private void DisableFight()
    {
        if (_fight.IsLive()) _fight.Hide();
    }

    // Ten bursts half a second apart, each somewhere within a unit of the spawn point; the copies see to their own end.
    private IEnumerator SpawnConfetti()
    {
        _confettiWait ??= new WaitSeconds(ConfettiIntervalSeconds);
        // The first burst comes at 0 s and the last at 4.5 s; the wait after it ends the routine
        // at about 5 s.
        for (var i = 0; i < ConfettiBursts; i++)
        {
            if (confettiParticles.IsLive() && confettiSpawnLocation.IsLive())
                Objects.Instantiate(confettiParticles, confettiSpawnLocation.Transform.Position + Rng.InsideUnitSphere, Quaternion.Identity);
            yield return _confettiWait;
        }
    }

    // The reward is paid and stored before the first coin moves; the coins and the rising ping only show it.
    private IEnumerator OnCurrencyRewarded()
    {
        // Ten coins fly whether 50 or 100 is paid, so their number says nothing about the amount.
        var amount = LevelReward;
        if (_isExtra)
        {
            if (claimRewardsButton.IsLive()) claimRewardsButton.Hide();
            amount = ExtraReward;
        }
        PlayerData.Instance?.UpdateCurrency(CurrencyOperation.Add, amount, true);

        // The pitch is reset because an earlier run leaves it raised. The 2 s climb spans ten
        // coins 0.2 s apart and starts slowly: halfway, at 1 s, the quadratic ease has reached 1 +
        // 0.5² = 1.25.
        if (coinSound.IsLive()) coinSound.Pitch = 1f;
        Tween.AudioTo(Owner, TweenArgs.Of("pitch", 2f, "time", 2f, "easetype", EaseType.EaseInQuad));
        _coinWait ??= new WaitSeconds(CoinIntervalSeconds);
        for (var i = 0; i < RewardCoins; i++)
        {
            LaunchCoin();
            if (coinSound.IsLive()) coinSound.Play();
            yield return _coinWait;
        }
        // Counted from the end of the last coin's interval, so the sound is stopped about 4 s
        // after the first coin.
        yield return _coinTailWait ??= new WaitSeconds(CoinSoundTailSeconds);
        if (coinSound.IsLive()) coinSound.Stop();
    }

    private void LaunchCoin()
    {
        if (!currencyVFX.IsLive() || !origin.IsLive() || !target.IsLive()) return;
        var coin = Objects.Instantiate(currencyVFX, origin.Transform.Position, Quaternion.Identity);
        // Parenting without keeping the world position can move the coin, so the local position is
        // copied from the origin afterwards, not before.
        coin.Transform.SetParent(origin.Transform.Parent, false);
        coin.Transform.LocalPosition = origin.Transform.LocalPosition;
        Tween.MoveTo(coin, TweenArgs.Of(Constants.POSITION, target.Transform.Position, "easetype", EaseType.EaseInQuad,
            "ignoretimescale", true, "time", CoinFlightSeconds));
        // Delayed by the flight time so the counter jolts as the coin lands; at 0.1 s, a jolt ends
        // before the next coin arrives 0.2 s later.
        Tween.ShakeScale(target, TweenArgs.Of("amount", CounterJolt, "time", 0.1f, Constants.DELAY, CoinFlightSeconds));
        coin.Add<DestroyAfter>().seconds = CoinFlightSeconds;
    }

    // The one rule for the win screen's home button: hidden by its screen as it opens, shown here 2 s after the win.
    private IEnumerator RevealButtons()
    {
        if (claimRewardsButton.IsLive()) claimRewardsButton.Show();
        yield return _homeWait ??= new WaitSeconds(HomeButtonDelaySeconds);
        if (homeButton.IsLive()) homeButton.Show();
    }
}
