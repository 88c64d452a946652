/*
 * Holds the tunable numbers of the two enemy kinds and the rules for reading them. Parse builds
 * both kinds from a whole file, and TryTune applies one header line on top of an existing set;
 * both go through TrySet, so a figure has the same limits in either place. The records are changed
 * only by copying, so tuning a level leaves the cached shipped set as it was. Faults in values go
 * to the caller's problem list, and only Shipped turns them into an exception.
 */
namespace TALMOR.Duskhand;

/// <summary>The figures of one kind of ordinary enemy that a level may tune.</summary>
internal sealed record EnemyKindFigures(float Speed, float Reach, float ViewRadius, float ViewAngle, float ThrowDelay, float Warning = EnemyController.DefaultWarningSeconds);

/// <summary>
/// The figures of the close-combat and the ranged enemy, read from the game's "enemies.txt". A level's header changes
/// them for that level with "kind.figure: value" lines, which <see cref="TryTune"/> reads.
/// </summary>
internal sealed record EnemyFigures(EnemyKindFigures CloseCombat, EnemyKindFigures Ranged)
{
    public const string FileName = "enemies.txt";
    public const string CloseCombatKind = "close-combat";
    public const string RangedKind = "ranged";

    /// <summary>
    /// These names drive the missing-figure check and the message for an unknown key. A new figure
    /// also needs a range and an assignment in TrySet, where a name without a range counts as
    /// unknown.
    /// </summary>
    private static readonly string[] Figures = ["speed", "reach", "view-radius", "view-angle", "throw-delay", "warning"];

    /// <summary>Figures a kind may leave out, taking the game's own value.</summary>
    private static bool IsOptional(string figure) => figure == "warning";

    private static EnemyFigures? _shipped;

    public static EnemyFigures Shipped()
    {
        if (_shipped is not null) return _shipped;
        var problems = new List<LevelProblem>();
        var figures = Parse(DataText.Embedded("Data/" + FileName), FileName, problems);
        // Nothing is cached when this throws, so the next call parses the file again.
        if (problems.Count > 0) throw new FormatException($"The shipped enemy figures are broken: {problems[0]}");
        return _shipped = figures;
    }

    /// <summary>The header keys a level may tune, for messages.</summary>
    public static string TunableKeys => $"{CloseCombatKind}.speed|reach|view-radius|view-angle|warning, {RangedKind}.speed|reach|view-radius|view-angle|throw-delay|warning";

    public static EnemyFigures Parse(string text, string file, List<LevelProblem> problems)
    {
        EnemyKindFigures? closeCombat = null, ranged = null;
        foreach (var s in DataText.Sections(text, file, problems))
        {
            var isRanged = s.Name == RangedKind;
            if (!isRanged && s.Name != CloseCombatKind)
            {
                problems.Add(new LevelProblem(file, s.Line, 2, $"there is no enemy kind '{s.Name}'; there are {CloseCombatKind}, {RangedKind}"));
                continue;
            }
            // Required figures start at 0 and stay there when missing or bad, each with a problem
            // added. Warning keeps its default from the record, and a close-combat kind ends with
            // a throw delay of 0.
            var kind = new EnemyKindFigures(0, 0, 0, 0, 0);
            foreach (var entry in s.Entries)
            {
                // This test must come before TrySet, which knows nothing of kinds and would accept
                // the delay for either one.
                if (entry.Key == "throw-delay" && !isRanged)
                    problems.Add(new LevelProblem(file, entry.Line, entry.KeyColumn, "only the ranged enemy throws: throw-delay belongs under [ranged]"));
                else if (!TrySet(kind, entry.Key, entry, file, problems, out kind))
                    problems.Add(new LevelProblem(file, entry.Line, entry.KeyColumn, $"an enemy has no figure '{entry.Key}'; it has {string.Join(", ", Figures)}"));
            }
            // Looks only for the key's presence, since a bad value was already reported while it
            // was being set.
            foreach (var figure in Figures)
                if (s.Find(figure) is null && !IsOptional(figure) && (isRanged || figure != "throw-delay"))
                    problems.Add(new LevelProblem(file, s.Line, 1, $"[{s.Name}] has no '{figure}'"));
            // When a kind has two blocks the later one replaces the earlier whole; the figures are
            // not merged.
            if (isRanged) ranged = kind;
            else closeCombat = kind;
        }
        if (closeCombat is null) problems.Add(new LevelProblem(file, 1, 1, $"the file has no [{CloseCombatKind}]"));
        if (ranged is null) problems.Add(new LevelProblem(file, 1, 1, $"the file has no [{RangedKind}]"));
        // Keeps both kinds non-null when a block is absent; the problem added above tells the
        // caller not to use the result.
        var none = new EnemyKindFigures(1, 1, 1, 1, 1);
        return new EnemyFigures(closeCombat ?? none, ranged ?? none);
    }

    /// <summary>
    /// Applies a level header's "kind.figure: value" line; false when the key names no tunable figure (the caller
    /// decides whether that is a problem). A bad value is a problem and leaves the figure as it was.
    /// </summary>
    public bool TryTune(DataEntry entry, string file, List<LevelProblem> problems, out EnemyFigures tuned)
    {
        tuned = this;
        // Splits at the first dot: "ranged.view-radius" gives the kind "ranged" and the figure
        // "view-radius". A key without a dot is left for the caller to judge.
        var dot = entry.Key.IndexOf('.');
        if (dot < 0) return false;
        var kindName = entry.Key[..dot];
        var figure = entry.Key[(dot + 1)..];
        // A close-combat throw delay falls through to the final false, so it counts as an unknown
        // key and adds no problem here.
        if (kindName == CloseCombatKind && figure != "throw-delay" && TrySet(CloseCombat, figure, entry, file, problems, out var close))
        {
            tuned = this with { CloseCombat = close };
            return true;
        }
        if (kindName == RangedKind && TrySet(Ranged, figure, entry, file, problems, out var ranged))
        {
            tuned = this with { Ranged = ranged };
            return true;
        }
        return false;
    }

    /// <summary>
    /// The result tells whether the figure's name is known, not whether its value was good. A bad
    /// value still gives true, with the problem added and the figures unchanged.
    /// </summary>
    private static bool TrySet(EnemyKindFigures kind, string figure, DataEntry entry, string file, List<LevelProblem> problems, out EnemyKindFigures set)
    {
        set = kind;
        var (minimum, maximum) = figure switch
        {
            "speed" => (0.1f, 30f),
            "reach" => (0.5f, 10f),
            "view-radius" => (1f, 100f),
            "view-angle" => (1f, 360f),
            "throw-delay" => (0f, 30f),
            "warning" => (EnemyController.DefaultWarningSeconds, 5f),
            _ => (float.NaN, float.NaN),
        };
        if (float.IsNaN(minimum)) return false;
        // NaN works as the failure mark because Number accepts only finite values, so no valid
        // entry can produce it. It has to be tested with IsNaN, as NaN never equals itself.
        var value = DataText.Number(entry, minimum, maximum, float.NaN, file, problems);
        if (float.IsNaN(value)) return true;
        set = figure switch
        {
            "speed" => kind with { Speed = value },
            "reach" => kind with { Reach = value },
            "view-radius" => kind with { ViewRadius = value },
            "view-angle" => kind with { ViewAngle = value },
            "warning" => kind with { Warning = value },
            _ => kind with { ThrowDelay = value },
        };
        return true;
    }
}
