namespace Duskhand.Platform.Input;

/// <summary>
/// Names an object by its place in the loaded scenes, "Canvas/Panel/Play", with "#n" after a name that an earlier
/// sibling already has, so a recording can find the same object again in a replay.
/// </summary>
public static class ScenePath
{
    public static string Of(SceneObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) parts.Add(Step(t));
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The object at <paramref name="path"/> in the loaded scenes (active or not), or null.</summary>
    public static SceneObject? Find(Engine engine, string path)
    {
        var steps = path.Split('/');
        for (var s = 0; s < SceneManager.LoadedCount; s++)
        {
            var found = FindAmong(engine.Scenes.LoadedScene(s).RootTransforms, steps, 0);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindAmong(List<Transform> level, string[] steps, int depth)
    {
        foreach (var t in level)
        {
            if (t.Owner.Destroyed || Step(t) != steps[depth]) continue;
            if (depth == steps.Length - 1) return t.Owner;
            var below = FindAmong(t.Children, steps, depth + 1);
            if (below is not null) return below;
        }
        return null;
    }

    private static string Step(Transform t)
    {
        var siblings = t.Parent?.Children ?? t.Owner.Scene?.RootTransforms;
        var name = t.Owner.Name;
        if (siblings is null) return name;
        var earlier = 0;
        foreach (var sibling in siblings)
        {
            if (ReferenceEquals(sibling, t)) break;
            if (sibling.Owner.Name == name) earlier++;
        }
        return earlier == 0 ? name : $"{name}#{earlier}";
    }
}
