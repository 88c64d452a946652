using System.Collections.Concurrent;

namespace Duskhand.Platform.Animation;

/// <summary>Something the animation system advances once per frame.</summary>
internal interface IAnimationPlayer
{
    void Step(float deltaTime);
}

/// <summary>
/// Advances every active, enabled animator and legacy animation once per frame in the engine's after-frame hook,
/// in game time: poses are applied, root motion is handed over, then events are called.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly ActiveSet<IAnimationPlayer> _players = new();

    /// <summary>Animation runs before the tweens of the same hook.</summary>
    public override int Order => 100;

    /// <summary>Animators and legacy animations being advanced.</summary>
    public int ActiveCount => _players.LiveCount;

    public static AnimationSystem Of(Engine engine) => engine.GetSystem<AnimationSystem>();

    internal void Add(IAnimationPlayer player) => _players.Add(player);

    internal void Remove(IAnimationPlayer player) => _players.Remove(player);

    protected internal override void OnAfterFrame(float deltaTime)
    {
        _players.BeginWalk();
        var count = _players.Count;
        var i = 0;
        while (i < count)
        {
            // The guard sits outside the tight loop; a failing player is logged and the walk resumes after it.
            try
            {
                for (; i < count; i++) _players[i]?.Step(deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{_players[i]} failed to animate");
                i++;
            }
        }
        _players.EndWalk();
    }
}

/// <summary>Which behaviour types take root motion themselves (override the root-motion step), found once per type.</summary>
internal static class RootMotionReceivers
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Takes(Type type) => Cache.GetOrAdd(type, static t => MethodCalls.DeclaresBelow(t, typeof(Behaviour), "OnRootMotion"));
}
