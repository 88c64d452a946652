using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// One lighting preset as its file gives it: the sky, the sun's light, fog and ambient colours, the floor and the walls,
/// and the light the enemies' cloth gives off (black where their dark cloth already stands out from the walls).
/// </summary>
internal sealed record EnvironmentPreset(
    string Name,
    Color SkyTop,
    Color SkyHorizon,
    Color SkyBottom,
    Vector3 LightPosition,
    Vector3 LightRotation,
    Color32 Light,
    Color32 Fog,
    Color32 Ambient,
    Color Floor,
    Color Wall,
    float FogDensity,
    Color EnemyGlow);

/// <summary>
/// The lighting presets, read from the game's "environments.txt" (in file order: dusk, night, day, mist, hall). A
/// level names its preset; a section applies it by its index in this list.
/// </summary>
internal sealed class EnvironmentPresets
{
    public const string FileName = "environments.txt";
    private const string Resource = "Data/" + FileName;

    private static EnvironmentPresets? _shipped;

    private readonly EnvironmentPreset[] _presets;

    private EnvironmentPresets(EnvironmentPreset[] presets) => _presets = presets;

    /// <summary>The presets the game carries; read once, since they never change while it runs.</summary>
    public static EnvironmentPresets Shipped()
    {
        if (_shipped is not null) return _shipped;
        var problems = new List<LevelProblem>();
        var presets = Parse(DataText.Embedded(Resource), FileName, problems);
        if (problems.Count > 0) throw new FormatException($"The shipped lighting presets are broken: {problems[0]}");
        return _shipped = presets;
    }

    public int Count => _presets.Length;

    public EnvironmentPreset this[int index] => _presets[index];

    /// <summary>Index of the preset called <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < _presets.Length; i++)
            if (_presets[i].Name == name) return i;
        return -1;
    }

    /// <summary>The names in order, for messages: "dusk, night, …".</summary>
    public string Names => string.Join(", ", Array.ConvertAll(_presets, p => p.Name));

    /// <summary>The presets as the scene's environment settings take them; each call makes new sky materials.</summary>
    public EnvironmentData[] All() => Array.ConvertAll(_presets, p => new EnvironmentData
    {
        skyboxMat = SkyMaterial.Gradient(p.SkyTop, p.SkyHorizon, p.SkyBottom),
        position = p.LightPosition,
        rotation = p.LightRotation,
        lightColor = p.Light,
        fogColor = p.Fog,
        ambientLightColor = p.Ambient,
        fogDensity = p.FogDensity,
        enemyGlow = p.EnemyGlow,
    });

    /// <summary>The ground material of each preset, named "Dusk Ground", "Night Ground", ….</summary>
    public Material[] Grounds() => Array.ConvertAll(_presets, p => new Material(p.Floor) { Name = $"{char.ToUpperInvariant(p.Name[0])}{p.Name[1..]} Ground" });

    /// <summary>The wall material of each preset; presets with the same wall colour share one material.</summary>
    public Material[] Walls()
    {
        var walls = new Material[_presets.Length];
        for (var i = 0; i < walls.Length; i++)
        {
            for (var j = 0; j < i && walls[i] is null; j++)
                if (_presets[j].Wall == _presets[i].Wall) walls[i] = walls[j];
            walls[i] ??= new Material(_presets[i].Wall);
        }
        return walls;
    }

    /// <summary>Reads a presets file; each problem is added to <paramref name="problems"/> and the bad value left at black.</summary>
    public static EnvironmentPresets Parse(string text, string file, List<LevelProblem> problems)
    {
        var sections = DataText.Sections(text, file, problems);
        var presets = new List<EnvironmentPreset>();
        foreach (var s in sections)
        {
            KnownKeys(s, file, problems);
            var sky = Sky(s, file, problems);
            presets.Add(new EnvironmentPreset(
                s.Name,
                sky.Top,
                sky.Horizon,
                sky.Bottom,
                Triple(s, "light-position", file, problems),
                Triple(s, "light-rotation", file, problems),
                Bytes(s, "light", file, problems),
                Bytes(s, "fog", file, problems),
                Bytes(s, "ambient", file, problems),
                Channels(s, "floor", file, problems),
                Channels(s, "wall", file, problems),
                s.Find("fog-density") is { } fog ? DataText.Number(fog, 0, MaxFogDensity, DefaultFogDensity, file, problems) : DefaultFogDensity,
                s.Find("enemy-glow") is null ? Color.Black : Channels(s, "enemy-glow", file, problems)));
        }
        if (presets.Count == 0) problems.Add(new LevelProblem(file, 1, 1, "the file names no preset"));
        return new EnvironmentPresets(presets.ToArray());
    }

    private static readonly string[] Keys = ["sky", "light-position", "light-rotation", "light", "fog", "ambient", "floor", "wall", "fog-density", "enemy-glow"];

    /// <summary>The fog of a preset that names none: a light haze that only the far end of a long hall shows.</summary>
    public const float DefaultFogDensity = 0.02f;

    private const float MaxFogDensity = 0.2f;

    private static void KnownKeys(DataSection section, string file, List<LevelProblem> problems)
    {
        foreach (var entry in section.Entries)
            if (Array.IndexOf(Keys, entry.Key) < 0)
                problems.Add(new LevelProblem(file, entry.Line, entry.KeyColumn, $"a preset has no '{entry.Key}'; it has {string.Join(", ", Keys)}"));
    }

    private static DataEntry? Required(DataSection section, string key, string file, List<LevelProblem> problems)
    {
        var entry = section.Find(key);
        if (entry is null) problems.Add(new LevelProblem(file, section.Line, 1, $"[{section.Name}] has no '{key}'"));
        return entry;
    }

    private static (Color Top, Color Horizon, Color Bottom) Sky(DataSection section, string file, List<LevelProblem> problems)
    {
        if (Required(section, "sky", file, problems) is not { } entry) return default;
        var parts = entry.Value.Split('/');
        var colours = new Color[3];
        if (parts.Length == 3)
        {
            var ok = true;
            for (var i = 0; i < 3; i++) ok &= TryChannels(parts[i], out colours[i]);
            if (ok) return (colours[0], colours[1], colours[2]);
        }
        problems.Add(new LevelProblem(file, entry.Line, entry.ValueColumn, $"sky '{entry.Value}' is not three colours \"r g b / r g b / r g b\" with channels from 0 to 1"));
        return default;
    }

    private static Vector3 Triple(DataSection section, string key, string file, List<LevelProblem> problems)
    {
        if (Required(section, key, file, problems) is not { } entry) return default;
        if (DataText.TryTriple(entry.Value, out var value)) return value;
        problems.Add(new LevelProblem(file, entry.Line, entry.ValueColumn, $"{key} '{entry.Value}' is not three numbers \"x y z\""));
        return default;
    }

    private static Color32 Bytes(DataSection section, string key, string file, List<LevelProblem> problems)
    {
        if (Required(section, key, file, problems) is not { } entry) return default;
        var words = entry.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 3 && Byte(words[0], out var r) && Byte(words[1], out var g) && Byte(words[2], out var b)) return new Color32(r, g, b);
        problems.Add(new LevelProblem(file, entry.Line, entry.ValueColumn, $"{key} '{entry.Value}' is not a colour \"r g b\" with whole channels from 0 to 255"));
        return default;
    }

    private static bool Byte(string text, out byte value) => byte.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);

    private static Color Channels(DataSection section, string key, string file, List<LevelProblem> problems)
    {
        if (Required(section, key, file, problems) is not { } entry) return default;
        if (TryChannels(entry.Value, out var colour)) return colour;
        problems.Add(new LevelProblem(file, entry.Line, entry.ValueColumn, $"{key} '{entry.Value}' is not a colour \"r g b\" with channels from 0 to 1"));
        return default;
    }

    private static bool TryChannels(string text, out Color colour)
    {
        colour = default;
        if (!DataText.TryTriple(text, out var c) || c.X is < 0 or > 1 || c.Y is < 0 or > 1 || c.Z is < 0 or > 1) return false;
        colour = new Color(c.X, c.Y, c.Z);
        return true;
    }
}
