/*
 * Turns the boss tier text into a lookup by name. Shipped parses the embedded file on its first
 * call and keeps the result, while Parse accepts text from a caller and reports faults in the
 * caller's list. Parse always yields a table, with fallback values where an entry was bad, so the
 * problem list must be checked before the tiers are relied on.
 */
namespace TALMOR.Duskhand;

/// <summary>The look of a boss's plates.</summary>
internal enum BossArmour
{
    Steel,
    Black,
    Gold,
}

/// <summary>One boss tier: walking speed, hits it takes and armour.</summary>
internal sealed record BossTier(string Name, float Speed, int Hits, BossArmour Armour);

/// <summary>The boss tiers, read from the game's "bosses.txt"; a boss level names one.</summary>
internal sealed class BossTiers
{
    public const string FileName = "bosses.txt";
    private static BossTiers? _shipped;

    private readonly BossTier[] _tiers;

    private BossTiers(BossTier[] tiers) => _tiers = tiers;

    public static BossTiers Shipped()
    {
        if (_shipped is not null) return _shipped;
        var problems = new List<LevelProblem>();
        var tiers = Parse(DataText.Embedded("Data/" + FileName), FileName, problems);
        // Throwing before the assignment below keeps a faulty table out of the cache, so a later
        // call parses again and throws again.
        if (problems.Count > 0) throw new FormatException($"The shipped boss tiers are broken: {problems[0]}");
        return _shipped = tiers;
    }

    public BossTier? Find(string name)
    {
        // The match is exact, including case. A repeated heading is reported but still makes a
        // second tier, and the first one in file order wins here.
        foreach (var tier in _tiers)
            if (tier.Name == name) return tier;
        return null;
    }

    public string Names => string.Join(", ", Array.ConvertAll(_tiers, t => t.Name));

    public static BossTiers Parse(string text, string file, List<LevelProblem> problems)
    {
        var tiers = new List<BossTier>();
        foreach (var s in DataText.Sections(text, file, problems))
        {
            foreach (var entry in s.Entries)
                if (entry.Key is not ("speed" or "hits" or "armour"))
                    problems.Add(new LevelProblem(file, entry.Line, entry.KeyColumn, $"a boss tier has no '{entry.Key}'; it has speed, hits, armour"));
            var speed = DataText.Number(s, "speed", 0.1f, 50, 5, file, problems);
            var hits = DataText.Number(s, "hits", 1, 99, 3, file, problems);
            // Only a fraction within the range gets here: "2.5" is reported and then cut to 2 by
            // the cast below. A missing or out-of-range value has already become 3, which is
            // whole, so it is not reported twice.
            if (hits != MathF.Floor(hits) && s.Find("hits") is { } h)
                problems.Add(new LevelProblem(file, h.Line, h.ValueColumn, $"hits '{h.Value}' is not a whole number"));
            tiers.Add(new BossTier(s.Name, speed, (int)hits, Armour(s, file, problems)));
        }
        if (tiers.Count == 0) problems.Add(new LevelProblem(file, 1, 1, "the file names no boss tier"));
        return new BossTiers(tiers.ToArray());
    }

    private static BossArmour Armour(DataSection section, string file, List<LevelProblem> problems)
    {
        if (section.Find("armour") is not { } entry)
        {
            // Steel only lets parsing go on to find further faults; the added problem is what
            // marks the tier as bad.
            problems.Add(new LevelProblem(file, section.Line, 1, $"[{section.Name}] has no 'armour'"));
            return BossArmour.Steel;
        }
        switch (entry.Value)
        {
            case "steel": return BossArmour.Steel;
            case "black": return BossArmour.Black;
            case "gold": return BossArmour.Gold;
        }
        problems.Add(new LevelProblem(file, entry.Line, entry.ValueColumn, $"armour '{entry.Value}' is none of steel, black, gold"));
        return BossArmour.Steel;
    }
}
