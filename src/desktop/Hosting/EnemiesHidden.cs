using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// Hides every enemy's and boss's visible meshes until disposed, then shows them again: the same frame drawn with and
/// without them tells which pixels are theirs. Only the renderers' switches change, so the simulation never notices.
/// </summary>
internal sealed class EnemiesHidden : IDisposable
{
    private readonly List<MeshRenderer> _hidden = [];

    public EnemiesHidden()
    {
        foreach (var enemy in Objects.FindAll<EnemyController>()) Hide(enemy.Owner);
        foreach (var boss in Objects.FindAll<BossController>()) Hide(boss.Owner);
    }

    private void Hide(SceneObject figure)
    {
        foreach (var renderer in figure.GetAllInChildren<MeshRenderer>())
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
