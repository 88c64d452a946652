using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>A one-shot effect: each activation plays its animation's default clip once and then switches the object off.</summary>
public class HitEffect : Behaviour
{
    [NonSerialized] private LegacyAnimation? _animation;

    private LegacyAnimation? Animation => _animation ??= Get<LegacyAnimation>();

    protected override void OnEnabled()
    {
        if (Animation?.DefaultClip is { } clip) CallLater(nameof(DisableAfterPlayingOnce), clip.Length);
    }

    [CalledByName]
    public void DisableAfterPlayingOnce() => Owner.SetActive(false);

    // The next activation plays from the start.
    protected override void OnDisabled()
    {
        var animation = Animation;
        if (!animation.IsLive()) return;
        animation.Stop();
        if (animation.DefaultClip is { } clip && animation[clip.Name] is { } state) state.Time = 0;
    }
}
