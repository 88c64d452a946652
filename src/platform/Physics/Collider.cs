namespace Duskhand.Platform.Physics;

/// <summary>A collision shape on a scene object. Filled in by the physics layer.</summary>
public abstract class Collider : Behaviour
{
}
