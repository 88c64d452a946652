using TALMOR;
using System.Text.Json;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Startup;

/// <summary>
/// Every setting is a text in quotes. A value of another JSON kind (a number, an array, an object, null) would be
/// flattened or dropped by the configuration reader and the shipped value used without a word, so it is refused here.
/// </summary>
internal static class SettingKinds
{
    private static readonly string[] Names = typeof(BuildSettings).GetProperties()
        .Where(p => p.PropertyType == typeof(string) && p.CanWrite)
        .Select(p => p.Name)
        .ToArray();

    /// <summary>
    /// One message per setting of <paramref name="file"/> whose value is not a text, or one message naming the file and
    /// the line when it isn't JSON at all.
    /// </summary>
    public static IEnumerable<string> Problems(string file, byte[] json)
    {
        if (json.AsSpan().Trim(" \t\r\n"u8).Trim("\uFEFF"u8).IsEmpty)
        {
            yield return $"The settings file {file} is empty; it must hold one JSON object of settings.";
            yield break;
        }
        JsonDocument document;
        string? broken = null;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            document = null!;
            broken = $"The settings file {file} isn't valid JSON at line {(e.LineNumber ?? 0) + 1}; it must hold one JSON object of settings.";
        }
        if (broken is not null)
        {
            yield return broken;
            yield break;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                yield return $"The settings file {file} must hold one JSON object of settings.";
                yield break;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var name = Array.Find(Names, n => string.Equals(n, property.Name, StringComparison.OrdinalIgnoreCase));
                if (name is null || property.Value.ValueKind == JsonValueKind.String) continue;
                yield return $"Setting {name} in {file} must be a text in quotes, not {KindName(property.Value.ValueKind)}.";
            }
        }
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}
