using Duskhand.Desktop.Hosting;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Startup;

/// <summary>
/// --check-levels: checks level files as the game does before it builds them and prints one line per problem,
/// "FILE:LINE:COLUMN: problem". A folder is checked as a campaign (its boss levels go by place); no names check the
/// levels the game carries.
/// </summary>
internal static class LevelCheckTool
{
    public static int Run(string[] names, TextWriter output)
    {
        var problems = new List<LevelProblem>();
        var levels = 0;
        if (names.Length == 0)
        {
            var shipped = LevelCampaign.Shipped();
            levels += shipped.Count;
            problems.AddRange(shipped.Check());
        }
        foreach (var name in names)
        {
            if (Directory.Exists(name))
            {
                var campaign = LevelCampaign.FromDirectory(name);
                levels += campaign.Count;
                problems.AddRange(campaign.Check());
            }
            else if (File.Exists(name))
            {
                levels++;
                problems.AddRange(LevelCampaign.FromFile(name).Check());
            }
            else problems.Add(new LevelProblem(name, 1, 1, "there is no such file or folder"));
        }
        foreach (var problem in problems) output.WriteLine(problem.ToString());
        if (problems.Count > 0) return HostProgram.BadUsage;
        output.WriteLine($"{levels} level{(levels == 1 ? "" : "s")} checked: no problems.");
        return HostProgram.Success;
    }
}
