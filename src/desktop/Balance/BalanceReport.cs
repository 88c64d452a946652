/*
 * Turns the facts that finished attempts left as JSON into sums per level, and gives those out as
 * JSON, as a terminal table and as the data the picture is drawn from. Attempts are parsed one at
 * a time; From then pairs each result with its job by position and folds them into one line per
 * level, which the outputs read without summing again. A failed attempt arrives as null and drops
 * out in From, so a level can show fewer attempts than there were seeds.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Duskhand.Desktop.Balance;

/// <summary>What one attempt at a level came to, as its child run wrote it.</summary>
internal sealed record LevelAttemptFacts(int Index, bool Won, double Seconds, int LivesLost, int LivesLostUnseen, IReadOnlyDictionary<string, int> DeathsBy)
{
    /// <summary>
    /// Throws on malformed JSON, a missing property, a value of the wrong kind or a number that is
    /// no int; BalanceRun.Play catches these and counts the run as failed.
    /// </summary>
    public static LevelAttemptFacts Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var deaths = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var cause in root.GetProperty("deaths_by").EnumerateObject()) deaths[cause.Name] = cause.Value.GetInt32();
        // Only the exact text "victory" makes a win; any other outcome gives Won = false.
        return new LevelAttemptFacts(
            root.GetProperty("index").GetInt32(),
            root.GetProperty("outcome").GetString() == "victory",
            root.GetProperty("seconds").GetDouble(),
            root.GetProperty("lives_lost").GetInt32(),
            root.GetProperty("lives_lost_unseen").GetInt32(),
            deaths);
    }
}

/// <summary>One level's line of the report.</summary>
internal sealed record LevelBalance(int Index, int Attempts, int Wins, double MedianSeconds, int LivesLost, int LivesLostUnseen, SortedDictionary<string, int> DeathsBy)
{
    /// <summary>
    /// A level whose runs all failed has no attempts and gets 0 here, where dividing would give
    /// NaN.
    /// </summary>
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;
}

/// <summary>The balance report: per level, how often the bot won, how long it took and what cost it its lives.</summary>
internal sealed class BalanceReport
{
    /// <summary>The causes of a lost life, in the order the report lists them.</summary>
    public static readonly string[] Causes = ["blow", "shuriken", "boss"];

    public BalanceReport(string bot, int seeds, IReadOnlyList<LevelBalance> levels)
    {
        Bot = bot;
        Seeds = seeds;
        Levels = levels;
    }

    public string Bot { get; }
    public int Seeds { get; }
    public IReadOnlyList<LevelBalance> Levels { get; }

    /// <summary>Sums the attempts per level; a run that failed counts as no attempt.</summary>
    public static BalanceReport From(string bot, int seeds, IReadOnlyList<int> levels, IReadOnlyList<BalanceJob> jobs, IReadOnlyList<LevelAttemptFacts?> results)
    {
        var lines = new List<LevelBalance>();
        foreach (var level in levels)
        {
            var seconds = new List<double>();
            int wins = 0, lost = 0, unseen = 0;
            var deaths = new SortedDictionary<string, int>(StringComparer.Ordinal);
            // Starting each cause at 0 keeps it in the JSON even when it cost no life.
            foreach (var cause in Causes) deaths[cause] = 0;
            for (var i = 0; i < jobs.Count; i++)
            {
                // The two lists run in parallel: results[i] belongs to jobs[i]. The level comes
                // from the job, not from the Index in the facts.
                if (jobs[i].Level != level || results[i] is not { } facts) continue;
                seconds.Add(facts.Seconds);
                if (facts.Won) wins++;
                lost += facts.LivesLost;
                unseen += facts.LivesLostUnseen;
                // A cause that isn't in Causes is still counted and reaches the JSON, but the
                // table looks up Causes alone.
                foreach (var (cause, count) in facts.DeathsBy) deaths[cause] = deaths.GetValueOrDefault(cause) + count;
            }
            lines.Add(new LevelBalance(level, seconds.Count, wins, Median(seconds), lost, unseen, deaths));
        }
        return new BalanceReport(bot, seeds, lines);
    }

    /// <summary>
    /// Sorts the caller's list in place. An even count averages the middle two: 10, 20, 30, 60
    /// gives middle = 2 and (20 + 30) / 2 = 25. An empty list gives 0.
    /// </summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; the buffer
        // must not be read before that.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("bot", Bot);
            json.WriteNumber("seeds", Seeds);
            json.WriteStartArray("levels");
            foreach (var level in Levels)
            {
                json.WriteStartObject();
                json.WriteNumber("index", level.Index);
                json.WriteNumber("attempts", level.Attempts);
                json.WriteNumber("wins", level.Wins);
                json.WriteNumber("median_seconds", Math.Round(level.MedianSeconds, 2));
                json.WriteNumber("lives_lost", level.LivesLost);
                json.WriteNumber("lives_lost_unseen", level.LivesLostUnseen);
                json.WriteStartObject("deaths_by");
                foreach (var (cause, count) in level.DeathsBy) json.WriteNumber(cause, count);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>The report as a table for the terminal.</summary>
    public string Table()
    {
        var text = new StringBuilder();
        text.AppendLine($"balance of the {Bot} bot, {Seeds} seeds a level:");
        text.AppendLine("level  wins      median s  lives lost  unseen  blow  shuriken  boss");
        foreach (var l in Levels)
        {
            // The pad widths add up to the right edges of the headings above, so a changed heading
            // needs its width changed too.
            text.Append(l.Index.ToString(CultureInfo.InvariantCulture).PadLeft(5))
                .Append($"{l.Wins}/{l.Attempts}".PadLeft(8))
                .Append(l.MedianSeconds.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(12))
                .Append(l.LivesLost.ToString(CultureInfo.InvariantCulture).PadLeft(12))
                .Append(l.LivesLostUnseen.ToString(CultureInfo.InvariantCulture).PadLeft(8));
            // Each column is its cause's name plus two spaces, which fits the fixed heading only
            // while Causes keeps the same names and order.
            foreach (var cause in Causes) text.Append(l.DeathsBy.GetValueOrDefault(cause).ToString(CultureInfo.InvariantCulture).PadLeft(cause.Length + 2));
            text.AppendLine();
        }
        return text.ToString().TrimEnd();
    }
}
