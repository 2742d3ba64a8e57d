/*
 * Writes damaged bytes to a preferences file, opens a PreferenceStore on it and checks the kept
 * entries, the log lines and the copy at DamagedCopyPath. Most damaged contents are made by
 * editing the text Valid gets from a real save of three entries, so each case differs from a good
 * file in one known place. The other tests cover what surrounds such a load: a byte order mark, a
 * missing or oversized file, the next save, and reads with another type than the one stored.
 * Log.Capture must be open before the store is built, since loading is what logs.
 */
using System.Text;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>A damaged, hostile or foreign preferences file gives every entry that still reads well, one
/// clear warning naming the file, and a copy of the file beside it; reading it never throws.</summary>
public sealed class DamagedPreferencesKeepWhatReadsWell : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts with its own folder and no copy
    /// left by another.
    /// </summary>
    private readonly TempFolder folder = new("prefs-damaged");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// In the order Valid sets them, which is also the order the Keys comparisons expect.
    /// </summary>
    private static readonly string[] All = { "Score", "Name", "Volume" };

    private static string Valid()
    {
        // A separate folder, because this also runs from the static case data, where there is no
        // instance and no folder field.
        using var folder = new TempFolder("prefs-valid");
        var store = new PreferenceStore(folder.File("p.json"));
        store.SetInt("Score", 42);
        store.SetString("Name", "Ada");
        store.SetFloat("Volume", 0.75f);
        Assert.True(store.Save());
        return File.ReadAllText(folder.File("p.json"));
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    // A byte that is not UTF-8 where the text "from" was: what a flipped bit or a Latin-1 editor leaves.
    private static byte[] Latin1(string valid, string from, string to)
    {
        // Only the first occurrence is replaced. The halves around it go out as UTF-8 and the new
        // text as Latin-1, where é is the single byte 0xE9, which is not valid UTF-8 before a
        // quote.
        int at = valid.IndexOf(from, StringComparison.Ordinal);
        return Bytes(valid[..at]).Concat(Encoding.Latin1.GetBytes(to)).Concat(Bytes(valid[(at + from.Length)..])).ToArray();
    }

    public static IEnumerable<object[]> DamagedContents()
    {
        // The edits below match the store's exact spacing. If its output changed, Replace would
        // return the text untouched, and the case would fail for want of a warning.
        var valid = Valid();
        string[] none = Array.Empty<string>();
        yield return new object[] { "empty file", Array.Empty<byte>(), none };
        yield return new object[] { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x80, 0x7B, 0x22 }, none };
        yield return new object[] { "null", "null"u8.ToArray(), none };
        yield return new object[] { "a list", "[1,2,3]"u8.ToArray(), none };
        yield return new object[] { "an empty object", "{}"u8.ToArray(), none };
        // Well-formed JSON with a familiar name still gives nothing, because Score is not in the
        // entries list.
        yield return new object[] { "another program's JSON", "{\"Score\":42}"u8.ToArray(), none };
        yield return new object[] { "deep nesting", Bytes(new string('[', 5000) + new string(']', 5000)), none };
        // One bad byte costs only the entry it stands in; the entries before and after it are
        // kept.
        yield return new object[] { "text that is not UTF-8", Latin1(valid, "\"Ada\"", "\"Ad\u00e9\""), new[] { "Score", "Volume" } };
        yield return new object[] { "a key that is not UTF-8", Latin1(valid, "\"Name\"", "\"N\u00e4me\""), new[] { "Score", "Volume" } };
        // Here the bad byte is in the header, outside the entries, so all three survive.
        yield return new object[] { "a name that is not UTF-8", Latin1(valid, "\"format\"", "\"f\u00f6rmat\""), All };
        yield return new object[] { "truncated by one byte", Bytes(valid[..^1]), All };
        // The cut falls inside the second entry, just before its key text, so only the first is
        // complete.
        yield return new object[] { "truncated after the first entry", Bytes(valid[..valid.IndexOf("\"Name\"", StringComparison.Ordinal)]), new[] { "Score" } };
        // Another version number is reported as damage, yet the entries are still read.
        yield return new object[] { "a newer version", Bytes(valid.Replace("\"version\": 1", "\"version\": 2")), All };
        yield return new object[] { "no format name", Bytes(valid.Replace("\"format\": \"pelloran-preferences\",", "")), All };
        yield return new object[] { "an unknown type tag", Bytes(valid.Replace("\"type\": \"int\"", "\"type\": \"long\"")), new[] { "Name", "Volume" } };
        yield return new object[] { "a value of the wrong kind", Bytes(valid.Replace("\"value\": 42", "\"value\": \"42\"")), new[] { "Name", "Volume" } };
        // 1e30 is far above the largest int, 2147483647, and the entry is dropped rather than
        // clamped.
        yield return new object[] { "an int out of range", Bytes(valid.Replace("\"value\": 42", "\"value\": 1e30")), new[] { "Name", "Volume" } };
        // The largest float is about 3.4e38, so 1e39 would become infinity if it were simply
        // converted.
        yield return new object[] { "a float out of range", Bytes(valid.Replace("\"value\": 0.75", "\"value\": 1e39")), new[] { "Score", "Name" } };
        yield return new object[] { "a fractional int", Bytes(valid.Replace("\"value\": 42", "\"value\": 4.2")), new[] { "Name", "Volume" } };
        // Both entries now claim Score. The first wins and keeps 42; the second, holding "Ada", is
        // dropped.
        yield return new object[] { "a key twice", Bytes(valid.Replace("\"key\": \"Name\"", "\"key\": \"Score\"")), new[] { "Score", "Volume" } };
        yield return new object[] { "an entry without a key", Bytes(valid.Replace("\"key\": \"Name\",", "")), new[] { "Score", "Volume" } };
        // The stray 7 comes before the first entry, which shows that reading goes on past it.
        yield return new object[] { "an entry that is not an object", Bytes(valid.Replace("\"entries\": [", "\"entries\": [ 7,")), All };
        yield return new object[] { "bad base64 text", Bytes(valid.Replace("\"value\": \"Ada\"", "\"value16\": \"!!\"")), new[] { "Score", "Volume" } };
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_keeps_what_reads_well_warns_once_and_is_kept_beside(string what, byte[] content, string[] kept)
    {
        var path = folder.File("prefs.json");
        File.WriteAllBytes(path, content);

        using var capture = Log.Capture();
        var store = new PreferenceStore(path);

        // One line in all, however many entries were dropped.
        var warning = Assert.Single(capture.Lines);
        Assert.StartsWith("[Warning]", warning);
        Assert.Contains(path, warning);
        Assert.Contains("damaged", warning);
        Assert.Contains(PreferenceStore.DamagedCopyPath(path), warning);
        // The copy is compared byte for byte, so it can't be a re-encoded version of what was
        // read.
        Assert.Equal(content, File.ReadAllBytes(PreferenceStore.DamagedCopyPath(path)));
        // The order counts too: keys come back in the order of the file.
        Assert.True(kept.SequenceEqual(store.Keys), $"{what}: kept {string.Join(", ", store.Keys)}");
        // What is kept is kept exactly; what is dropped reads as its default.
        Assert.Equal(kept.Contains("Score") ? 42 : -1, store.GetInt("Score", -1));
        Assert.Equal(kept.Contains("Name") ? "Ada" : "", store.GetString("Name"));
        Assert.Equal(kept.Contains("Volume") ? 0.75f : 9f, store.GetFloat("Volume", 9f));
    }

    [Fact]
    public void A_byte_order_mark_is_no_damage()
    {
        var path = folder.File("prefs.json");
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Bytes(Valid())).ToArray());
        using var capture = Log.Capture();
        var store = new PreferenceStore(path);
        Assert.Empty(capture.Lines);
        Assert.Equal(All, store.Keys);
        Assert.False(File.Exists(PreferenceStore.DamagedCopyPath(path)));
    }

    [Fact]
    public void The_copy_beside_is_of_the_latest_damaged_file_and_the_next_save_keeps_what_was_read()
    {
        var path = folder.File("prefs.json");
        var valid = Valid();
        File.WriteAllBytes(path, Bytes(valid.Replace("\"value\": 42", "\"value\": 1e30")));
        var first = new PreferenceStore(path);
        Assert.True(first.Save());
        // Score was dropped on load, so the save writes the other two, and this reload finds them
        // alone.
        Assert.Equal(new[] { "Name", "Volume" }, new PreferenceStore(path).Keys);

        var second = Bytes(valid.Replace("\"version\": 1", "\"version\": 7"));
        File.WriteAllBytes(path, second);
        _ = new PreferenceStore(path);
        // The first load had already left a copy; the second load must overwrite it with the newer
        // damaged bytes.
        Assert.Equal(second, File.ReadAllBytes(PreferenceStore.DamagedCopyPath(path)));
        // The pattern also matches prefs.json itself, so the filter counts only the copies and
        // proves there is a single one.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json*"), f => f.EndsWith(".damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_too_large_to_be_ours_is_not_read_but_kept_beside()
    {
        var path = folder.File("prefs.json");
        // SetLength gives the file its size without writing content: one byte over the limit.
        using (var stream = File.Create(path)) stream.SetLength(PreferenceStore.MaxFileBytes + 1);
        using var capture = Log.Capture();
        var store = new PreferenceStore(path);
        Assert.Contains(path, Assert.Single(capture.Lines));
        Assert.Empty(store.Keys);
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(PreferenceStore.DamagedCopyPath(path)).Length);
    }

    [Fact]
    public void A_save_that_would_outgrow_what_can_be_read_back_is_refused_and_the_file_kept()
    {
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("Score", 42);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(path);

        // The value alone has as many characters as the file may have bytes, so with the JSON
        // around it the limit is passed.
        store.SetString("Huge", new string('x', (int)PreferenceStore.MaxFileBytes));
        using var capture = Log.Capture();
        Assert.False(store.Save());

        var error = Assert.Single(capture.Lines);
        Assert.StartsWith("[Error]", error);
        // The error names the entry that made the file too big, so its owner can be found.
        Assert.Contains("\"Huge\"", error);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The refused save left the old file in place, and it still loads.
        Assert.Equal(42, new PreferenceStore(path).GetInt("Score"));
    }

    [Fact]
    public void After_a_damaged_file_the_next_save_writes_a_good_one()
    {
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{ \"format\": \"pelloran-pref");
        using var capture = Log.Capture();
        var store = new PreferenceStore(path);
        store.SetInt("Score", 7);
        Assert.True(store.Save());
        Assert.Equal(7, new PreferenceStore(path).GetInt("Score"));
        // The capture covers the load, the save and the reload, so the single line is the first
        // load's warning and the new file reads without one.
        Assert.Single(capture.Lines);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_a_warning()
    {
        using var capture = Log.Capture();
        var store = new PreferenceStore(folder.File("none-yet.json"));
        Assert.Empty(store.Keys);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_read_with_another_type_gives_the_default_before_and_after_a_save()
    {
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("Int", 5);
        store.SetFloat("Float", 2.5f);
        store.SetString("Text", "12");

        // The same reads run on the live store and on one loaded from its file, so the types must
        // survive the round trip.
        foreach (var s in new[] { store, Reload(store, path) })
        {
            Assert.Equal(9f, s.GetFloat("Int", 9f));
            Assert.Equal("d", s.GetString("Int", "d"));
            // The stored 2.5 is not rounded to an int, and below, the text "12" is not parsed as a
            // number: a type mismatch gives the default.
            Assert.Equal(9, s.GetInt("Float", 9));
            Assert.Equal("", s.GetString("Float"));
            Assert.Equal(0, s.GetInt("Text"));
            Assert.Equal(0f, s.GetFloat("Text"));
            Assert.Equal(5, s.GetInt("Int"));
            Assert.Equal(2.5f, s.GetFloat("Float"));
            Assert.Equal("12", s.GetString("Text"));
        }
    }

    [Fact]
    public void Setting_a_key_with_another_type_replaces_its_value()
    {
        // A null path gives a store without a file, enough here as nothing is saved.
        var store = new PreferenceStore(null);
        store.SetInt("Key", 3);
        store.SetString("Key", "three");
        // The int is gone, not kept beside the text under the same key.
        Assert.Equal(0, store.GetInt("Key"));
        Assert.Equal("three", store.GetString("Key"));
        Assert.Single(store.Keys);
    }

    private static PreferenceStore Reload(PreferenceStore store, string path)
    {
        // Checked here so that a failed save shows up as such and not as wrong values after the
        // reload.
        Assert.True(store.Save());
        return new PreferenceStore(path);
    }
}
