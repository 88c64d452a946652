/*
 * Checks how the currency label follows the player's total: at once for a plain change, over two
 * seconds for a counted one. The constructor sets up PlayerData, loads a small scene holding the
 * display and its label, and keeps both for the tests. Each test then calls UpdateCurrency, moves
 * simulated time on through the world, and reads the label's text.
 */
using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests;

[Collection("Engine")]
public sealed class CurrencyDisplayTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly PlayerData _data;
    private Currency _display = null!;
    private TextLabel _label = null!;

    public CurrencyDisplayTests()
    {
        _world.Engine.Resources.Register("PlayerData", () => new PlayerData());
        PlayerData.RunAfterFirstSceneLoad(_world.Engine);
        _world.Load("shop", _ =>
        {
            var obj = new SceneObject("Currency");
            _label = new SceneObject("Amount", obj).Add<TextLabel>();
            _display = obj.Add<Currency>();
            _display.coinsText = _label;
        });
        _data = PlayerData.Instance!;
    }

    public void Dispose() => _world.Dispose();

    private void Seconds(double seconds) => _world.Runner.Seconds(seconds);

    [Fact]
    public void The_label_waits_for_the_first_announcement()
    {
        _label.Text = "";
        _world.Frames(1);
        Assert.Equal("", _label.Text);

        _data.UpdateCurrency(CurrencyOperation.Add, 0, false);
        Assert.Equal("0", _label.Text);
    }

    [Fact]
    public void A_change_that_does_not_count_shows_the_total_at_once()
    {
        _data.UpdateCurrency(CurrencyOperation.Add, 250, false);
        Assert.Equal("250", _label.Text);
        // Taking 1000 from 250 has to stop at 0 rather than show −750.
        _data.UpdateCurrency(CurrencyOperation.Sub, 1000, false);
        Assert.Equal("0", _label.Text);
    }

    [Fact]
    public void A_reward_counts_up_over_two_seconds_easing_out()
    {
        _data.UpdateCurrency(CurrencyOperation.Add, 200, false);
        _data.UpdateCurrency(CurrencyOperation.Add, 50, true);
        Assert.Equal("200", _label.Text);

        Seconds(1.0);
        // Ease-out exponential at half time: 1 − 2^−5 of the way, 248.4.
        Assert.Equal("248", _label.Text);
        // At 1.9 seconds the count is 1 − 2^−9.5 of the way, about 249.93. The label cuts the
        // fraction off, so it must still read below 250; rounding would show the end too early.
        Seconds(0.9);
        Assert.NotEqual("250", _label.Text);
        Seconds(0.2);
        Assert.Equal("250", _label.Text);
    }

    [Fact]
    public void A_count_down_and_a_label_that_is_no_number()
    {
        // Text that does not parse must not stop the count. Starting from 0, after 0.05 seconds it
        // is about 0.16 of the way, near 14.
        _label.Text = "lots";
        _data.UpdateCurrency(CurrencyOperation.Add, 90, true);
        Seconds(0.05);
        Assert.InRange(int.Parse(_label.Text), 1, 89);
        Seconds(2);
        Assert.Equal("90", _label.Text);

        _data.UpdateCurrency(CurrencyOperation.Sub, 40, true);
        Seconds(1);
        Assert.InRange(int.Parse(_label.Text), 50, 89);
        Seconds(1.1);
        Assert.Equal("50", _label.Text);
    }

    [Fact]
    public void A_disabled_display_keeps_its_old_text_until_the_next_announcement()
    {
        _data.UpdateCurrency(CurrencyOperation.Add, 10, false);
        _display.Enabled = false;
        // This announcement is missed while the display is off, but the total still takes it in,
        // hence 10 + 5 + 1 = 16 at the end.
        _data.UpdateCurrency(CurrencyOperation.Add, 5, false);
        _display.Enabled = true;
        Assert.Equal("10", _label.Text);

        _data.UpdateCurrency(CurrencyOperation.Add, 1, false);
        Assert.Equal("16", _label.Text);
    }

    [Fact]
    public void A_count_to_the_32_bit_limit_ends_on_the_limit()
    {
        // Only 500 is left below the limit, so adding 100,000 must stop there instead of
        // overflowing. A float cannot hold int.MaxValue exactly, so the last text has to come from
        // the whole number.
        _data.UpdateCurrency(CurrencyOperation.Add, int.MaxValue - 500, false);
        _data.UpdateCurrency(CurrencyOperation.Add, 100_000, true);
        Seconds(2.1);

        Assert.Equal(int.MaxValue, _data.Currency);
        Assert.Equal(int.MaxValue.ToString(), _label.Text);
    }
}
