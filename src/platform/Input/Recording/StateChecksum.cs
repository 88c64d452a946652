namespace Duskhand.Platform.Input;

/// <summary>
/// A short fingerprint of the game's state: the active scene, the game clock, the stored preferences, which objects
/// are active, and where each stands, tumbling bodies (cut halves, knocked crates) included: the physics settles a
/// heap of them the same way in every process.
/// </summary>
public sealed class StateChecksum
{
    private readonly List<Transform> _transforms = new();

    public uint Of(Engine engine)
    {
        var hash = 2166136261u;
        foreach (var c in engine.Scenes.ActiveName) hash = Mix(hash, c);
        hash = Mix(hash, BitConverter.DoubleToInt64Bits(engine.Time.Time));
        hash = Mix(hash, engine.Preferences.ContentHash());
        _transforms.Clear();
        Objects.FindAll(_transforms);
        hash = Mix(hash, _transforms.Count);
        foreach (var t in _transforms)
        {
            var p = t.Position;
            var r = t.Rotation;
            hash = Mix(Mix(Mix(hash, Bits(p.X)), Bits(p.Y)), Bits(p.Z));
            hash = Mix(Mix(Mix(Mix(hash, Bits(r.X)), Bits(r.Y)), Bits(r.Z)), Bits(r.W));
        }
        _transforms.Clear();
        return hash;
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static uint Mix(uint hash, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (i * 8));
            hash *= 16777619u;
        }
        return hash;
    }
}
