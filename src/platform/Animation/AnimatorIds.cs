namespace Duskhand.Platform.Animation;

/// <summary>Integer ids of animator parameter and state names: compute once (for example into a static field) and set by id.</summary>
public static class AnimatorIds
{
    /// <summary>The id of <paramref name="name"/>; the same name gives the same id in every run and on every machine.</summary>
    public static int Of(string name)
    {
        // FNV-1a over the UTF-16 code units: stable, cheap, and spreads short names well.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }
}
