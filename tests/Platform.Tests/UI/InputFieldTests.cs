/*
 * Checks how a text field gains and loses focus, what it does with typed input, and how it keeps
 * that input from shortcuts and from the game. Each test creates one masked field in the middle of
 * the canvas, focuses it by a tap or through UiInput.Focus, feeds text and keys, and runs a frame
 * before reading the result. Text and keys are fed separately, as a keyboard reports both a
 * character and a key for one stroke.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

[Collection("Engine")]
public sealed class InputFieldTests
{
    private static readonly Vector2 FieldCentre = new(540, 960);

    /// <summary>
    /// The field is left at its default place in the middle of the root, which is why a tap at
    /// FieldCentre hits it.
    /// </summary>
    private static InputField Password(UiFixture ui)
    {
        var field = UiFactory.CreateInputField(ui.Root, "Password", new Vector2(600, 100), "Password", masked: true);
        return field;
    }

    [Fact]
    public void A_tapped_field_takes_typed_text_backspace_and_submit()
    {
        using var ui = new UiFixture();
        var field = Password(ui);
        var input = ui.Engine.Input;
        var submits = new Counter();
        field.OnSubmit.AddListener(submits.Listener);

        // Text that arrives without focus is dropped, not saved up: it must not appear once the
        // field is tapped.
        input.FeedText("ignored");
        ui.Frame();
        Assert.Equal("", field.Text);

        ui.Tap(FieldCentre);
        Assert.True(field.IsFocused);
        input.FeedText("dusk");
        ui.Frame();
        // Backspace works both as a character and as a key. "x\by" adds x, removes it and adds y,
        // giving "dusky"; the key then removes the y, and the 7 makes "dusk7".
        input.FeedText("x\by");
        input.FeedKey("Backspace", true);
        ui.Frame();
        input.FeedKey("Backspace", false);
        input.FeedText("7");
        ui.Frame();
        Assert.Equal("dusk7", field.Text);
        // The mask changes only the shown text, one star per character, while Text keeps the real
        // value.
        Assert.Equal("*****", field.TextComponent!.Text);
        Assert.False(field.Placeholder!.Enabled);

        // Return submits once and also ends the focus, so the text fed afterwards is ignored.
        input.FeedKey("Return", true);
        ui.Frame();
        Assert.Equal(1, submits.Count);
        Assert.False(field.IsFocused);
        input.FeedText("more");
        ui.Frame();
        Assert.Equal("dusk7", field.Text);

        field.Clear();
        Assert.Equal("", field.Text);
        Assert.Equal("", field.TextComponent.Text);
        Assert.True(field.Placeholder.Enabled);
    }

    [Fact]
    public void A_tap_elsewhere_or_deactivation_ends_the_focus_and_a_limit_caps_the_text()
    {
        using var ui = new UiFixture();
        var field = Password(ui);
        field.CharacterLimit = 4;
        var input = ui.Engine.Input;

        ui.Tap(FieldCentre);
        // Six characters arrive at once against a limit of 4; the first four are kept and the rest
        // cut off.
        input.FeedText("abcdef");
        ui.Frame();
        Assert.Equal("abcd", field.Text);
        ui.Tap(new Vector2(50, 50));
        Assert.False(field.IsFocused);

        // Focus is taken again so that deactivation has something to end. The field must not still
        // be focused when its object comes back.
        Assert.True(UiInput.Focus(field));
        field.Owner.SetActive(false);
        Assert.False(field.IsFocused);
        field.Owner.SetActive(true);

        field.Interactable = false;
        ui.Tap(FieldCentre);
        Assert.False(field.IsFocused);
        Assert.False(UiInput.Focus(field));
    }

    [Fact]
    public void Key_shortcuts_wait_while_a_field_is_focused()
    {
        using var ui = new UiFixture();
        var field = Password(ui);
        var fire = ui.AddButton("Fire", new Vector2(540, 1600), new Vector2(200, 100));
        fire.Shortcut = "F";
        var clicks = new Counter();
        fire.OnClick.AddListener(clicks.Listener);
        var input = ui.Engine.Input;

        // The same stroke is fed as key and as text. Only the text may have an effect, and the
        // release must not fire the shortcut either.
        UiInput.Focus(field);
        input.FeedKey("F", true);
        input.FeedText("F");
        ui.Frame();
        input.FeedKey("F", false);
        ui.Frame();

        Assert.Equal(0, clicks.Count);
        Assert.Equal("F", field.Text);
    }

    [Fact]
    public void While_a_field_is_focused_the_game_reads_no_axes_or_keys_and_after_it_reads_them_again()
    {
        using var ui = new UiFixture();
        var field = Password(ui);
        var input = ui.Engine.Input;

        UiInput.Focus(field);
        ui.Frame();
        // Typing "se" and "r" on a keyboard whose letters also walk, turn and fire.
        input.FeedAxis("Vertical", -1);
        input.FeedAxis("Mouse X", 90);
        input.FeedKey("R", true);
        input.FeedText("ser");
        ui.Frame();
        Assert.Equal("ser", field.Text);
        // The axes were fed real values, but the game reads zero while the field holds the focus.
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.False(input.GetKeyDown("R"));
        Assert.False(input.GetKey("R"));

        // Return submits and is the field's own: the game does not see it pressed.
        input.FeedKey("Return", true);
        ui.Frame();
        Assert.False(field.IsFocused);
        Assert.False(input.GetKeyDown("Return"));

        // Both keys are released and a frame passes, so that the next R counts as a fresh press.
        // The axes are not fed again: reading -1 and 90 below shows that their values were only
        // hidden during the focus, not lost.
        input.FeedKey("R", false);
        input.FeedKey("Return", false);
        ui.Frame();
        input.FeedKey("R", true);
        ui.Frame();
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        Assert.Equal(90f, input.GetAxis("Mouse X"));
        Assert.True(input.GetKeyDown("R"));
    }
}
