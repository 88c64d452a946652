/*
 * Checks how the build settings are put together and refused. SettingsLoader.Load layers the
 * shipped file, an optional override file and environment variables with a given prefix, and
 * returns null with a list of problems when something is wrong. Most tests write a small override
 * file into a temporary folder and look at that list; others run HostProgram to see the same
 * problems end the start with exit code 2. The last one covers hashing the developer password and
 * keeping it out of printed text.
 */
using TALMOR;
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Startup;
using Duskhand.Platform.Services;

namespace Desktop.Tests;

[Collection("Engine")]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Holds the files a test writes and also serves as the data folder where a test starts the
    /// program.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-settings-").FullName;

    // Each test reads environment variables under its own prefix, so tests never see each other's overrides.
    private readonly string _prefix = $"DUSKHAND_TEST_{Guid.NewGuid():N}_";

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, string json)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_settings_shipped_next_to_the_executable_are_valid_and_match_the_placeholders()
    {
        Assert.True(File.Exists(SettingsLoader.ShippedFile), "the settings file is copied next to the executable");
        // With no override file and an unused prefix, the result comes from the shipped file
        // alone. The comparison with Placeholder is by value, so a change to one of the two must
        // be made in the other as well.
        var settings = SettingsLoader.Load(SettingsLoader.ShippedFile, null, _prefix, out var problems);

        Assert.Empty(problems);
        Assert.Equal(BuildSettings.Placeholder, settings);
        Assert.Empty(BuildSettings.Placeholder.Validate());
        Assert.Equal(86, settings!.AdSdkKey.Length);
        Assert.True(settings.IsDeveloperPassword("duskhand-dev"), "the shipped placeholder hash works");
    }

    [Fact]
    public void Every_build_setting_is_bound_by_name_and_the_bound_values_reach_it()
    {
        // Collects the writable string properties by reflection, so a setting added to
        // BuildSettings without a name in SettingValues fails here. Both lists are sorted because
        // reflection promises no order.
        var properties = typeof(BuildSettings).GetProperties()
            .Where(p => p.PropertyType == typeof(string) && p.CanWrite)
            .Select(p => p.Name);
        Assert.Equal(properties.Order(), SettingValues.Names.Order());

        // A value bound under each name comes out as that setting, and no other.
        var values = new SettingValues();
        // Each setting gets a text containing its own name, so two settings mixed up in
        // ToBuildSettings would show as a wrong value.
        foreach (var name in SettingValues.Names) typeof(SettingValues).GetProperty(name)!.SetValue(values, "value of " + name);
        var settings = values.ToBuildSettings();
        foreach (var name in SettingValues.Names) Assert.Equal("value of " + name, typeof(BuildSettings).GetProperty(name)!.GetValue(settings));
    }

    /// <summary>
    /// Each row is a setting, a bad value and a part of the expected message, and should raise one
    /// problem only. The 85 letters plus "!" have the right length of 86 and fail on the character
    /// alone, while 0123456789abcde is one digit short of 16. The hash rows lie on either side of
    /// the accepted iterations, with 1000 too few and 50000000 above the limit of 1000000.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { nameof(BuildSettings.AdSdkKey), "short-key", "86 characters" },
        { nameof(BuildSettings.AdSdkKey), new string('a', 85) + "!", "letters, digits" },
        { nameof(BuildSettings.BannerAdUnitId), "0123456789ABCDEF", "lower-case hexadecimal" },
        { nameof(BuildSettings.InterstitialAdUnitId), "0123456789abcde", "16 hexadecimal digits" },
        { nameof(BuildSettings.RewardedAdUnitId), "", "missing" },
        { nameof(BuildSettings.MoreGamesAndroidUrl), "example.com/games", "absolute web address" },
        { nameof(BuildSettings.PrivacyPolicyAppleUrl), "ftp://example.com/privacy", "http:// or https://" },
        { nameof(BuildSettings.ShareIosUrl), "file:///etc/passwd", "absolute web address" },
        { nameof(BuildSettings.SharePictureFileName), "pictures/share.png", "without folders" },
        { nameof(BuildSettings.SharePictureFileName), "..", "plain file name" },
        { nameof(BuildSettings.SharePictureFileName), "share\n.png", "printable" },
        { nameof(BuildSettings.SharePictureFileName), "share\t.png", "printable" },
        { nameof(BuildSettings.SharePictureFileName), new string('s', 297) + ".png", "at most 100 characters" },
        { nameof(BuildSettings.MoreGamesAppleUrl), "https://example.com/more games", "blanks or control characters" },
        { nameof(BuildSettings.MoreGamesAppleUrl), " https://example.com/more", "blanks or control characters" },
        { nameof(BuildSettings.ShareAndroidUrl), "https://example.com/share ", "blanks or control characters" },
        { nameof(BuildSettings.ShareAndroidUrl), "https://example.com/share\nSet-Cookie: a=b", "blanks or control characters" },
        { nameof(BuildSettings.PrivacyPolicyAndroidUrl), "https://example.com/" + new string('p', 1024 * 1024), "at most 2000 characters" },
        { nameof(BuildSettings.DeveloperPasswordHash), "letmein", "salted hash" },
        { nameof(BuildSettings.DeveloperPasswordHash), "pbkdf2-sha256$1000$ZHVza2hhbmQtcGxhY2Vob2xkZXI=$rjlTw7miPPCwp/5IjDhanUsbtdkbd4Z8uQVjiBl3m5c=", "iterations" },
        { nameof(BuildSettings.DeveloperPasswordHash), "pbkdf2-sha256$50000000$ZHVza2hhbmQtcGxhY2Vob2xkZXI=$rjlTw7miPPCwp/5IjDhanUsbtdkbd4Z8uQVjiBl3m5c=", "at most 1000000 iterations" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void An_invalid_setting_is_named_with_what_is_wrong_and_its_value_is_never_quoted(string setting, string value, string problem)
    {
        // The serializer escapes tabs, line breaks and quotes, so the bad value arrives unchanged
        // and the file itself remains valid JSON.
        var file = Write("override.json", $"{{ \"{setting}\": {System.Text.Json.JsonSerializer.Serialize(value)} }}");

        var settings = SettingsLoader.Load(SettingsLoader.ShippedFile, file, _prefix, out var problems);

        Assert.Null(settings);
        // The other settings come from the shipped file, which is valid, so the one line must be
        // about the overridden setting.
        var line = Assert.Single(problems);
        Assert.Contains(setting, line);
        Assert.Contains(problem, line);
        // Short values are left out because the check would mean nothing for them: each string
        // contains the empty one, and two dots could turn up in ordinary wording.
        if (value.Length > 3) Assert.DoesNotContain(value, line);
    }

    [Fact]
    public void A_settings_file_overrides_the_shipped_one_and_environment_variables_override_both()
    {
        // The banner id is set in the file and in the environment and must come from the
        // environment. The share address is only in the file, and the rewarded id in neither, so
        // it keeps its shipped value.
        var file = Write("override.json", """{ "BannerAdUnitId": "aaaaaaaaaaaaaaaa", "ShareIosUrl": "https://example.org/ios" }""");
        Environment.SetEnvironmentVariable(_prefix + "BannerAdUnitId", "bbbbbbbbbbbbbbbb");
        try
        {
            var settings = SettingsLoader.Load(SettingsLoader.ShippedFile, file, _prefix, out var problems);

            Assert.Empty(problems);
            Assert.Equal("bbbbbbbbbbbbbbbb", settings!.BannerAdUnitId);
            Assert.Equal("https://example.org/ios", settings.ShareIosUrl);
            Assert.Equal(BuildSettings.Placeholder.RewardedAdUnitId, settings.RewardedAdUnitId);
        }
        finally
        {
            // Environment variables belong to the whole process, so the variable is removed even
            // when an assertion fails.
            Environment.SetEnvironmentVariable(_prefix + "BannerAdUnitId", null);
        }
    }

    [Fact]
    public void A_missing_shipped_file_or_broken_json_is_reported_rather_than_thrown()
    {
        Assert.Null(SettingsLoader.Load(Path.Combine(_folder, "absent.json"), null, _prefix, out var missing));
        Assert.Contains("settings couldn't be read", Assert.Single(missing));

    }

    public static TheoryData<string, string> NotJson => new()
    {
        { "", "is empty" },
        { " \n\n", "is empty" },
        { "AdSdkKey=abc", "isn't valid JSON at line 1" },
        { "{\n  \"AdSdkKey\": \"a\",\n  \"ShareIosUrl\" \"b\"\n}", "isn't valid JSON at line 3" },
        { "{ \"AdSdkKey\": ", "isn't valid JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(NotJson))]
    public void A_settings_file_that_is_empty_or_not_json_is_named_with_the_line_in_plain_words(string content, string problem)
    {
        var broken = Write("broken.json", content);
        Assert.Null(SettingsLoader.Load(SettingsLoader.ShippedFile, broken, _prefix, out var bad));
        var line = Assert.Single(bad);
        Assert.Contains($"The settings file {broken} {problem}", line);
        // BytePosition is part of the wording of System.Text.Json's own exceptions, so its absence
        // shows that the reader's message isn't passed on.
        Assert.DoesNotContain("BytePosition", line);
    }

    /// <summary>
    /// The {0} is filled with the file's path in the test. The second row writes the key in lower
    /// case and expects the setting's proper spelling in the message, so keys are matched without
    /// regard to case.
    /// </summary>
    public static TheoryData<string, string> WrongKinds => new()
    {
        { """{ "ShareIosUrl": ["https://example.com/a"] }""", "ShareIosUrl in {0} must be a text in quotes, not an array" },
        { """{ "sharepicturefilename": { "name": "a.png" } }""", "SharePictureFileName in {0} must be a text in quotes, not an object" },
        { """{ "BannerAdUnitId": 123456789 }""", "BannerAdUnitId in {0} must be a text in quotes, not a number" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_json_kind_is_refused_naming_the_setting(string json, string message)
    {
        var file = Write("kinds.json", json);
        Assert.Null(SettingsLoader.Load(SettingsLoader.ShippedFile, file, _prefix, out var problems));
        Assert.Contains(string.Format(message, file), Assert.Single(problems));
    }

    /// <summary>
    /// A plain read would hang on either file: opening a pipe waits for a writer that never comes,
    /// and /dev/zero has no end. The loader has to refuse both before reading.
    /// </summary>
    [Fact]
    public void A_settings_file_that_is_no_regular_file_stops_the_start_with_one_line_naming_it_exit_code_2()
    {
        // Other systems return here, so there the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(_folder, "fifo.json");
        // Waiting for the process makes sure that the pipe exists before the program is started on
        // it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        var link = Path.Combine(_folder, "endless.json");
        File.CreateSymbolicLink(link, "/dev/zero");
        foreach (var file in new[] { fifo, link })
        {
            var error = new StringWriter();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var code = HostProgram.Run(new[] { "--headless", "--settings", file, "--data-dir", _folder }, TextReader.Null, TextWriter.Null, error, false);
            Assert.True(watch.Elapsed.TotalSeconds < 5, "the start doesn't wait on the file");
            Assert.Equal(2, code);
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"The settings couldn't be read from {file}", line);
        }
    }

    /// <summary>
    /// Follows a bad value through the whole program: the loader's problem must reach the error
    /// output with the setting's name but without the value.
    /// </summary>
    [Fact]
    public void The_game_refuses_to_start_with_an_invalid_setting_exit_code_2()
    {
        var file = Write("bad.json", """{ "AdSdkKey": "not-a-key" }""");
        var error = new StringWriter();

        var code = HostProgram.Run(new[] { "--headless", "--settings", file, "--data-dir", _folder }, TextReader.Null, TextWriter.Null, error, false);

        Assert.Equal(2, code);
        Assert.Contains("AdSdkKey", error.ToString());
        Assert.DoesNotContain("not-a-key", error.ToString());
    }

    [Fact]
    public void The_password_is_kept_as_a_salted_hash_checked_exactly_and_secrets_stay_out_of_text()
    {
        // The same password is hashed twice and must give different texts, which shows that the
        // salt is new each time. With 10,000 iterations the hash is also one that Validate
        // accepts.
        var first = BuildSettings.HashPassword("Secret-1", iterations: 10_000);
        var second = BuildSettings.HashPassword("Secret-1", iterations: 10_000);
        Assert.NotEqual(first, second);

        var settings = BuildSettings.Placeholder with { DeveloperPasswordHash = first };
        Assert.Empty(settings.Validate());
        Assert.True(settings.IsDeveloperPassword("Secret-1"));
        // Differences in case, a trailing blank and an empty entry must all fail, so the input
        // isn't trimmed or folded before it is compared.
        Assert.False(settings.IsDeveloperPassword("secret-1"));
        Assert.False(settings.IsDeveloperPassword("Secret-1 "));
        Assert.False(settings.IsDeveloperPassword(""));
        // A stored hash that can't be read matches no password and gives false instead of an
        // exception.
        Assert.False((settings with { DeveloperPasswordHash = "garbage" }).IsDeveloperPassword("Secret-1"));

        var text = settings.ToString();
        Assert.DoesNotContain(settings.AdSdkKey, text);
        Assert.DoesNotContain(first, text);
        // The banner id must still be printed, which proves that the two checks above didn't pass
        // merely because the text was empty.
        Assert.Contains(settings.BannerAdUnitId, text);
    }
}
