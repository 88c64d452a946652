using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

/// <summary>A cut enemy's halves are its own figure cut by the plane, with red faces where the cut runs.</summary>
[Collection("Engine")]
public sealed class CutFigureTests : IDisposable
{
    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    private static MeshRenderer[] Pieces(Transform half) => half.Owner.GetAllInChildren<MeshRenderer>(includeInactive: true).ToArray();

    // Where a piece's corners lie in the cut body's space.
    private static IEnumerable<Vector3> Corners(MeshRenderer piece, Transform cutBody)
    {
        Matrix4x4.Invert(cutBody.LocalToWorld, out var toBody);
        var place = piece.Transform.LocalToWorld * toBody;
        return PrimitiveMeshes.Build(piece.Shape).Positions.Select(p => Vector3.Transform(p, place));
    }

    [Theory]
    [InlineData("CloseCombat", 1, "Skull", "Leg")]
    [InlineData("CloseCombat", 2, "Eye", "Eye")]
    [InlineData("Ranged", 1, "Skull", "Foot")]
    [InlineData("Boss", 3, "Helmet", "Greave")]
    [InlineData("Boss", 2, "Horn", "Horn")]
    public void Each_half_holds_the_figures_own_parts_on_its_side_of_the_cut_and_a_red_face_on_it(string kind, int child, string frontPart, string backPart)
    {
        var template = kind switch { "CloseCombat" => EnemyTemplates.CloseCombat(), "Ranged" => EnemyTemplates.Ranged(), _ => BossTemplates.Boss() };
        var cutBody = template.Transform.GetChild(child);
        var horizontal = cutBody.Owner.Name == "HorizontalCut";
        var normal = horizontal ? Vector3.UnitY : Vector3.UnitX;
        var plane = horizontal ? EnemyModels.WaistCut.Y : 0f;
        // The front half lies where the plane's normal points: the upper one, or the right one.
        var (front, back) = horizontal ? (cutBody.GetChild(0), cutBody.GetChild(1)) : (cutBody.GetChild(1), cutBody.GetChild(0));

        foreach (var (half, side, part) in new[] { (front, 1f, frontPart), (back, -1f, backPart) })
        {
            var pieces = Pieces(half);
            Assert.Contains(pieces, p => p.Owner.Name == part);
            Assert.Contains(pieces, p => ReferenceEquals(p.Material, EnemyModels.Cut) && p.Owner.Name.EndsWith(" Cut"));
            Assert.All(pieces, p => Assert.Equal(PrimitiveKind.Custom, p.Shape.Kind));
            foreach (var piece in pieces)
            foreach (var corner in Corners(piece, cutBody))
                Assert.True((Vector3.Dot(corner, normal) - plane) * side >= -1e-3f, $"{piece.Owner.Name} of {half.Owner.Name} reaches across the cut to {corner}");
        }
        // A copy shares its pieces' meshes with the template.
        var copy = Objects.Instantiate(template);
        Assert.Same(Pieces(front)[0].Shape.Mesh, Pieces(copy.Transform.GetChild(child).GetChild(horizontal ? 0 : 1))[0].Shape.Mesh);
    }
}
