/*
 * Checks how the host reads its command line, mostly by running it whole and looking at exit code,
 * output and error text. Bad input has to end in code 2 with one line on the error stream, while
 * help and password hashing end in 0. One test calls the parser directly, to compare the options
 * it fills in with expected ones.
 */
using TALMOR;
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Startup;

namespace Desktop.Tests;

/// <summary>
/// The runs go through the host, which has process-wide state such as the boot scene, so this class
/// shares a collection with the other engine tests and doesn't run beside them.
/// </summary>
[Collection("Engine")]
public sealed class CommandLineTests
{
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HostProgram.Run(args, new StringReader(""), output, error, interactiveInput: false);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The second value is the text the error line must contain. The cases cover unknown options,
    /// missing values, values of the wrong kind or out of range, and options that don't go
    /// together: "--seeds 3" fails without --balance, while "--balance out --seeds 0" fails on the
    /// number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--seconds -2", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--width 10", "--width")]
    [InlineData("--height 99999", "--height")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--settings /no/such/settings.json", "--settings")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--headless --enemy-mask-shots shots", "--enemy-mask-shots")]
    [InlineData("--headless --fast", "--fast")]
    [InlineData("--replay run.jsonl --fast", "--fast")]
    [InlineData("--showcase coins-sideways", "--showcase")]
    [InlineData("--autoplay --bot veteran", "--bot")]
    [InlineData("--bot newcomer", "--bot")]
    [InlineData("--seeds 3", "--seeds")]
    [InlineData("--balance out --seeds 0", "--seeds")]
    [InlineData("--balance out --autoplay", "--balance")]
    public void A_bad_option_or_value_stops_with_one_line_naming_it_and_exit_code_2(string commandLine, string named)
    {
        // Splitting on spaces means that a case can't hold a value with a space in it.
        var (code, output, error) = Run(commandLine.Split(' '));

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (code, output, error) = Run("--help");

        Assert.Equal(0, code);
        Assert.Equal("", error);
        // The list is kept by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--frames", "--seconds", "--screenshot", "--width", "--height", "--fullscreen", "--mute", "--fast", "--settings", "--hash-password", "--bot", "--balance", "--seeds", "--level", "--levels-dir", "--check-levels" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void Good_options_are_read_with_their_values_and_defaults()
    {
        var outcome = HostCommandLine.Parse(
            new[] { "--seed", "7", "--frames", "120", "--seconds", "2.5", "--screenshot", "a.png", "--width", "800", "--fullscreen", "--mute" },
            TextWriter.Null, out var options, out _);

        Assert.Equal(HostCommandLine.Outcome.Run, outcome);
        // The comparison covers the whole options value, so an option that changed something else
        // would fail too. A width alone sets SizeGiven and leaves the height at its default.
        Assert.Equal(new HostOptions { Seed = 7, Frames = 120, Seconds = 2.5, Screenshot = "a.png", Width = 800, SizeGiven = true, Fullscreen = true, Mute = true }, options);

        HostCommandLine.Parse(Array.Empty<string>(), TextWriter.Null, out var defaults, out _);
        // With no arguments the parser must add nothing to the defaults, SizeGiven included.
        Assert.Equal(new HostOptions(), defaults);
        Assert.Equal((1280, 720), (defaults.Width, defaults.Height));
    }

    [Fact]
    public void Hash_password_prints_a_hash_that_verifies_and_refuses_an_empty_password()
    {
        var output = new StringWriter();
        // The password is a line of standard input. Its line break must not be hashed, or "open
        // sesame" would fail to verify below.
        var code = HostProgram.Run(new[] { "--hash-password" }, new StringReader("open sesame\n"), output, TextWriter.Null, interactiveInput: false);

        Assert.Equal(0, code);
        var hash = output.ToString().Trim();
        Assert.DoesNotContain("open sesame", hash);
        var settings = BuildSettings.Placeholder with { DeveloperPasswordHash = hash };
        // The printed text has to pass the settings' own validation as well as match the password,
        // which ties what the option prints to what the settings accept.
        Assert.Empty(settings.Validate());
        Assert.True(settings.IsDeveloperPassword("open sesame"));

        var error = new StringWriter();
        // A line break alone is an empty password: refused with code 2.
        Assert.Equal(2, HostProgram.Run(new[] { "--hash-password" }, new StringReader("\n"), TextWriter.Null, error, interactiveInput: false));
        Assert.Contains("--hash-password", error.ToString());
    }
}
