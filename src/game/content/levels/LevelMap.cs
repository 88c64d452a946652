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
/// One level as its file gives it (the format is described in docs/levels.md): a header of "key: value" lines — the
/// level's name, its lighting preset, the cell size, the boss tier on a boss level and the enemy figures it tunes —
/// then "map:" and the rows of the grid, the first row the far (north, +z) end. Every cell has ground; on it stand the
/// things the characters name: <c>.</c> nothing, <c>#</c> wall, <c>o</c> prop, <c>c</c> close-combat enemy,
/// <c>r</c> ranged enemy, <c>g</c> gate, <c>G</c> last gate, <c>B</c> the boss, <c>=</c> the moving platform's track
/// (one straight run along a row), and the player's start with the way the player faces: <c>^</c> north,
/// <c>&gt;</c> east, <c>v</c> south, <c>&lt;</c> west. <see cref="LevelReader"/> reads and checks it.
/// </summary>
internal sealed class LevelMap
{
    public const float DefaultCellSize = 2.5f;

    private readonly MapCell[] _cells;

    internal LevelMap(string name, string title, int width, int depth, float cellSize, int environment, MapCell[] cells)
    {
        Name = name;
        Title = title;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Environment = environment;
        _cells = cells;
    }

    /// <summary>The file's name ("level03.level").</summary>
    public string Name { get; }

    /// <summary>The level's own name from its header, or the file's name without its extension.</summary>
    public string Title { get; }

    public int Width { get; }
    public int Depth { get; }

    /// <summary>Side of a cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>Index of the lighting preset the section applies when it activates.</summary>
    public int Environment { get; }

    /// <summary>The boss tier on a boss level; null on an ordinary one.</summary>
    public BossTier? Boss { get; internal set; }

    /// <summary>True when a boss (B) stands in the map.</summary>
    public bool HasBoss => Array.IndexOf(_cells, MapCell.Boss) >= 0;

    /// <summary>The enemy figures of this level: the game's, with what the header tunes.</summary>
    public EnemyFigures Figures { get; internal set; } = null!;

    public int SpawnColumn { get; internal set; }
    public int SpawnRow { get; internal set; }

    /// <summary>Degrees about the vertical axis the player faces at the spawn point.</summary>
    public float SpawnYaw { get; internal set; }

    /// <summary>First and last column of the platform's track and its row; Row is −1 without a platform.</summary>
    public (int Row, int First, int Last) PlatformTrack { get; internal set; } = (-1, 0, 0);

    public MapCell this[int column, int row] => _cells[row * Width + column];

    /// <summary>Centre of a cell in the section's own space, ground level.</summary>
    public Vector3 CellCentre(int column, int row) =>
        new((column - (Width - 1) / 2f) * CellSize, 0, ((Depth - 1) / 2f - row) * CellSize);

    /// <summary>The levels the game carries, in play order: "level00.level", "level01.level", ….</summary>
    public static LevelMap[] Shipped()
    {
        var problems = new List<LevelProblem>();
        return LevelCampaign.Shipped().Maps(problems) ?? throw new FormatException($"A shipped level is broken: {problems[0]}");
    }

    /// <summary>Reads and checks a level file against the shipped presets, tiers and figures; a broken one fails with its first problem.</summary>
    public static LevelMap Parse(string text, string name)
    {
        var problems = new List<LevelProblem>();
        return LevelReader.Shipped.Read(text, name, problems) ?? throw new FormatException($"{problems[0]}");
    }
}
