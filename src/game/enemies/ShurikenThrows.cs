namespace TALMOR.Duskhand;

/// <summary>
/// The shurikens one thrower has thrown, so each throw reuses one that is done (it hit, or missed and flew its
/// lifetime) instead of making a new copy every time.
/// </summary>
internal sealed class ShurikenThrows
{
    private readonly List<Shuriken> _thrown = new();

    public int Count => _thrown.Count;

    /// <summary>Makes <paramref name="count"/> copies now, switched off, so the first throws of a fight make none.</summary>
    public void Prepare(SceneObject template, int count)
    {
        for (var i = 0; i < count; i++)
        {
            SceneObject copy;
            if (template.IsTemplate && template.ActiveSelf)
            {
                // Born switched off, so it does not launch itself before it is thrown.
                template.SetActive(false);
                try
                {
                    copy = Objects.Instantiate(template);
                }
                finally
                {
                    template.SetActive(true);
                }
            }
            else
            {
                copy = Objects.Instantiate(template);
                copy.SetActive(false);
            }
            if (copy.Get<Shuriken>() is { } shuriken) _thrown.Add(shuriken);
        }
    }

    /// <summary>Launches a done shuriken (or a new copy) from <paramref name="from"/>, thrown by <paramref name="thrower"/>.</summary>
    public Shuriken? Throw(SceneObject template, Transform from, Transform? thrower)
    {
        var now = GameTime.Time;
        for (var i = 0; i < _thrown.Count; i++)
        {
            var done = _thrown[i];
            if (!done.IsLive())
            {
                _thrown.RemoveAt(i--);
                continue;
            }
            if (!done.IsDone) continue;
            done.Transform.SetPositionAndRotation(from.Position, from.Rotation);
            if (!done.Owner.ActiveSelf) done.Owner.SetActive(true);
            done.thrower = thrower;
            done.Launch();
            return done;
        }
        var copy = Objects.Instantiate(template, from.Position, from.Rotation).Get<Shuriken>();
        if (copy is null) return null;
        copy.thrower = thrower;
        // It launches itself in its first frame; until then it counts as just thrown.
        copy.launchedAt = now;
        _thrown.Add(copy);
        return copy;
    }
}
