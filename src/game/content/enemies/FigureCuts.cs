using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// Cuts a figure built of parts into two halves along a plane: every part that lies on a side goes to that half as it
/// looks, every part the plane crosses is cut and capped with the cut material. The pieces depend only on a part's
/// shape, its place in the figure and the plane, so they are made once and shared by every copy of every figure.
/// </summary>
internal static class FigureCuts
{
    private static readonly Dictionary<(MeshShape Shape, Matrix4x4 Place, Vector3 Point, Vector3 Normal), MeshSlice> Pieces = new();

    /// <summary>
    /// Gives <paramref name="front"/> (standing at <paramref name="frontPivot"/> in the figure's space) the part of
    /// <paramref name="figure"/> on the side <paramref name="normal"/> points to, and <paramref name="back"/> the rest.
    /// </summary>
    public static void Split(SceneObject figure, Vector3 point, Vector3 normal, SceneObject front, Vector3 frontPivot,
        SceneObject back, Vector3 backPivot, Material cut)
    {
        if (!Matrix4x4.Invert(figure.Transform.LocalToWorld, out var toFigure)) return;
        foreach (var part in figure.GetAllInChildren<MeshRenderer>())
        {
            if (!part.Enabled) continue;
            var place = part.Transform.LocalToWorld * toFigure;
            var slice = SliceOf(part.Shape, place, point, normal);
            Add(front, frontPivot, part, slice.Front, slice.FrontCap, cut);
            Add(back, backPivot, part, slice.Back, slice.BackCap, cut);
        }
    }

    private static MeshSlice SliceOf(MeshShape shape, Matrix4x4 place, Vector3 point, Vector3 normal)
    {
        var key = (shape, place, point, normal);
        lock (Pieces)
        {
            if (Pieces.TryGetValue(key, out var known)) return known;
            var slice = MeshSlicer.Slice(MeshSlicer.Transformed(PrimitiveMeshes.Build(shape), place), point, normal);
            Pieces.Add(key, slice);
            return slice;
        }
    }

    // Each piece sits in the figure's space under its half, whose pivot stands at pivot.
    private static void Add(SceneObject half, Vector3 pivot, MeshRenderer part, MeshData? piece, MeshData? cap, Material cut)
    {
        if (piece is not null) Models.AddPart(half, part.Owner.Name, MeshShape.Of(piece), part.Material, -pivot);
        if (cap is not null) Models.AddPart(half, part.Owner.Name + " Cut", MeshShape.Of(cap), cut, -pivot);
    }
}
