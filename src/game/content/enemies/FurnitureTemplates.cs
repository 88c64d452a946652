using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// Gates, moving platforms and loose props as templates. A gate's origin sits on the floor, a crate's (0.9 units a side) at its middle; a platform's
/// root runs along a line through the world origin, and its deck (child 0) carries the placement.
/// </summary>
public static class FurnitureTemplates
{
    /// <summary>The opening: a level cell's width, so the posts stand within the walls beside it.</summary>
    public const float GateWidth = 2.5f;

    // How far each post's inner face lies behind the walls' end faces: a post that stood proud of them would be a
    // ledge for a body sliding along the wall to catch on.
    private const float PostRecess = 0.02f;
    private const float PostWidth = 0.4f;
    public const float GateHeight = 2.6f;

    private static readonly Material Stone = new(new Color(0.45f, 0.43f, 0.42f)) { Name = "Stone" };
    private static readonly Material Wood = new(new Color(0.45f, 0.28f, 0.14f)) { Name = "Wood" };
    private static readonly Material Iron = new(new Color(0.22f, 0.22f, 0.24f)) { Name = "Iron" };
    private static readonly Material Gold = new(new Color(0.95f, 0.72f, 0.2f), new Color(0.35f, 0.22f, 0f)) { Name = "Gold" };
    private static readonly Material Deck = new(new Color(0.35f, 0.5f, 0.55f)) { Name = "Deck" };
    private static readonly Material Edge = new(new Color(0.95f, 0.8f, 0.2f)) { Name = "Edge" };
    private static readonly Material Crate = new(new Color(0.62f, 0.44f, 0.24f)) { Name = "Crate" };

    /// <summary>
    /// Two posts and a door leaf on a hinge, with a trigger reaching 1.5 units before and behind the leaf: the player
    /// walking up opens it. The last gate's leaf is gold.
    /// </summary>
    public static SceneObject Gate(bool isLastGate)
    {
        var root = SceneObject.Template(isLastGate ? "LastGate" : "Gate");
        var trigger = root.Add<BoxCollider>();
        trigger.IsTrigger = true;
        // Deep enough that a running player sets the leaf swinging well before reaching it, so it never walks into it.
        trigger.Size = new Vector3(GateWidth, GateHeight, 7f);
        trigger.Center = new Vector3(0, GateHeight / 2, 0);
        var creak = root.Add<AudioSource>();
        creak.Clip = Sounds.DoorCreak();

        foreach (var side in new[] { -1, 1 })
        {
            var post = SceneObject.Template(side < 0 ? "PostL" : "PostR", root);
            post.Layer = GameLayers.Obstacle;
            post.Tag = Tags.WALL;
            post.Transform.LocalPosition = new Vector3(side * (GateWidth / 2 + PostRecess + PostWidth / 2), GateHeight / 2 + 0.1f, 0);
            post.Add<BoxCollider>().Size = new Vector3(PostWidth, GateHeight + 0.2f, PostWidth);
            Models.AddPart(post, "Stone", MeshShape.Box, Stone, Vector3.Zero, new Vector3(PostWidth, GateHeight + 0.2f, PostWidth));
            Models.AddPart(post, "Cap", MeshShape.Cone, Stone, new Vector3(0, GateHeight / 2 + 0.3f, 0), new Vector3(0.5f, 0.4f, 0.5f));
        }
        Models.AddPart(root, "Lintel", MeshShape.Box, Stone, new Vector3(0, GateHeight + 0.3f, 0), new Vector3(GateWidth + 0.9f, 0.3f, 0.45f));

        var hinge = SceneObject.Template("Hinge", root);
        hinge.Transform.LocalPosition = new Vector3(-GateWidth / 2, 0, 0);
        var leaf = isLastGate ? Gold : Wood;
        Models.AddPart(hinge, "Leaf", MeshShape.Box, leaf, new Vector3(GateWidth / 2, GateHeight / 2, 0), new Vector3(GateWidth - 0.05f, GateHeight - 0.05f, 0.12f));
        for (var i = 0; i < 3; i++)
            Models.AddPart(hinge, "Band", MeshShape.Box, Iron, new Vector3(GateWidth / 2, 0.4f + i * 0.9f, 0.07f), new Vector3(GateWidth - 0.1f, 0.12f, 0.03f));
        Models.AddPart(hinge, "Ring", MeshShape.Torus(0.05f), Iron, new Vector3(GateWidth - 0.35f, GateHeight / 2, 0.1f), new Vector3(0.22f), new Vector3(90, 0, 0));

        var opening = new AnimationClip("Open", 0.8f);
        // A quarter turn: the open leaf lines the side of the passage, in sight, instead of sinking into the wall beside it.
        opening.Rotation("Hinge").Add(0, Vector3.Zero).Add(0.8f, new Vector3(0, -90, 0)).Smooth();
        var animation = root.Add<LegacyAnimation>();
        animation.PlayAutomatically = false;
        animation.DefaultClip = opening;

        root.Add<Door>().isLastGate = isLastGate;
        return root;
    }

    /// <summary>
    /// A 3 × 3 deck the player can ride, moving between <paramref name="min"/> and <paramref name="max"/> along the axis.
    /// The root runs on a line through the world origin; set the deck's (child 0) local position to where the middle of
    /// the travel lies, less the root's parent offset.
    /// </summary>
    public static SceneObject Platform(Direction direction, float min, float max)
    {
        var root = SceneObject.Template("Platform");
        var body = root.Add<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var mover = root.Add<PlatformMover>();
        mover.direction = direction;
        mover.minValue = min;
        mover.maxValue = max;
        mover.speed = 2f;
        mover.waitTime = 1.5f;

        var deck = SceneObject.Template("Deck", root);
        deck.Layer = GameLayers.Ground;
        deck.Add<BoxCollider>().Size = new Vector3(3f, 0.3f, 3f);
        Models.AddPart(deck, "Top", MeshShape.Box, Deck, Vector3.Zero, new Vector3(3f, 0.3f, 3f));
        foreach (var side in new[] { -1, 1 })
        {
            Models.AddPart(deck, "EdgeX", MeshShape.Box, Edge, new Vector3(side * 1.45f, 0.16f, 0), new Vector3(0.1f, 0.04f, 3f));
            Models.AddPart(deck, "EdgeZ", MeshShape.Box, Edge, new Vector3(0, 0.16f, side * 1.45f), new Vector3(3f, 0.04f, 0.1f));
        }
        return root;
    }

    /// <summary>A wooden crate that spells knock about: tagged "Movable", on the prop layer, with a dynamic body.</summary>
    public static SceneObject Prop()
    {
        const float size = 0.9f;
        var root = SceneObject.Template("Crate");
        root.Tag = Tags.MOVABLE;
        root.Layer = GameLayers.Prop;
        var collider = root.Add<BoxCollider>();
        collider.Size = new Vector3(size);
        var body = root.Add<Rigidbody>();
        body.Mass = 8f;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        root.Add<PropCollisionSound>();
        Models.AddPart(root, "Box", MeshShape.Box, Crate, Vector3.Zero, new Vector3(size));
        for (var i = -1; i <= 1; i += 2)
        {
            Models.AddPart(root, "SlatX", MeshShape.Box, Wood, new Vector3(0, i * 0.3f, 0), new Vector3(size + 0.02f, 0.1f, size + 0.02f));
            Models.AddPart(root, "SlatY", MeshShape.Box, Wood, new Vector3(i * 0.3f, 0, 0), new Vector3(0.1f, size + 0.02f, size + 0.02f));
        }
        return root;
    }
}
