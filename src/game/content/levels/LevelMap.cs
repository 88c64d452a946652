using System.Globalization;
using System.Reflection;

namespace TALMOR.Duskhand;

/// <summary>What a character of a level map stands for.</summary>
internal enum MapCell
{
    Ground,
    Wall,
    Prop,
    CloseCombat,
    Ranged,
    Gate,
    LastGate,
    Platform,
    Spawn,
    Boss,
}

/// <summary>
/// One level section as a text map: a header line "size WxD cell S environment E", then D rows of W characters, the
/// first row the far (north, +z) end. Every cell has ground; on it stand the things the characters name:
/// <c>.</c> nothing, <c>#</c> wall, <c>o</c> prop, <c>c</c> close-combat enemy, <c>r</c> ranged enemy, <c>g</c> gate,
/// <c>G</c> last gate, <c>B</c> the boss (at most one), <c>=</c> the moving platform's track (one straight run along a
/// row), and the spawn point with the way the player faces: <c>^</c> north, <c>&gt;</c> east, <c>v</c> south,
/// <c>&lt;</c> west. A map has a last gate or a boss: one of them ends the level.
/// </summary>
internal sealed class LevelMap
{
    private const string ResourcePrefix = "Levels/";

    private readonly MapCell[] _cells;

    private LevelMap(string name, int width, int depth, float cellSize, int environment, MapCell[] cells)
    {
        Name = name;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Environment = environment;
        _cells = cells;
    }

    public string Name { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>Side of a cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>Index of the lighting preset the section applies when it activates.</summary>
    public int Environment { get; }

    /// <summary>True when a boss (B) stands in the map.</summary>
    public bool HasBoss => Array.IndexOf(_cells, MapCell.Boss) >= 0;

    public int SpawnColumn { get; private set; }
    public int SpawnRow { get; private set; }

    /// <summary>Degrees about the vertical axis the player faces at the spawn point.</summary>
    public float SpawnYaw { get; private set; }

    /// <summary>First and last column of the platform's track and its row; Row is −1 without a platform.</summary>
    public (int Row, int First, int Last) PlatformTrack { get; private set; } = (-1, 0, 0);

    public MapCell this[int column, int row] => _cells[row * Width + column];

    /// <summary>Centre of a cell in the section's own space, ground level.</summary>
    public Vector3 CellCentre(int column, int row) =>
        new((column - (Width - 1) / 2f) * CellSize, 0, ((Depth - 1) / 2f - row) * CellSize);

    /// <summary>The maps shipped with the game, ordered by name: "level0.txt", "level1.txt", …</summary>
    public static LevelMap[] Shipped()
    {
        var assembly = typeof(LevelMap).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).ToArray();
        Array.Sort(names, static (a, b) => ShippedOrder(a).CompareTo(ShippedOrder(b)));
        var maps = new LevelMap[names.Length];
        for (var i = 0; i < names.Length; i++) maps[i] = Parse(Read(assembly, names[i]), names[i][ResourcePrefix.Length..]);
        return maps;
    }

    private static int ShippedOrder(string resource)
    {
        var digits = new string(resource.Where(char.IsDigit).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads a map; a map that breaks the rules fails with the map's name, the line and what is wrong.</summary>
    public static LevelMap Parse(string text, string name)
    {
        var lines = text.Replace("\r", "").Split('\n');
        var count = lines.Length;
        while (count > 0 && lines[count - 1].Trim().Length == 0) count--;
        if (count == 0) throw Error(name, 1, "the map is empty");

        var (width, depth, cellSize, environment) = ReadHeader(lines[0], name);
        if (count - 1 != depth) throw Error(name, 1, $"the header gives {depth} rows but the map has {count - 1}");

        var cells = new MapCell[width * depth];
        var map = new LevelMap(name, width, depth, cellSize, environment, cells);
        var spawns = 0;
        var lastGates = 0;
        var bosses = 0;
        for (var row = 0; row < depth; row++)
        {
            var line = lines[row + 1].TrimEnd();
            if (line.Length != width) throw Error(name, row + 2, $"the row has {line.Length} characters, not {width}");
            for (var column = 0; column < width; column++)
            {
                var c = line[column];
                var cell = Cell(c) ?? throw Error(name, row + 2, $"'{c}' in column {column + 1} is no map character");
                cells[row * width + column] = cell;
                if (cell == MapCell.LastGate) lastGates++;
                if (cell == MapCell.Boss && ++bosses > 1) throw Error(name, row + 2, "a map has at most one boss (B)");
                if (cell == MapCell.Platform) map.AddToTrack(row, column, name);
                if (cell != MapCell.Spawn) continue;
                spawns++;
                (map.SpawnColumn, map.SpawnRow, map.SpawnYaw) = (column, row, Yaw(c));
            }
        }
        if (spawns != 1) throw Error(name, 2, $"a map has one spawn point (^ > v <), not {spawns}");
        if (lastGates == 0 && bosses == 0) throw Error(name, 2, "a map has a last gate (G) or a boss (B)");
        return map;
    }

    private void AddToTrack(int row, int column, string name)
    {
        var track = PlatformTrack;
        if (track.Row < 0)
        {
            PlatformTrack = (row, column, column);
            return;
        }
        if (track.Row != row || column != track.Last + 1)
            throw Error(name, row + 2, "the platform's track is one unbroken run along a single row");
        PlatformTrack = (row, track.First, column);
    }

    private static (int Width, int Depth, float Cell, int Environment) ReadHeader(string header, string name)
    {
        var words = header.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 6 || words[0] != "size" || words[2] != "cell" || words[4] != "environment")
            throw Error(name, 1, "the header reads \"size WxD cell S environment E\"");
        var size = words[1].Split('x');
        if (size.Length != 2 || !Whole(size[0], out var width) || !Whole(size[1], out var depth) || width < 3 || depth < 3)
            throw Error(name, 1, $"the size '{words[1]}' is not W x D of at least 3 x 3");
        if (!float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var cell) || !(cell > 0))
            throw Error(name, 1, $"the cell size '{words[3]}' is not a number above zero");
        if (!Whole(words[5], out var environment)) throw Error(name, 1, $"the environment '{words[5]}' is not a preset index");
        return (width, depth, cell, environment);
    }

    private static bool Whole(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static MapCell? Cell(char c) => c switch
    {
        '.' => MapCell.Ground,
        '#' => MapCell.Wall,
        'o' => MapCell.Prop,
        'c' => MapCell.CloseCombat,
        'r' => MapCell.Ranged,
        'g' => MapCell.Gate,
        'G' => MapCell.LastGate,
        '=' => MapCell.Platform,
        'B' => MapCell.Boss,
        '^' or '>' or 'v' or '<' => MapCell.Spawn,
        _ => null,
    };

    private static float Yaw(char c) => c switch
    {
        '>' => 90,
        'v' => 180,
        '<' => 270,
        _ => 0,
    };

    private static FormatException Error(string name, int line, string problem) => new($"Level map {name}, line {line}: {problem}.");
}
