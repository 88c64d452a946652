/*
 * Turns engine callbacks and direct test calls into lines of the form "label.step" in one static
 * list, so a test can check what ran and in which order. The overrides and the small public
 * methods write through Note at once, while Ticks does so step by step as a routine. Recorders
 * share the list, so RecorderHost.Start empties it before building its scene and again after the
 * first frame.
 */
using System.Collections;
using Duskhand.Platform;

namespace Platform.Tests.Core;

/// <summary>Writes every life step it receives into a shared journal, tagged with its own label.</summary>
internal sealed class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "r";
    /// <summary>
    /// Gates only the frame, physics and late steps; the first-frame step is noted regardless.
    /// </summary>
    public bool RecordFrames = true;

    private void Note(string step) => Journal.Add($"{Label}.{step}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnFirstFrame() => Note("first");

    protected override void OnFrame()
    {
        if (RecordFrames) Note("frame");
    }

    protected override void OnPhysicsStep()
    {
        if (RecordFrames) Note("physics");
    }

    protected override void OnLateFrame()
    {
        if (RecordFrames) Note("late");
    }

    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnApplicationQuit() => Note("quit");

    public void Ping() => Note("ping");
    public void Say(string text) => Note("say " + text);
    public void Count(int n) => Note("count " + n);
    public void Flag(bool on) => Note("flag " + on);

    /// <summary>
    /// With times at 2, "tick 0" comes before the first wait, "tick 1" after it, and "ticks done"
    /// only once the second wait has ended.
    /// </summary>
    public IEnumerator Ticks(object? wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Note("tick " + i);
            yield return wait;
        }
        Note("ticks done");
    }
}

/// <summary>A running scene with one quiet recorder on a "host" object, started and with an empty journal.</summary>
internal static class RecorderHost
{
    public static Recorder Start(Duskhand.Platform.Hosting.HeadlessRunner run)
    {
        Recorder.Journal.Clear();
        run.Engine.Scenes.Register("s", _ => new SceneObject("host").Add<Recorder>().RecordFrames = false);
        run.Load("s").Frames(1);
        var recorder = Objects.FindFirst<Recorder>()!;
        Recorder.Journal.Clear();
        return recorder;
    }
}
