/*
 * Pins down how SettingsFile turns text into keys and values and how its typed getters treat bad
 * or absent entries. Single lines go through Parse, while Load is used for files on disk,
 * including one that does not exist. Log.Capture shows which inputs warn and which are passed over
 * quietly. SettingsFile.Current is shared by the whole process, so the class remembers it when
 * built and puts it back in Dispose.
 */
using System.Globalization;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>The settings file's "key = value" lines parse as a person editing it would expect.</summary>
public sealed class SettingsFileParsing : IDisposable
{
    private readonly TempFolder folder = new("settings");
    private readonly SettingsFile savedCurrent = SettingsFile.Current;

    public void Dispose()
    {
        SettingsFile.Current = savedCurrent;
        folder.Dispose();
    }

    /// <summary>
    /// The rows fix which equals sign divides a line. One with blanks around it goes before a bare
    /// one, so "a=b = c" gives the key "a=b" and the value "c". Without such a sign the first one
    /// divides, so "hash=c2VjcmV0==" keeps its trailing signs in the value. A # after the value
    /// belongs to the value.
    /// </summary>
    [Theory]
    [InlineData("host = scores.example.org", "host", "scores.example.org")]
    [InlineData("host=scores.example.org", "host", "scores.example.org")]
    [InlineData("   host   =   spaced out   ", "host", "spaced out")]
    [InlineData("host\t=\ttabbed\t", "host", "tabbed")]
    [InlineData("url = https://x.example/get.php?a=1&b=2", "url", "https://x.example/get.php?a=1&b=2")]
    [InlineData("url=https://x.example/get.php?a=1", "url", "https://x.example/get.php?a=1")]
    [InlineData("hash = c2VjcmV0==", "hash", "c2VjcmV0==")]
    [InlineData("hash=c2VjcmV0==", "hash", "c2VjcmV0==")]
    [InlineData("empty =", "empty", "")]
    [InlineData("empty=", "empty", "")]
    [InlineData("support = help@example.org # not a comment", "support", "help@example.org # not a comment")]
    [InlineData("a=b = c", "a=b", "c")]
    [InlineData("title = Pelloran: “Patience” 日本", "title", "Pelloran: “Patience” 日本")]
    [InlineData("line = windows\r", "line", "windows")]
    [InlineData("\uFEFFfirst = with a byte order mark", "first", "with a byte order mark")]
    public void A_line_gives_its_key_and_value(string line, string key, string value)
    {
        var settings = SettingsFile.Parse(line);
        Assert.Equal(value, settings.Get(key, "missing"));
        // One line must give one entry, so a wrong split that adds a second key fails even when
        // the expected key is right.
        Assert.Single(settings.Values);
    }

    [Theory]
    [InlineData("# host = commented out")]
    [InlineData("   # indented comment")]
    [InlineData("")]
    [InlineData("   \t ")]
    public void Comments_and_blank_lines_are_ignored_quietly(string line)
    {
        using var capture = Log.Capture();
        Assert.Empty(SettingsFile.Parse(line).Values);
        Assert.Empty(capture.Lines);
    }

    [Theory]
    [InlineData("no separator here")]
    [InlineData("= value without a key")]
    [InlineData("   =   ")]
    public void A_line_that_is_not_a_setting_is_ignored_with_a_warning(string line)
    {
        using var capture = Log.Capture();
        // The comment in front puts the bad line second, so the warning has to count ignored lines
        // as well for its number to match an editor's.
        Assert.Empty(SettingsFile.Parse("# first\n" + line, "test.settings").Values);
        var warning = Assert.Single(capture.Lines);
        Assert.Contains("test.settings line 2", warning);
    }

    [Fact]
    public void A_whole_file_parses_with_later_lines_winning()
    {
        var path = folder.File("pelloran.settings");
        // The text mixes Windows line endings, a blank line and a repeated key; scoreHost must end
        // as b.example, the later of its two values.
        File.WriteAllText(path, "# Web hosts\r\nscoreHost = a.example\r\n\r\nvolume = 0.5\r\ncount = 12\r\nscoreHost = b.example\r\n");
        var settings = SettingsFile.Load(path);
        Assert.Equal("b.example", settings.Get("scoreHost"));
        Assert.Equal(0.5, settings.GetDouble("volume"));
        Assert.Equal(12, settings.GetInt("count"));
        Assert.Equal(path, settings.FilePath);
        // Keys are case-sensitive: ScoreHost is not scoreHost, so the fallback comes back.
        Assert.Equal("fallback", settings.Get("ScoreHost", "fallback"));
        Assert.True(settings.Has("count"));
        Assert.False(settings.Has("missing"));
    }

    [Fact]
    public void Numbers_read_with_a_dot_whatever_the_culture_and_bad_ones_give_the_default()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes decimals with a comma and groups digits with a dot, so parsing by the
        // current culture would misread 0.25 and accept 1,5. The test needs the opposite: 0.25 is
        // read and 1,5 gives the default.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var settings = SettingsFile.Parse("a = 0.25\nb = 1,5\nc = -7\nd = 7.5\ne = 99999999999");
            Assert.Equal(0.25, settings.GetDouble("a"));
            using var capture = Log.Capture();
            Assert.Equal(3.0, settings.GetDouble("b", 3.0));
            Assert.Equal(-7, settings.GetInt("c"));
            Assert.Equal(4, settings.GetInt("d", 4));
            Assert.Equal(4, settings.GetInt("e", 4));
            Assert.Equal(9, settings.GetInt("missing", 9));
            Assert.Equal(1.5, settings.GetDouble("missing", 1.5));
            // The three lines come from b, d and e: a comma, a fraction read as an int, and
            // 99999999999, which is beyond int.MaxValue (2147483647). The valid c and the absent
            // key add no line.
            Assert.Equal(3, capture.Lines.Count);
        }
        finally
        {
            // The culture belongs to the running thread, so it is restored even when an assertion
            // fails, or later tests on that thread would format and parse in German.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_missing_file_gives_empty_settings_and_a_log_line()
    {
        using var capture = Log.Capture();
        var path = folder.File("absent.settings");
        var settings = SettingsFile.Load(path);
        Assert.Empty(settings.Values);
        Assert.Equal("", settings.Get("scoreHost"));
        Assert.Contains(path, Assert.Single(capture.Lines));
    }

    [Fact]
    public void The_current_settings_start_empty_and_can_be_replaced()
    {
        Assert.Empty(new SettingsFile().Values);
        SettingsFile.Current = SettingsFile.Parse("scoreHost = 127.0.0.1:5000");
        Assert.Equal("127.0.0.1:5000", SettingsFile.Current.Get("scoreHost"));
        // Assigning null resets to empty settings, so code that reads Current afterwards still
        // gets an object.
        SettingsFile.Current = null!;
        Assert.Empty(SettingsFile.Current.Values);
    }

    [Fact]
    public void The_shipped_settings_file_parses_without_warnings()
    {
        var shipped = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../../settings/pelloran.settings"));
        // Without the repository around the build output the test passes without checking
        // anything.
        if (!File.Exists(shipped)) return; // built somewhere else than the repository
        using var capture = Log.Capture();
        SettingsFile.Load(shipped);
        Assert.Empty(capture.Lines);
    }
}
