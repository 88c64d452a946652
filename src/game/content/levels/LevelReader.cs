/*
 * Turns the text of a level file into a checked LevelMap in two stages. ReadHeader collects the
 * settings down to the "map:" line, then ReadGrid measures the rows below it, fills the cells and
 * hands each one to GridChecks. The stages append to the caller's problem list and carry on where
 * they can, so one run can report several mistakes. Read decides the result: it compares the
 * list's length with its length at the start and withholds the map if the list grew.
 */
namespace TALMOR.Duskhand;

/// <summary>
/// Reads a level file and checks it the way the game needs it: header values it knows, a grid of known characters in
/// rows of one length, closed by walls or gates all round, with one player start, a way to win and nothing to win by
/// that the enemies' navigation can't reach from the start. Every problem is listed with its line and column; a level
/// with any problem is not returned, so it is never built.
/// </summary>
internal sealed class LevelReader(EnvironmentPresets environments, BossTiers tiers, EnemyFigures figures)
{
    public const string MapKey = "map";

    /// <summary>
    /// Each access builds a new reader with its presets, tiers and figures, so take it once before
    /// a loop over levels, as LevelCampaign.Maps does.
    /// </summary>
    public static LevelReader Shipped => new(EnvironmentPresets.Shipped(), BossTiers.Shipped(), EnemyFigures.Shipped());

    public EnvironmentPresets Environments => environments;

    /// <summary>The level in <paramref name="text"/>, or null when <paramref name="problems"/> gained any.</summary>
    public LevelMap? Read(string text, string file, List<LevelProblem> problems)
    {
        // The list may already hold problems of other levels, as in LevelCampaign.Check, so only
        // growth from this count fails the level.
        var before = problems.Count;
        var lines = DataText.Lines(text);
        var header = ReadHeader(lines, file, problems, out var mapLine);
        if (mapLine < 0)
        {
            problems.Add(new LevelProblem(file, Math.Max(1, lines.Length), 1, "the level has no \"map:\" line before its grid"));
            return null;
        }
        // Runs even after header problems, so that mistakes in the header and in the grid are
        // listed together.
        var map = ReadGrid(lines, mapLine, file, header, problems);
        if (map is null || problems.Count > before) return null;
        return map;
    }

    private sealed class Header
    {
        public string? Title;
        /// <summary>
        /// −1 means missing or unknown. Either case adds a problem by the time "map:" is reached,
        /// so no returned map rests on it.
        /// </summary>
        public int Environment = -1;
        public float Cell = LevelMap.DefaultCellSize;
        public BossTier? Boss;
        /// <summary>
        /// Line number of the "boss:" entry, counted from 1; 0 means there is none. It is set even
        /// when the tier is unknown, so a null Boss doesn't prove the line is missing.
        /// </summary>
        public int BossLine;
        public EnemyFigures Figures = null!;
    }

    // Header lines up to "map:"; returns the index of the "map:" line in mapLine, or −1.
    private Header ReadHeader(string[] lines, string file, List<LevelProblem> problems, out int mapLine)
    {
        var header = new Header { Figures = figures };
        var environmentSeen = false;
        mapLine = -1;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (DataText.IsBlank(line)) continue;
            if (!DataText.TryEntry(line, i + 1, out var entry))
            {
                // Reading goes on after a bad line. When "map:" is missing, grid rows that don't
                // parse as entries end up here as well, ahead of the problem Read adds.
                problems.Add(new LevelProblem(file, i + 1, 1, "a header line reads \"key: value\"; the grid comes after \"map:\""));
                continue;
            }
            switch (entry.Key)
            {
                case MapKey:
                    if (entry.Value.Length > 0) problems.Add(Bad(file, entry, "the grid starts on the line after \"map:\", which has nothing after it"));
                    // Can only be judged here, since the environment may stand on any line above
                    // "map:". There is no line to point at, so the problem goes to 1:1.
                    if (!environmentSeen) problems.Add(new LevelProblem(file, 1, 1, $"the header names no environment (\"environment: NAME\", one of {environments.Names})"));
                    mapLine = i;
                    return header;
                case "name":
                    if (entry.Value.Length == 0) problems.Add(Bad(file, entry, "the name is empty"));
                    header.Title = entry.Value;
                    break;
                case "environment":
                    environmentSeen = true;
                    header.Environment = environments.IndexOf(entry.Value);
                    if (header.Environment < 0) problems.Add(Bad(file, entry, $"there is no environment '{entry.Value}'; there are {environments.Names}"));
                    break;
                case "cell":
                    header.Cell = DataText.Number(entry, 1, 10, LevelMap.DefaultCellSize, file, problems);
                    break;
                case "boss":
                    header.BossLine = entry.Line;
                    header.Boss = tiers.Find(entry.Value);
                    if (header.Boss is null) problems.Add(Bad(file, entry, $"there is no boss tier '{entry.Value}'; there are {tiers.Names}"));
                    break;
                default:
                    // Keys not handled above are tried as enemy figures. The result goes back into
                    // the header, so a later line tunes what earlier ones left.
                    if (!header.Figures.TryTune(entry, file, problems, out header.Figures))
                        problems.Add(new LevelProblem(file, entry.Line, entry.KeyColumn,
                            $"the header has no '{entry.Key}'; it has name, environment, cell, boss, map and the enemy figures {EnemyFigures.TunableKeys}"));
                    break;
            }
        }
        return header;
    }

    private static LevelProblem Bad(string file, DataEntry entry, string text) => new(file, entry.Line, entry.ValueColumn, text);

    private LevelMap? ReadGrid(string[] lines, int mapLine, string file, Header header, List<LevelProblem> problems)
    {
        var first = mapLine + 1;
        // Blank lines at the end of the file are not rows. One inside the grid still counts and
        // fails the width check with length 0.
        var end = lines.Length;
        while (end > first && lines[end - 1].Trim().Length == 0) end--;
        var depth = end - first;
        if (depth == 0)
        {
            problems.Add(new LevelProblem(file, mapLine + 1, 1, "the grid after \"map:\" is empty"));
            return null;
        }
        // The first row sets the width for the others. Trailing spaces are ignored, leading ones
        // count.
        var width = lines[first].TrimEnd().Length;
        var shapeProblems = problems.Count;
        for (var row = 0; row < depth; row++)
        {
            var length = lines[first + row].TrimEnd().Length;
            // The column is the first one missing or surplus: against a width of 10, a row of 8 is
            // reported at column 9 and a row of 12 at column 11.
            if (length != width)
                problems.Add(new LevelProblem(file, first + row + 1, Math.Min(length, width) + 1, $"the row has {length} characters, the first row {width}"));
        }
        // With the default cell of 2.5 and a spacing of 200, 80 cells a side span exactly 200 and
        // pass; 81 span 202.5 and fail.
        if (width < 3 || depth < 3)
            problems.Add(new LevelProblem(file, first + 1, 1, $"the grid is {width} × {depth}; a level is at least 3 × 3"));
        // Sections lie side by side this far apart, and the navigation mesh covers no more.
        else if (width * header.Cell > SectionBuilder.Spacing || depth * header.Cell > SectionBuilder.Spacing)
            problems.Add(new LevelProblem(file, first + 1, 1,
                $"the grid is {DataText.Plain(width * header.Cell)} × {DataText.Plain(depth * header.Cell)} units; a level spans at most {DataText.Plain(SectionBuilder.Spacing)} a side"));
        // Must stop here on a shape problem: the loops below index each row up to the common width
        // and would run past the end of a short one. Header problems were counted earlier and
        // don't stop the grid.
        if (problems.Count > shapeProblems) return null;

        // The map keeps this same array, so cells written in the loop below appear in it. The
        // order is row by row, as the map's indexer expects: with width 10, column 3 of row 2 is
        // cell 23.
        var cells = new MapCell[width * depth];
        var map = new LevelMap(file, header.Title ?? Path.GetFileNameWithoutExtension(file), width, depth, header.Cell, Math.Max(0, header.Environment), cells)
        {
            Boss = header.Boss,
            Figures = header.Figures,
        };
        var checks = new GridChecks(file, first, map, problems);
        for (var row = 0; row < depth; row++)
        {
            var line = lines[first + row];
            for (var column = 0; column < width; column++)
            {
                var c = line[column];
                var cell = Cell(c);
                if (cell is null) problems.Add(checks.At(row, column, $"'{c}' is no map character (. # o c r g G B = ^ > v <)"));
                // An unknown character becomes ground, so the remaining cells are still checked in
                // the same run.
                cells[row * width + column] = cell ?? MapCell.Ground;
                // The raw character goes along because all four start arrows become Spawn, and
                // only the character tells which way the player faces.
                checks.Note(row, column, c, cell ?? MapCell.Ground);
            }
        }
        // Comes after the loop, once every cell is noted. The flag rests on the "boss:" line, not
        // on a tier having been found.
        checks.Finish(mapLine + 1, header.BossLine > 0, header.BossLine);
        return map;
    }

    /// <summary>
    /// Case matters: 'g' and 'G' are different gates, and 'C' is unknown. A space inside a row is
    /// unknown too.
    /// </summary>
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
}
