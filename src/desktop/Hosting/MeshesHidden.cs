using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// Hides a set of visible meshes until disposed, then shows them again. Only the renderers' switches change, so the
/// simulation never notices: the same frame can be drawn with and without them.
/// </summary>
internal sealed class MeshesHidden : IDisposable
{
    private readonly List<MeshRenderer> _hidden = [];

    private MeshesHidden()
    {
    }

    /// <summary>Every enemy's and boss's figure.</summary>
    public static MeshesHidden Enemies()
    {
        var hidden = new MeshesHidden();
        foreach (var enemy in Objects.FindAll<EnemyController>()) hidden.HideUnder(enemy.Owner);
        foreach (var boss in Objects.FindAll<BossController>()) hidden.HideUnder(boss.Owner);
        return hidden;
    }

    /// <summary>What rides on the main camera (the held weapons and hands): it stands in front of the world, not in it.</summary>
    public static MeshesHidden OnCamera(Engine engine)
    {
        var hidden = new MeshesHidden();
        if (RenderRegistry.Of(engine).MainCamera is { } camera) hidden.HideUnder(camera.Owner);
        return hidden;
    }

    private void HideUnder(SceneObject root)
    {
        foreach (var renderer in root.GetAllInChildren<MeshRenderer>())
        {
            if (!renderer.IsVisible) continue;
            renderer.Enabled = false;
            _hidden.Add(renderer);
        }
    }

    public void Dispose()
    {
        foreach (var renderer in _hidden) renderer.Enabled = true;
        _hidden.Clear();
    }
}
