using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// Swaps, on its first frame and whenever <see cref="ChangeMat"/> is called, every material whose name contains
/// <see cref="matName"/> (letter case counts) on the mesh renderers of its object and its active descendants for
/// <see cref="mat"/>. Other materials stay; no material itself is changed.
/// </summary>
public class ReplaceMaterials : Behaviour
{
    internal string matName = "";
    internal Material? mat;

    [NonSerialized] private readonly List<MeshRenderer> _renderers = new();

    protected override void OnFirstFrame() => ChangeMat();

    public void ChangeMat()
    {
        if (mat is null || string.IsNullOrEmpty(matName)) return;
        Owner.GetAllInChildren(_renderers);
        foreach (var renderer in _renderers)
            if (renderer.Material.Name.Contains(matName, StringComparison.Ordinal)) renderer.Material = mat;
        _renderers.Clear();
    }
}
