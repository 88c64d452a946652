using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// The templates a level section is furnished with: the two kinds of enemy, gates, the moving platform and loose props.
/// Until the enemies' own templates are in the game these are plain stand-ins of the right size.
/// </summary>
internal static class LevelPieces
{
    private static readonly Material CloseCombatLook = new(new Color(0.7f, 0.2f, 0.2f));
    private static readonly Material RangedLook = new(new Color(0.25f, 0.3f, 0.7f));
    private static readonly Material GateLook = new(new Color(0.45f, 0.32f, 0.2f));
    private static readonly Material PropLook = new(new Color(0.6f, 0.45f, 0.25f));

    public static SceneObject CloseCombat() => StandIn("Close Combat Enemy", MeshShape.Capsule(0.4f, 1.8f), CloseCombatLook, 0.9f);

    public static SceneObject Ranged() => StandIn("Ranged Enemy", MeshShape.Capsule(0.4f, 1.8f), RangedLook, 0.9f);

    public static SceneObject Gate(bool isLastGate) => StandIn(isLastGate ? "Last Gate" : "Gate", MeshShape.Box, GateLook, 1.5f, new Vector3(2, 3, 0.3f));

    public static SceneObject Platform(Direction direction, float min, float max) => StandIn("Platform", MeshShape.Box, GateLook, 0.15f, new Vector3(3, 0.3f, 3));

    public static SceneObject Prop() => StandIn("Prop", MeshShape.Box, PropLook, 0.4f, new Vector3(0.8f));

    private static SceneObject StandIn(string name, MeshShape shape, Material look, float height, Vector3? size = null)
    {
        var template = SceneObject.Template(name);
        Models.AddPart(template, "Body", shape, look, new Vector3(0, height, 0), size);
        return template;
    }
}
