namespace Duskhand.Platform.Physics;

/// <summary>
/// The one place that names the physics layers. A scene object's <see cref="SceneObject.Layer"/> is one of these;
/// which layers touch is the collision matrix of <see cref="PhysicsWorld"/>.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;

    /// <summary>Limbs of a dead enemy: they collide with the ground, walls, props and each other, never with the player,
    /// living enemies or spells.</summary>
    public const int DeadLimbs = 1;

    public const int Player = 2;
    public const int Enemy = 3;

    /// <summary>Static walls and props that block walking and sight.</summary>
    public const int Obstacle = 4;

    public const int Spell = 5;

    /// <summary>Loose props that spells knock about.</summary>
    public const int Prop = 6;

    public const int Ground = 7;

    /// <summary>Touches nothing in the simulation.</summary>
    public const int UI = 8;

    public const int Count = 32;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        names[DeadLimbs] = "DeadLimbs";
        names[Player] = "Player";
        names[Enemy] = "Enemy";
        names[Obstacle] = "Obstacle";
        names[Spell] = "Spell";
        names[Prop] = "Prop";
        names[Ground] = "Ground";
        names[UI] = "UI";
        for (var i = 0; i < Count; i++) names[i] ??= "";
        return names;
    }

    /// <summary>The layer's name, or an empty text for an unnamed layer.</summary>
    public static string NameOf(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The layer with this name, or −1.</summary>
    public static int FromName(string name)
    {
        for (var i = 0; i < Count; i++)
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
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

    /// <summary>The mask of the layers with these names; unknown names are skipped.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = PhysicsLayers.FromName(name);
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
