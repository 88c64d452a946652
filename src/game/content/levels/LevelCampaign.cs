namespace TALMOR.Duskhand;

/// <summary>
/// The levels the game scene is built from, in play order: the ones the game carries, one level file
/// (<see cref="FromFile"/>) or a folder of them in name order (<see cref="FromDirectory"/>). In a campaign the design's
/// rules go by place: the levels in places 2, 6 and 10 are the boss levels and play wraps to place 1; a single file
/// is a boss level when its header names a boss tier. Each level is read and checked when first needed; what passed
/// is kept, so a later broken save of the file leaves the last good level to play.
/// </summary>
public sealed class LevelCampaign
{
    /// <summary>Where a custom campaign keeps its place, apart from the shipped campaign's "LevelIndex".</summary>
    public const string CustomIndexKey = "CustomLevelIndex";

    public const string LevelExtension = ".level";
    private const string ShippedPrefix = "Levels/";

    private readonly Source[] _sources;
    private readonly LevelMap?[] _good;
    private readonly bool _bossByPlace;
    private string[] _problems = [];

    /// <summary>Why a folder gave no levels; null otherwise.</summary>
    private readonly LevelProblem? _folderProblem;

    private LevelCampaign(Source[] sources, bool bossByPlace, bool custom, LevelProblem? folderProblem = null)
    {
        _sources = sources;
        _good = new LevelMap?[sources.Length];
        _bossByPlace = bossByPlace;
        IsCustom = custom;
        _folderProblem = folderProblem;
    }

    private readonly record struct Source(string Name, string? Path, string? Resource);

    /// <summary>The campaign the game scene builds; the host sets it before the first scene loads. The shipped one by default.</summary>
    public static LevelCampaign Current { get; set; } = Shipped();

    /// <summary>The levels the game carries inside itself, "level00.level" to "level11.level".</summary>
    public static LevelCampaign Shipped()
    {
        var resources = DataText.EmbeddedNames(ShippedPrefix);
        return new LevelCampaign(Array.ConvertAll(resources, r => new Source(r[ShippedPrefix.Length..], null, r)), bossByPlace: true, custom: false);
    }

    /// <summary>One level file, played again after every win.</summary>
    public static LevelCampaign FromFile(string path) => new([new Source(path, path, null)], bossByPlace: false, custom: true);

    /// <summary>The level files ("*.level") of a folder in ordinal name order; name them 01-…, 02-… to set the order.</summary>
    public static LevelCampaign FromDirectory(string directory)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(directory, "*" + LevelExtension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new LevelCampaign([], true, true, new LevelProblem(directory, 1, 1, $"the folder can't be read: {e.Message}"));
        }
        Array.Sort(files, StringComparer.Ordinal);
        LevelProblem? problem = files.Length == 0 ? new LevelProblem(directory, 1, 1, $"the folder holds no level files (*{LevelExtension})") : null;
        return new LevelCampaign(Array.ConvertAll(files, f => new Source(f, f, null)), bossByPlace: true, custom: true, problem);
    }

    /// <summary>True for levels read from files beside the game rather than carried inside it.</summary>
    public bool IsCustom { get; }

    /// <summary>The preference key the level controller keeps the campaign's place under.</summary>
    public string IndexKey => IsCustom ? CustomIndexKey : PlayerPrefsKey.LEVEL_INDEX;

    public int Count => _sources.Length;

    /// <summary>The files a custom campaign reads, by place (empty for the shipped one).</summary>
    public string[] Files => Array.ConvertAll(_sources, s => s.Path ?? "");

    /// <summary>The problems to show on screen: the last failed load or save, one line each; empty when all is well.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Rises whenever <see cref="Problems"/> changes, so a view can redraw only then.</summary>
    public int ProblemsVersion { get; private set; }

    /// <summary>Whether the level in <paramref name="place"/> opens with the boss flight and banners.</summary>
    public bool IsBossLevel(int place) =>
        _bossByPlace ? LevelController.IsBossLevel(place) : place < _good.Length && _good[place]?.Boss is not null;

    /// <summary>Reads and checks every level afresh, as the checker does; nothing is kept.</summary>
    public List<LevelProblem> Check()
    {
        var problems = new List<LevelProblem>();
        if (_folderProblem is { } folder) problems.Add(folder);
        var reader = LevelReader.Shipped;
        for (var i = 0; i < _sources.Length; i++) ReadOne(reader, i, problems);
        return problems;
    }

    /// <summary>
    /// The levels to build, in place order: each the last version that passed its check. Null when a level has
    /// never passed; <paramref name="problems"/> then says why, and the campaign shows it.
    /// </summary>
    internal LevelMap[]? Maps(List<LevelProblem> problems)
    {
        if (_folderProblem is { } folder)
        {
            problems.Add(folder);
            Show(problems);
            return null;
        }
        var reader = LevelReader.Shipped;
        var before = problems.Count;
        var read = false;
        for (var i = 0; i < _sources.Length; i++)
        {
            if (_good[i] is not null) continue;
            _good[i] = ReadOne(reader, i, problems);
            read = true;
        }
        if (problems.Count > before)
        {
            Show(problems);
            return null;
        }
        // The problems of a failed save stay up while its file is still broken, however often the level restarts.
        if (read) Show([]);
        return Array.ConvertAll(_good, m => m!);
    }

    /// <summary>Place of the level read from <paramref name="path"/>, or −1.</summary>
    public int PlaceOf(string path)
    {
        var full = Path.GetFullPath(path);
        for (var i = 0; i < _sources.Length; i++)
            if (_sources[i].Path is { } p && Path.GetFullPath(p) == full) return i;
        return -1;
    }

    /// <summary>
    /// Reads the level in <paramref name="place"/> again after its file changed. True when it passed: it replaces the
    /// level kept for that place. Otherwise the kept one stays and the problems are shown.
    /// </summary>
    public bool Reload(int place, List<LevelProblem> problems)
    {
        var map = ReadOne(LevelReader.Shipped, place, problems);
        if (map is null)
        {
            Show(problems);
            return false;
        }
        _good[place] = map;
        Show([]);
        return true;
    }

    /// <summary>Makes <paramref name="place"/> the level the next load of the game scene plays.</summary>
    public void PlayNext(int place) => PlayerPrefs.SetInt(IndexKey, place);

    /// <summary>Logs the problems, one error line each, and shows them.</summary>
    internal void Report(List<LevelProblem> problems)
    {
        foreach (var problem in problems) Log.Error(problem.ToString());
        Show(problems);
    }

    private void Show(List<LevelProblem> problems)
    {
        if (problems.Count == 0 && _problems.Length == 0) return;
        _problems = problems.ConvertAll(p => p.ToString()).ToArray();
        ProblemsVersion++;
    }

    private LevelMap? ReadOne(LevelReader reader, int place, List<LevelProblem> problems)
    {
        var source = _sources[place];
        string text;
        try
        {
            text = source.Resource is { } resource ? DataText.Embedded(resource) : File.ReadAllText(source.Path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new LevelProblem(source.Name, 1, 1, $"the file can't be read: {e.Message}"));
            return null;
        }
        var before = problems.Count;
        var map = reader.Read(text, source.Name, problems);
        if (map is null || !_bossByPlace) return map;
        var bossPlace = LevelController.IsBossLevel(place);
        if (bossPlace && map.Boss is null)
            problems.Add(new LevelProblem(source.Name, 1, 1, $"this level is in place {place} of the campaign, a boss level: its header names a boss tier (\"boss:\") and its map holds the boss (B)"));
        if (!bossPlace && map.Boss is not null)
            problems.Add(new LevelProblem(source.Name, 1, 1, $"only the levels in places 2, 6 and 10 of a campaign (counting from 0) are boss levels; this one is in place {place}"));
        return problems.Count > before ? null : map;
    }
}
