using System.Globalization;
using System.Text;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.UI;

/// <summary>
/// A line or block of text drawn in its rectangle. <see cref="SetText(ReadOnlySpan{char})"/>, <see cref="SetNumber"/>
/// and the <c>SetFormat</c> forms build the text without allocating when it comes out the same as before, so labels
/// refreshed every frame (a timer) cost nothing while they show the same thing. A format text is parsed once and kept
/// while the same text object (a constant) is passed again.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";

    /// <summary>Height of the text in canvas units at scale 1.</summary>
    public float FontSize = 36;

    public TextAlignment Alignment = TextAlignment.TopLeft;

    [NonSerialized] private char[]? _scratch;
    [NonSerialized] private string? _formatText;
    [NonSerialized] private CompositeFormat? _format;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Sets the text from characters; allocates only when they differ from the current text.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(_text)) return;
        _text = new string(text);
    }

    /// <summary>Shows a whole number in plain decimal digits.</summary>
    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    /// <summary>Formats like <see cref="string.Format(string, object?)"/> ("LEVEL {0:00}") without boxing the argument.</summary>
    public void SetFormat<T0>(string format, T0 arg0)
    {
        var compiled = Compile(format);
        var buffer = _scratch ??= new char[64];
        int written;
        while (!buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, compiled, out written, arg0)) buffer = Grow();
        SetText(buffer.AsSpan(0, written));
    }

    /// <summary>Formats with two arguments ("{0:00} : {1:00}") without boxing them.</summary>
    public void SetFormat<T0, T1>(string format, T0 arg0, T1 arg1)
    {
        var compiled = Compile(format);
        var buffer = _scratch ??= new char[64];
        int written;
        while (!buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, compiled, out written, arg0, arg1)) buffer = Grow();
        SetText(buffer.AsSpan(0, written));
    }

    protected override void Draw(ICanvasRenderer renderer, Rect area, Color color, float scale)
    {
        if (_text.Length == 0) return;
        renderer.DrawText(_text, area, FontSize * scale, color, Alignment);
    }

    private CompositeFormat Compile(string format)
    {
        if (_format is not null && ReferenceEquals(format, _formatText)) return _format;
        _formatText = format;
        _format = CompositeFormat.Parse(format);
        return _format;
    }

    private char[] Grow()
    {
        var length = _scratch!.Length * 2;
        if (length > 1 << 16) throw new InvalidOperationException("A label's text is limited to 65536 characters.");
        _scratch = new char[length];
        return _scratch;
    }
}
