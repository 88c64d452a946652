namespace Duskhand.Platform;

/// <summary>Names from outside (a file, a recording) quoted in a message, cut short so one line stays one line.</summary>
public static class Quote
{
    public const int MaxCharacters = 200;

    /// <summary>'<paramref name="text"/>', or its first characters and how many more there were.</summary>
    public static string Short(string text)
    {
        var oneLine = text.Length <= MaxCharacters ? text : text[..MaxCharacters];
        oneLine = oneLine.Replace('\n', ' ').Replace('\r', ' ');
        return text.Length <= MaxCharacters ? $"'{oneLine}'" : $"'{oneLine}…' ({text.Length - MaxCharacters} more characters)";
    }
}
