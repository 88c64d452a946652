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
    private static readonly string[] Names = SettingValues.Names;

    /// <summary>One message per setting of <paramref name="file"/> whose value is not a text; empty when the file doesn't parse (the reader reports that).</summary>
    public static IEnumerable<string> Problems(string file, byte[] json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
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
