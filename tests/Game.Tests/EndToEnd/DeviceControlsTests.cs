/*
 * Feeds keys, touches and control schemes into the engine's input and checks how the on-screen
 * controls and their key prompts answer. Each test builds its own PlayWorld, and a frame has to
 * run after each change of input before the scene shows it. The touch controls are hidden by an
 * alpha of 0 while the prompts are switched on and off as objects, so the two are checked in
 * different ways.
 */
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

[Collection("Engine")]
public sealed class DeviceControlsTests
{
    /// <summary>
    /// Inactive prompts are searched too, since under touch they are switched off. Single fails if
    /// a control has no prompt or more than one.
    /// </summary>
    private static KeyPrompt Prompt(PromptedControl control) =>
        Objects.FindAll<KeyPrompt>(includeInactive: true).Single(p => p.control == control);

    private static string KeyName(PromptedControl control) => Prompt(control).Owner.GetInChildren<TextLabel>(includeInactive: true)!.Text;

    [Fact]
    public void Keys_hide_the_touch_controls_behind_prompts_that_still_throw_a_pad_renames_them_and_a_touch_brings_the_controls_back()
    {
        using var world = new PlayWorld();
        world.InPlay();
        // The curtain of the scene switch has lifted.
        world.Seconds(1.5);
        var input = world.Engine.Input;
        var stick = Objects.FindFirst<VirtualJoystick>()!;
        var stickImage = stick.Owner.Get<Image>()!;
        // Remembered before anything is hidden, so the last step can demand the very same alpha
        // and not just a visible one.
        var shownAlpha = stickImage.Color.A;
        Assert.True(shownAlpha > 0);
        Assert.False(Prompt(PromptedControl.Throw).Owner.ActiveInHierarchy);

        input.ControlScheme = ControlScheme.KeyboardMouse;
        world.Frame();
        Assert.Equal(0f, stickImage.Color.A);
        Assert.Equal(0f, Objects.FindByName("SuperPowerButton")!.Get<Image>()!.Color.A);
        Assert.True(Prompt(PromptedControl.Throw).Owner.ActiveInHierarchy);
        Assert.True(Prompt(PromptedControl.Super).Owner.ActiveInHierarchy);
        Assert.Equal(("SPACE", "R"), (KeyName(PromptedControl.Throw), KeyName(PromptedControl.Super)));

        // The round button is see-through, not gone: its key still throws, and the prompt's bar empties with the swing.
        input.FeedKey("Space", true);
        // The press needs a frame of its own: released before one had run, the key might never be
        // seen as down.
        world.Frame();
        input.FeedKey("Space", false);
        for (var i = 0; i < 6; i++) world.Frame();
        Assert.False(world.Player.HandsAnimator!.IsInState(HandsContent.IdleState));
        Assert.True(Prompt(PromptedControl.Throw).Readiness < 1f);

        input.ControlScheme = ControlScheme.Gamepad;
        world.Frame();
        Assert.Equal(("A", "Y"), (KeyName(PromptedControl.Throw), KeyName(PromptedControl.Super)));
        Assert.Equal(0f, stickImage.Color.A);

        // The scheme is still Gamepad here; the touch by itself must switch it back.
        input.FeedTouch(0, true, stick.Owner.Get<RectTransform>()!.CanvasRect.Center);
        world.Frame();
        Assert.Equal(ControlScheme.Touch, input.ControlScheme);
        Assert.Equal(shownAlpha, stickImage.Color.A);
        Assert.False(Prompt(PromptedControl.Throw).Owner.ActiveInHierarchy);
        input.FeedTouch(0, false, stick.Owner.Get<RectTransform>()!.CanvasRect.Center);
        world.Frame();
    }

    [Fact]
    public void The_super_prompt_fills_over_the_cooldown_from_the_start_and_after_each_use()
    {
        using var world = new PlayWorld();
        world.Engine.Input.ControlScheme = ControlScheme.KeyboardMouse;
        world.InPlay();
        var super = Objects.FindFirst<SuperPowerButton>()!;
        var prompt = Prompt(PromptedControl.Super);
        // Locked from the start of the scene, it fills from there.
        world.Seconds(super.ActivationDelay / 4);
        // A quarter of the delay should fill a quarter of the bar; the range allows 0.1 either
        // way.
        Assert.InRange(prompt.fill!.FillAmount, 0.15f, 0.35f);
        // Skips the rest of the first wait, so the key press below finds the power ready.
        super.Unlock();
        world.Frame();
        Assert.Equal(1f, prompt.Readiness);

        world.Engine.Input.FeedKey("R", true);
        world.Frame();
        world.Engine.Input.FeedKey("R", false);
        world.Frame();
        Assert.True(super.IsLocked);
        // Only two frames have passed since the press, so the bar must have dropped to nearly
        // empty.
        Assert.InRange(prompt.Readiness, 0f, 0.05f);

        world.Seconds(super.ActivationDelay / 4);
        Assert.InRange(prompt.Readiness, 0.15f, 0.35f);
        Assert.InRange(prompt.fill!.FillAmount, 0.15f, 0.35f);
    }
}
