namespace Duskhand.Platform;

/// <summary>A loaded scene: its root objects in order. Objects of an unloaded scene are destroyed.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>True while the scene is loaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>False while the scene's builder runs: objects made then get their life steps once the whole scene exists.</summary>
    internal bool IsRunning { get; set; }

    public int RootCount => RootTransforms.Count;

    public SceneObject GetRoot(int index) => RootTransforms[index].Owner;

    internal void AddRoot(SceneObject obj) => RootTransforms.Add(obj.Transform);

    internal void RemoveRoot(SceneObject obj) => RootTransforms.Remove(obj.Transform);

    public override string ToString() => Name;
}
