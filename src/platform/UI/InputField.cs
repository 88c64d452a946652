namespace Duskhand.Platform.UI;

/// <summary>
/// A one-line text entry. A press on it focuses it; while focused it receives the characters typed
/// (<see cref="InputState.FeedText"/>), "Backspace" deletes the last one, "Return" submits and "Escape" leaves it;
/// a press anywhere else also leaves it. <see cref="TextComponent"/> shows the text (masked when <see cref="Masked"/>),
/// <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    public TextLabel? TextComponent;
    public Graphic? Placeholder;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit;

    /// <summary>Shows <see cref="MaskCharacter"/> for every character (secret entries).</summary>
    public bool Masked;

    public char MaskCharacter = '*';

    public EventList OnValueChanged = new();
    public EventList OnSubmit = new();

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            Refresh();
            OnValueChanged.Invoke();
        }
    }

    public bool IsFocused => OwnerEngine is { } engine && ReferenceEquals(UiSystem.Of(engine).FocusedField, this);

    /// <summary>Empties the field.</summary>
    public void Clear() => Text = "";

    /// <summary>Gives the field the keyboard; does nothing unless it is interactable.</summary>
    public void Focus()
    {
        if (IsInteractable) UiSystem.Of(OwnerEngine!).SetFocus(this);
    }

    public void Unfocus()
    {
        if (IsFocused) UiSystem.Of(OwnerEngine!).SetFocus(null);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Refresh();
    }

    protected override void OnDisabled()
    {
        Unfocus();
        base.OnDisabled();
    }

    protected override void Pressed(in PointerEvent e) => Focus();

    internal void Type(ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty || !IsInteractable) return;
        var limit = CharacterLimit > 0 ? CharacterLimit : int.MaxValue;
        var buffer = new char[_text.Length + typed.Length];
        _text.CopyTo(buffer);
        var length = _text.Length;
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (length > 0) length--;
            }
            else if (!char.IsControl(c) && length < limit)
            {
                buffer[length++] = c;
            }
        }
        Text = new string(buffer, 0, length);
    }

    internal void Backspace()
    {
        if (IsInteractable && _text.Length > 0) Text = _text[..^1];
    }

    internal void Submit()
    {
        Unfocus();
        OnSubmit.Invoke();
    }

    private void Refresh()
    {
        if (TextComponent.IsLive()) TextComponent.Text = Masked ? new string(MaskCharacter, _text.Length) : _text;
        if (Placeholder.IsLive()) Placeholder.Enabled = _text.Length == 0;
    }
}
