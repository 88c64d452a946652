namespace TALMOR.Duskhand;

/// <summary>
/// A behaviour of the game scene reached through <see cref="Instance"/>: the first one in the loaded scenes, or a new
/// one on a new object when there is none. A later copy made while the instance lives destroys its own scene object in
/// its creation step; a subclass that replaces <c>OnCreate</c> gives up that check.
/// </summary>
public class Singletone<T> : Behaviour where T : Singletone<T>
{
    private const string m_Name = "{0}";

    private static T? instance;

    static Singletone() => StaticResets.Register(static () => instance = null);

    /// <summary>The instance; found or created on first use after a scene load, since the previous one then counts as none.</summary>
    public static T Instance
    {
        get
        {
            if (!instance.IsLive()) instance = Objects.FindFirst<T>();
            if (!instance.IsLive())
            {
                var obj = new SceneObject(string.Format(m_Name, typeof(T).FullName));
                instance = (T)obj.Add(typeof(T));
            }
            return instance;
        }
    }

    protected override void OnCreate()
    {
        // The instance itself is spared, should the accessor have reached it before this step ran.
        if (instance.IsLive() && !ReferenceEquals(instance, this)) Objects.Destroy(Owner);
    }
}
