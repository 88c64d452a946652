namespace TALMOR.Duskhand;

/// <summary>
/// A data asset reached through <see cref="Instance"/>: loaded from the top level of the resource store under its bare
/// class name and kept from then on. A missing asset gives none, and the next call tries again.
/// </summary>
public class SingletoneScriptable<T> : DataAsset where T : SingletoneScriptable<T>
{
    private static readonly string AssetName = typeof(T).FullName!.Replace("TALMOR.Duskhand.", "", StringComparison.Ordinal);

    private static T? instance;

    static SingletoneScriptable() => StaticResets.Register(static () => instance = null);

    public static T? Instance
    {
        get
        {
            if (!instance.IsLive()) instance = Assets.Load<T>(AssetName);
            return instance;
        }
    }
}
