/*
 * Reads "weapon: price" lines into two views of the same data: the weapons in line order, and the
 * prices indexed by enum value. Shipped caches the embedded table after a parse without problems.
 * Parse instead lists the faults and returns what it could read, so its table may lack weapons
 * when problems were added.
 */
namespace TALMOR.Duskhand;

/// <summary>
/// The weapon table, read from the game's "weapons.txt": the order the start screen offers the weapons in and each
/// one's price in diamonds.
/// </summary>
internal sealed class WeaponTable
{
    public const string FileName = "weapons.txt";
    private static WeaponTable? _shipped;

    private readonly Weapons[] _order;
    private readonly float[] _prices;

    private WeaponTable(Weapons[] order, float[] prices)
    {
        _order = order;
        _prices = prices;
    }

    public static WeaponTable Shipped()
    {
        if (_shipped is not null) return _shipped;
        var problems = new List<LevelProblem>();
        var table = Parse(DataText.Embedded("Data/" + FileName), FileName, problems);
        if (problems.Count > 0) throw new FormatException($"The shipped weapon table is broken: {problems[0]}");
        return _shipped = table;
    }

    /// <summary>The weapons in offer order.</summary>
    public ReadOnlySpan<Weapons> Order => _order;

    /// <summary>Price of <paramref name="weapon"/> in diamonds.</summary>
    public float PriceOf(Weapons weapon) => _prices[(int)weapon];

    public static WeaponTable Parse(string text, string file, List<LevelProblem> problems)
    {
        var names = Enum.GetValues<Weapons>();
        var order = new List<Weapons>();
        // Filled by position in the enum's value list but read by PriceOf with the enum's number,
        // so the two agree only while the values of Weapons run from 0 without gaps or duplicates.
        var prices = new float[names.Length];
        var lines = DataText.Lines(text);
        for (var i = 0; i < lines.Length; i++)
        {
            if (DataText.IsBlank(lines[i])) continue;
            if (!DataText.TryEntry(lines[i], i + 1, out var entry))
            {
                problems.Add(new LevelProblem(file, i + 1, 1, "the line is not \"weapon: price\""));
                continue;
            }
            // Comparing names, ignoring case, means a number such as "1" is not taken for a
            // weapon, as Enum.TryParse would do.
            var weapon = Array.FindIndex(names, w => w.ToString().Equals(entry.Key, StringComparison.OrdinalIgnoreCase));
            if (weapon < 0)
            {
                problems.Add(new LevelProblem(file, entry.Line, entry.KeyColumn, $"there is no weapon '{entry.Key}'"));
                continue;
            }
            if (order.Contains(names[weapon]))
            {
                problems.Add(new LevelProblem(file, entry.Line, entry.KeyColumn, $"{entry.Key} is listed twice"));
                continue;
            }
            // A bad price is reported and becomes 0, yet the weapon still joins the order, so it
            // is not also reported as missing below.
            prices[weapon] = DataText.Number(entry, 0, 1_000_000, 0, file, problems);
            order.Add(names[weapon]);
        }
        foreach (var weapon in names)
            if (!order.Contains(weapon)) problems.Add(new LevelProblem(file, 1, 1, $"{weapon.ToString().ToLowerInvariant()} is missing"));
        return new WeaponTable(order.ToArray(), prices);
    }
}
