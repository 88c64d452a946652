namespace Duskhand.Platform.Physics;

/// <summary>
/// The layers a scene object can be on (<see cref="SceneObject.Layer"/>, 0 to 31). The engine gives meaning only to
/// <see cref="Default"/>; a game names its layers and says which of them touch through the <see cref="PhysicsWorld"/>
/// (<see cref="PhysicsWorld.NameLayer"/>, <see cref="PhysicsWorld.SetLayerCollision"/>).
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;

    public const int Count = 32;
}

/// <summary>A set of layers as a 32-bit mask (bit n for layer n).</summary>
[Serializable]
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value)
    {
        Value = value;
    }

    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public static LayerMask Of(int layer) => new(1 << layer);

    public static LayerMask Of(int first, int second) => new((1 << first) | (1 << second));

    /// <summary>The mask of the layers the running engine's physics world names so; unknown names are skipped.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        var world = Engine.Require.GetSystem<PhysicsWorld>();
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = world.LayerNamed(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public readonly bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public readonly LayerMask With(int layer) => new(Value | (1 << layer));

    public readonly LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
