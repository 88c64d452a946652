/*
 * Gathers problems in two passes over one map and never stops at the first, so an author sees them
 * together. Note takes each cell in turn, counts starts, bosses, enemies and last gates, and
 * writes the player start and the platform's track into the shared map. Finish then judges the
 * totals and searches outward from the start, so it must run after the last Note, with the map's
 * cells filled in. Both append to the list passed in, and an empty list is not required.
 */
namespace TALMOR.Duskhand;

/// <summary>
/// The checks on a level's grid as its cells are read: the closed border, the one player start, the platform's track,
/// the boss rules, a way to win, and that the enemies, the boss and the gates can be reached from the start.
/// </summary>
internal sealed class GridChecks(string file, int firstLine, LevelMap map, List<LevelProblem> problems)
{
    private int _starts;
    /// <summary>
    /// Position of the first start as the file counts it, from 1, kept only to be quoted when a
    /// second one turns up.
    /// </summary>
    private int _startLine;
    private int _startColumn;
    private int _bosses;
    private int _enemies;
    private int _lastGates;

    public LevelProblem At(int row, int column, string text) => new(file, firstLine + row + 1, column + 1, text);

    public void Note(int row, int column, char c, MapCell cell)
    {
        // Needs the map's final width and depth before the first cell is noted.
        var edge = row == 0 || column == 0 || row == map.Depth - 1 || column == map.Width - 1;
        if (edge && cell is not (MapCell.Wall or MapCell.Gate or MapCell.LastGate))
            problems.Add(At(row, column, $"the border is open: '{c}' stands on the edge, where only walls (#) and gates (g G) go"));
        switch (cell)
        {
            case MapCell.Spawn:
                // The first start wins: later ones are reported but leave the map's spawn as it
                // was.
                if (++_starts == 1)
                {
                    (_startLine, _startColumn) = (firstLine + row + 1, column + 1);
                    (map.SpawnColumn, map.SpawnRow, map.SpawnYaw) = (column, row, Yaw(c));
                }
                else problems.Add(At(row, column, $"a second player start; the first is at line {_startLine}, column {_startColumn}"));
                break;
            case MapCell.Boss:
                if (++_bosses > 1) problems.Add(At(row, column, "a second boss; a boss level has one"));
                break;
            case MapCell.CloseCombat or MapCell.Ranged:
                _enemies++;
                break;
            case MapCell.LastGate:
                _lastGates++;
                break;
            case MapCell.Platform:
                AddToTrack(row, column);
                break;
        }
    }

    /// <summary>
    /// Map-wide problems have no cell to point at, so they are placed on mapLine or bossLine, at
    /// column 1.
    /// </summary>
    public void Finish(int mapLine, bool bossLevel, int bossLine)
    {
        if (_starts == 0) problems.Add(new LevelProblem(file, mapLine, 1, "the map has no player start (^ > v <)"));
        if (bossLevel)
        {
            if (_bosses == 0) problems.Add(new LevelProblem(file, bossLine, 1, "a boss level has its boss (B) in the map"));
            if (_enemies > 0) Each(MapCell.CloseCombat, MapCell.Ranged, "a boss level has no other enemies: the boss fights alone");
        }
        else
        {
            if (_bosses > 0) Each(MapCell.Boss, MapCell.Boss, "a boss (B) stands only on a boss level: name its tier in the header with \"boss:\"");
            // A stray boss doesn't count as an enemy here, so a map holding only that gets both
            // problems.
            if (_enemies == 0 && _lastGates == 0) problems.Add(new LevelProblem(file, mapLine, 1, "nothing wins the level: it needs an enemy (c r) or a last gate (G)"));
        }
        // Without a start the spawn coordinates were never set here, so there is nowhere to search
        // from.
        if (_starts > 0) Reachable();
    }

    /// <summary>
    /// Scans the map again because Note kept only counts; a caller with a single kind passes it
    /// twice.
    /// </summary>
    private void Each(MapCell one, MapCell other, string text)
    {
        for (var row = 0; row < map.Depth; row++)
        for (var column = 0; column < map.Width; column++)
            if (map[column, row] == one || map[column, row] == other) problems.Add(At(row, column, text));
    }

    // The navigation mesh is baked over the ground with the walls cut out; props are loose and gates open, so both
    // are walked through. Walls that meet only at a corner leave no gap an enemy fits through, hence four neighbours.
    private void Reachable()
    {
        var reached = new bool[map.Width * map.Depth];
        var queue = new Queue<(int Column, int Row)>();
        queue.Enqueue((map.SpawnColumn, map.SpawnRow));
        // Cells are marked when queued, not when taken out, so none enters the queue twice.
        reached[map.SpawnRow * map.Width + map.SpawnColumn] = true;
        while (queue.Count > 0)
        {
            var (column, row) = queue.Dequeue();
            Visit(column + 1, row);
            Visit(column - 1, row);
            Visit(column, row + 1);
            Visit(column, row - 1);
        }
        for (var row = 0; row < map.Depth; row++)
        for (var column = 0; column < map.Width; column++)
        {
            if (reached[row * map.Width + column]) continue;
            var what = map[column, row] switch
            {
                MapCell.CloseCombat or MapCell.Ranged => "enemy",
                MapCell.Boss => "boss",
                MapCell.Gate or MapCell.LastGate => "gate",
                _ => null,
            };
            if (what is not null) problems.Add(At(row, column, $"the navigation mesh can't reach this {what} from the player's start"));
        }

        void Visit(int column, int row)
        {
            if (column < 0 || row < 0 || column >= map.Width || row >= map.Depth) return;
            var index = row * map.Width + column;
            // Only walls stop the search; enemies, the boss and track cells are passed through
            // like floor.
            if (reached[index] || map[column, row] == MapCell.Wall) return;
            reached[index] = true;
            queue.Enqueue((column, row));
        }
    }

    /// <summary>
    /// Relies on cells arriving left to right within a row. A negative Row means no track yet;
    /// cells at columns 3, 4, 5 grow it from (3, 3) to (3, 5), and one at column 7 is then
    /// reported, leaving the track unchanged.
    /// </summary>
    private void AddToTrack(int row, int column)
    {
        var track = map.PlatformTrack;
        if (track.Row < 0)
        {
            map.PlatformTrack = (row, column, column);
            return;
        }
        if (track.Row != row || column != track.Last + 1)
        {
            problems.Add(At(row, column, "the platform's track (=) is one unbroken run along a single row"));
            return;
        }
        map.PlatformTrack = (row, track.First, column);
    }

    /// <summary>
    /// Degrees clockwise as seen on the map, with '^' falling to the default 0.
    /// </summary>
    private static float Yaw(char c) => c switch
    {
        '>' => 90,
        'v' => 180,
        '<' => 270,
        _ => 0,
    };
}
