/*
 * Drives the particle effects once per frame from two active sets. Particle systems add themselves
 * on activation and leave on deactivation; the late hook steps them first, then the trails.
 */
using Duskhand.Platform.Animation;

namespace Duskhand.Platform.Particles;

/// <summary>Steps every active particle system and ribbon trail in the engine's late hook, in game time.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly ActiveSet<ParticleSystem> _systems = new();
    private readonly ActiveSet<RibbonTrail> _trails = new();

    public override int Order => 100;

    public int ActiveSystems => _systems.LiveCount;

    public int ActiveTrails => _trails.LiveCount;

    public static ParticleSimulation Of(Engine engine) => engine.GetSystem<ParticleSimulation>();

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    internal void Add(RibbonTrail trail) => _trails.Add(trail);

    internal void Remove(RibbonTrail trail) => _trails.Remove(trail);

    protected internal override void OnLateFrame(float deltaTime)
    {
        // A system started in this same frame compares this number with its own and emits with a
        // zero step, so its time-0 bursts appear without its clock advancing.
        var frame = Engine.Time.FrameCount;
        _systems.BeginWalk();
        try
        {
            for (var i = 0; i < _systems.Count; i++) _systems[i]?.Simulate(deltaTime, frame);
        }
        finally
        {
            // Runs even if a step throws, so the walk is always closed.
            _systems.EndWalk();
        }
        var now = Engine.Time.Time;
        _trails.BeginWalk();
        try
        {
            // Trails get the current game time, not the frame's delta; a null entry is skipped.
            for (var i = 0; i < _trails.Count; i++) _trails[i]?.Simulate(now);
        }
        finally
        {
            _trails.EndWalk();
        }
    }
}
