using Duskhand.Platform.Audio;

namespace TALMOR.Duskhand;

/// <summary>The sounds of swings, impacts and explosions, by their paths in the resource store.</summary>
internal static class WeaponSounds
{
    public const string Whoosh = "Sounds/Whoosh";
    public const string Impact = "Sounds/Impact";
    public const string Blast = "Sounds/Blast";

    public static void Register(ResourceStore store)
    {
        store.Register(Whoosh, static () => Sounds.Whoosh());
        store.Register(Impact, static () => Sounds.Thud());
        store.Register(Blast, static () => Sounds.Hit());
    }

    /// <summary>The clip at <paramref name="path"/>; none when the store has not been given the sounds (a bare test scene).</summary>
    public static AudioClip? Clip(string path) => Assets.Load<AudioClip>(path);

    /// <summary>An audio source on its own child of <paramref name="parent"/> (templates included).</summary>
    public static AudioSource Source(SceneObject parent, string name, string clip, float pitch = 1f, float volume = 1f)
    {
        var obj = parent.IsTemplate ? SceneObject.Template(name, parent) : new SceneObject(name, parent);
        return AddTo(obj, clip, pitch, volume);
    }

    public static AudioSource AddTo(SceneObject obj, string clip, float pitch = 1f, float volume = 1f)
    {
        var source = obj.Add<AudioSource>();
        source.Clip = Clip(clip);
        source.Pitch = pitch;
        source.Volume = volume;
        return source;
    }
}
