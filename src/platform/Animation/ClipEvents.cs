namespace Duskhand.Platform.Animation;

/// <summary>Delivers the events of a clip that playback passed between two times.</summary>
internal static class ClipEvents
{
    /// <summary>A frame never delivers more passes of a looping clip than this, however far it jumps.</summary>
    private const int MaxPassesPerFrame = 64;

    /// <summary>
    /// Calls, in time order, every event of <paramref name="clip"/> whose moment lies after <paramref name="from"/>
    /// (or at it, with <paramref name="includeFrom"/>) and at or before <paramref name="to"/>; times are unwrapped
    /// seconds (a looping clip's second pass starts at its length), so each event fires once per pass.
    /// Stops early and returns false when <paramref name="player"/> is switched off by one of the calls.
    /// </summary>
    public static bool Fire(AnimationClip clip, Behaviour player, double from, double to, bool includeFrom)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from) return true;
        double length = clip.Length;
        if (!clip.Looping || length <= 0)
        {
            var end = Math.Min(to, length);
            for (var i = 0; i < events.Count; i++)
            {
                double at = events[i].Time;
                if (at > end) break;
                if (at < from || (at == from && !includeFrom)) continue;
                if (!Call(clip, player, events[i])) return false;
            }
            return true;
        }
        var firstPass = Math.Floor(from / length);
        var lastPass = Math.Min(Math.Floor(to / length), firstPass + MaxPassesPerFrame);
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var start = pass * length;
            for (var i = 0; i < events.Count; i++)
            {
                var at = start + events[i].Time;
                if (at > to) return true;
                if (at < from || (at == from && !includeFrom)) continue;
                if (!Call(clip, player, events[i])) return false;
            }
        }
        return true;
    }

    /// <summary>Resolves every event of <paramref name="clips"/> against the behaviours on <paramref name="owner"/>.</summary>
    public static void Prepare(SceneObject owner, IReadOnlyList<AnimationClip> clips)
    {
        for (var c = 0; c < clips.Count; c++)
        {
            var events = clips[c].Events;
            for (var i = 0; i < events.Count; i++) MethodCalls.Prepare(owner, events[i].Function, events[i].Argument.Kind);
        }
    }

    private static bool Call(AnimationClip clip, Behaviour player, in AnimationEvent e)
    {
        try
        {
            if (MethodCalls.CallOnObject(player.Owner, e.Function, e.Argument) == 0)
                Log.Warning($"Animation event '{e.Function}' of clip '{clip.Name}' on '{player.Owner.Name}' has no receiver.");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Animation event '{e.Function}' of clip '{clip.Name}' on '{player.Owner.Name}' failed");
        }
        return player.IsActiveAndEnabled && player.IsLive();
    }
}
