using TALMOR;
using System.Text.Json;
using Duskhand.Platform;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Startup;

/// <summary>The top-level keys of a --settings file that name no setting (a typo would otherwise be ignored without a word).</summary>
internal static class UnknownSettingKeys
{
    private static readonly HashSet<string> Known = new(SettingValues.Names, StringComparer.OrdinalIgnoreCase);

    /// <summary>The unknown keys in file order; none when there is no file or it can't be read (the loader reports that).</summary>
    public static IReadOnlyList<string> In(string? settingsFile)
    {
        if (settingsFile is null) return Array.Empty<string>();
        var read = SafeFile.Read(Path.GetFullPath(settingsFile), SettingsLoader.MaxFileBytes);
        if (read.Outcome != SafeReadOutcome.Read) return Array.Empty<string>();
        try
        {
            using var document = JsonDocument.Parse(read.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return Array.Empty<string>();
            var unknown = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
                if (!Known.Contains(property.Name)) unknown.Add(property.Name);
            return unknown;
        }
        catch (JsonException)
        {
            return Array.Empty<string>();
        }
    }
}
