/*
 * Checks that a PreferenceStore gives back what was put into it. Most tests follow one path: set
 * values on a store, call Save and expect true, then open a second store on the same file and read
 * from that, so the answer has to come from disk. Others look at the raw file text, at a store
 * without a path, at folders that do not exist yet and at targets that cannot be written. All the
 * files live in one temporary folder that Dispose removes.
 */
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>Whatever the game stores comes back exactly after a save and a load, in the order it was first set.</summary>
public sealed class PreferencesRoundTrip : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and the repeated name prefs.json never meets a file left by another case.
    /// </summary>
    private readonly TempFolder folder = new("prefs-roundtrip");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The rows gather text that breaks naive formats: separators, quotes, control characters, line
    /// endings and surrogates without their partner. A lone surrogate has no valid UTF-8 form, so a
    /// plain UTF-8 write would turn it into a replacement character and the comparison would fail.
    /// </summary>
    public static TheoryData<string> TrickyTexts() => new()
    {
        "",
        " ",
        "|",
        ",",
        "a|b,c;d:e=f&g",
        "line one\nline two\r\nline three\r",
        "\"quoted\" and 'single'",
        "back\\slash \\n not a newline",
        "\t\0\u0001\u001f\u007f",
        "日本語のテキスト",
        "مرحبا بالعالم 123",
        "नमस्ते दुनिया",
        "Привет, мир",
        "한국어",
        "😀🂡🃏 emoji and cards",
        "\u2028\u2029 separators",
        "<script>alert('x')</script> &amp; &lt;",
        "{\"json\": [1, 2, {\"nested\": true}]}",
        "\uFEFFbyte order mark",
        "lone \uD800 surrogate",
        "trailing high \uDBFF",
        "\uDC00 leading low",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(TrickyTexts))]
    public void Text_values_and_keys_come_back_exactly(string text)
    {
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("value", text);
        // The same text also serves as a key, so keys need the same exact escaping as values. No
        // row is the word "value", so the two entries cannot overwrite each other.
        store.SetString(text, "as a key");
        Assert.True(store.Save());

        var loaded = new PreferenceStore(path);
        Assert.Equal(text, loaded.GetString("value", "missing"));
        Assert.Equal("as a key", loaded.GetString(text, "missing"));
    }

    public static TheoryData<float> Floats() => new()
    {
        0f, -0f, 0.1f, 1f / 3f, float.MaxValue, float.MinValue, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetFloat("f", value);
        Assert.True(store.Save());
        // The default 123 is not among the tested floats, so a lost key cannot pass for a loaded
        // value; the int test uses 77 in the same way.
        float loaded = new PreferenceStore(path).GetFloat("f", 123f);
        // Comparing bits is stricter than comparing floats: 0f and -0f are equal as numbers, but
        // their bits are 0x00000000 and 0x80000000, so a lost minus sign shows up only here.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Ints_come_back_exactly(int value)
    {
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("i", value);
        Assert.True(store.Save());
        Assert.Equal(value, new PreferenceStore(path).GetInt("i", 77));
    }

    [Fact]
    public void Keys_keep_the_order_they_were_first_set_in_the_file()
    {
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("zeta", 1);
        store.SetString("alpha", "a");
        store.SetFloat("mid", 1.5f);
        // This key is set between others and then deleted, which shows that a removal closes the
        // gap without disturbing its neighbours.
        store.SetInt("gone", 0);
        store.SetInt("zeta", 2); // overwriting keeps the place
        store.DeleteKey("gone");
        store.SetInt("last", 9);
        Assert.True(store.Save());

        string[] expected = { "zeta", "alpha", "mid", "last" };
        Assert.Equal(expected, store.Keys);
        var loaded = new PreferenceStore(path);
        Assert.Equal(expected, loaded.Keys);
        var text = File.ReadAllText(path);
        // The search pattern also fixes the file's layout: a property called key, a colon, one
        // space and the quoted name.
        var positions = expected.Select(k => text.IndexOf($"\"key\": \"{k}\"", StringComparison.Ordinal)).ToArray();
        // IndexOf gives -1 for a key it cannot find, and a -1 in first place would still look
        // sorted, so presence is checked before order.
        Assert.All(positions, p => Assert.True(p >= 0));
        Assert.Equal(positions.Order(), positions);
        Assert.Equal(2, loaded.GetInt("zeta"));
    }

    [Fact]
    public void Deleting_keys_and_everything_is_saved_too()
    {
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        // Deleting a key that does not exist has to pass without an exception and without touching
        // the others.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        Assert.True(store.Save());
        Assert.False(new PreferenceStore(path).HasKey("a"));

        // The same store is used again after a save, so this second save has to replace a file
        // that already holds an entry.
        store.DeleteAll();
        Assert.True(store.Save());
        Assert.Empty(new PreferenceStore(path).Keys);
    }

    [Fact]
    public void Non_latin_text_is_readable_in_the_file()
    {
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("Name", "Зоя 日本");
        Assert.True(store.Save());
        Assert.Contains("Зоя 日本", File.ReadAllText(path));
    }

    [Fact]
    public void A_store_in_memory_saves_nothing_and_says_so_by_succeeding()
    {
        var store = new PreferenceStore(null);
        store.SetInt("a", 1);
        Assert.Null(store.FilePath);
        Assert.True(store.Save());
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void A_save_into_a_missing_folder_creates_it()
    {
        var path = Path.Combine(folder.Path, "deeper", "still", "prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
        Assert.Equal(Path.GetFullPath(path), store.FilePath);
    }

    [Fact]
    public void A_save_that_cannot_write_logs_an_error_returns_false_and_keeps_the_old_file()
    {
        // A file where the folder should be, and a folder where the file should be.
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file");
        var underFile = new PreferenceStore(Path.Combine(blocker, "prefs.json"));
        var isFolder = folder.File("folder.json");
        Directory.CreateDirectory(isFolder);
        var onFolder = new PreferenceStore(isFolder);

        foreach (var store in new[] { underFile, onFolder })
        {
            store.SetInt("a", 1);
            using var capture = Log.Capture();
            Assert.False(store.Save());
            var error = Assert.Single(capture.Lines);
            // Exactly one line per failed save is allowed, and it has to name the full path so
            // that the log shows which file was not written.
            Assert.StartsWith("[Error]", error);
            Assert.Contains(store.FilePath!, error);
        }
        Assert.Equal("a file", File.ReadAllText(blocker));
        Assert.Empty(Directory.GetFileSystemEntries(isFolder));
        // The listing must hold just the two obstacles made above, so a failed save may not leave
        // a temporary file behind either.
        Assert.Equal(new[] { "blocker", "folder.json" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }
}
