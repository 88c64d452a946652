using System.Reflection;
using System.Text.RegularExpressions;
using TALMOR.Duskhand;

namespace Game.Tests;

/// <summary>
/// A partial method that nobody implements compiles to nothing, so a missing connection between the game's parts is
/// silent. This reads every such seam declared in the game's sources and fails while one of them has no implementation
/// in the built game, unless it is listed in <see cref="PendingSeams"/>.
/// </summary>
public sealed partial class SeamTests
{
    /// <summary>
    /// Seams whose implementation is still being written on another branch. Empty this list as those branches are
    /// merged; an empty list makes every seam required.
    /// </summary>
    private static readonly string[] PendingSeams =
    [
    ];

    // A declaration without a body: "partial void Name(...);" on one line.
    [GeneratedRegex(@"^\s*partial\s+void\s+(\w+)\s*\([^)]*\)\s*;", RegexOptions.Multiline)]
    private static partial Regex SeamDeclaration();

    [GeneratedRegex(@"\bpartial\s+class\s+(\w+)")]
    private static partial Regex PartialClass();

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Duskhand.slnx"))) return Path.Combine(dir.FullName, "src", "game");
        throw new DirectoryNotFoundException("The tests run inside the repository; its src/game folder was not found.");
    }

    /// <summary>Every seam declared in the game's sources, as "Class.Method".</summary>
    private static List<string> DeclaredSeams()
    {
        var seams = new List<string>();
        foreach (var file in Directory.EnumerateFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            foreach (Match seam in SeamDeclaration().Matches(text))
            {
                var owner = PartialClass().Matches(text[..seam.Index]).LastOrDefault();
                Assert.True(owner is not null, $"{Path.GetFileName(file)} declares the seam {seam.Groups[1].Value} outside a partial class");
                seams.Add($"{owner!.Groups[1].Value}.{seam.Groups[1].Value}");
            }
        }
        return seams;
    }

    private static bool IsImplemented(string seam)
    {
        var (typeName, method) = (seam[..seam.IndexOf('.')], seam[(seam.IndexOf('.') + 1)..]);
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return typeof(GameController).Assembly.GetTypes()
            .Where(t => t.Name == typeName)
            .Any(t => t.GetMethods(all).Any(m => m.Name == method));
    }

    [Fact]
    public void Every_seam_the_game_declares_is_implemented_unless_it_is_still_pending()
    {
        var declared = DeclaredSeams();
        Assert.Contains("GameController.RevivePlayerAfterHit", declared);
        Assert.Contains("LevelController.PlacePlayer", declared);

        var missing = declared.Where(s => !PendingSeams.Contains(s) && !IsImplemented(s)).ToList();
        Assert.True(missing.Count == 0, "Seams declared but never implemented (the calls do nothing): " + string.Join(", ", missing));

        var done = PendingSeams.Where(IsImplemented).ToList();
        Assert.True(done.Count == 0, "Seams listed as pending are implemented now; remove them from SeamTests.PendingSeams: " + string.Join(", ", done));

        var unknown = PendingSeams.Where(s => !declared.Contains(s)).ToList();
        Assert.True(unknown.Count == 0, "SeamTests.PendingSeams lists seams the game no longer declares: " + string.Join(", ", unknown));
    }
}
