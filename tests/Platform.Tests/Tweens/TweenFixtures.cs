/*
 * Supplies the components that tween tests attach to scene objects: one logs callbacks, the other
 * offers pitch and volume to audio tweens. Tweens find the callbacks by method name, so renaming a
 * method here breaks the strings in the tests.
 */
using Duskhand.Platform;
using Duskhand.Platform.Tweens;

namespace Platform.Tests.Tweens;

/// <summary>Receives tween callbacks and writes down what arrived and when.</summary>
public sealed class CallbackRecorder : Behaviour
{
    /// <summary>
    /// In order of arrival, with the game time of each call. Callbacks without a number record a
    /// value of 0.
    /// </summary>
    public readonly List<(string Name, float Value, float Time)> Calls = new();
    public readonly List<object?> Objects = new();

    public int Count(string name) => Calls.Count(c => c.Name == name);

    public void Arrived() => Calls.Add((nameof(Arrived), 0, GameTime.Time));

    public void Done() => Calls.Add((nameof(Done), 0, GameTime.Time));

    public void Progress(float value) => Calls.Add((nameof(Progress), value, GameTime.Time));

    /// <summary>
    /// Takes the argument a tween was given for its completion, and keeps the object so that a test
    /// can check its identity.
    /// </summary>
    public void Landed(SceneObject coin)
    {
        Objects.Add(coin);
        Calls.Add((nameof(Landed), 0, GameTime.Time));
    }
}

/// <summary>Stands in for an audio source.</summary>
public sealed class FakeAudio : Behaviour, ITweenableAudio
{
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;
}
