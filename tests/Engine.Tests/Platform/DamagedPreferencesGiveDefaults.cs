/*
 * Gives PreferenceStore files that are broken, oversized or absent and checks that it comes up
 * empty, with a log line where the file was at fault. Valid saves a real store, and
 * DamagedContents derives many of its cases from that text by one small change each. A log capture
 * has to be open before the store is constructed, because the file is loaded, and the warning
 * written, in the constructor. The remaining tests hold a related rule: a value is given only to a
 * reader that asks for the type it was stored with.
 */
using System.Text;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>A damaged, hostile or foreign preferences file gives an empty store and one clear warning
/// naming the file; reading it never throws.</summary>
public sealed class DamagedPreferencesGiveDefaults : IDisposable
{
    private readonly TempFolder folder = new("prefs-damaged");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Static, with a temporary folder of its own, because the member data is enumerated without a
    /// test instance and can't use the folder field. The text is read before the folder is removed
    /// on return.
    /// </summary>
    private static string Valid()
    {
        using var folder = new TempFolder("prefs-valid");
        var store = new PreferenceStore(folder.File("p.json"));
        store.SetInt("Score", 42);
        store.SetString("Name", "Ada");
        store.SetFloat("Volume", 0.75f);
        Assert.True(store.Save());
        return File.ReadAllText(folder.File("p.json"));
    }

    public static IEnumerable<object[]> DamagedContents()
    {
        var valid = Valid();
        yield return new object[] { "empty file", Array.Empty<byte>() };
        yield return new object[] { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x80, 0x7B, 0x22 } };
        yield return new object[] { "truncated in the middle", Encoding.UTF8.GetBytes(valid[..(valid.Length / 2)]) };
        yield return new object[] { "truncated by one byte", Encoding.UTF8.GetBytes(valid[..^1]) };
        yield return new object[] { "null", "null"u8.ToArray() };
        yield return new object[] { "a list", "[1,2,3]"u8.ToArray() };
        yield return new object[] { "an empty object", "{}"u8.ToArray() };
        yield return new object[] { "another program's JSON", "{\"Score\":42}"u8.ToArray() };
        // The replacements from here on depend on the exact names and spacing the store writes. If
        // a search text no longer matched, Replace would return the valid text unchanged, the
        // store would load it, and the case would fail for want of a warning.
        yield return new object[] { "a newer version", Encoding.UTF8.GetBytes(valid.Replace("\"version\": 1", "\"version\": 2")) };
        yield return new object[] { "an unknown type tag", Encoding.UTF8.GetBytes(valid.Replace("\"type\": \"int\"", "\"type\": \"long\"")) };
        yield return new object[] { "a value of the wrong kind", Encoding.UTF8.GetBytes(valid.Replace("\"value\": 42", "\"value\": \"42\"")) };
        // 30000000000 is above int.MaxValue, 2147483647, so it has to be refused and not wrapped
        // to another number.
        yield return new object[] { "an int out of range", Encoding.UTF8.GetBytes(valid.Replace("\"value\": 42", "\"value\": 30000000000")) };
        // 1e999 is well-formed JSON but beyond the largest double, so parsing can yield infinity
        // instead of an error.
        yield return new object[] { "a float out of range", Encoding.UTF8.GetBytes(valid.Replace("\"value\": 0.75", "\"value\": 1e999")) };
        yield return new object[] { "a fractional int", Encoding.UTF8.GetBytes(valid.Replace("\"value\": 42", "\"value\": 4.2")) };
        // The entry for Name becomes a second one for Score. Neither value wins: the file as a
        // whole is given up.
        yield return new object[] { "a key twice", Encoding.UTF8.GetBytes(valid.Replace("\"key\": \"Name\"", "\"key\": \"Score\"")) };
        yield return new object[] { "an entry without a key", Encoding.UTF8.GetBytes(valid.Replace("\"key\": \"Name\",", "")) };
        yield return new object[] { "an entry that is not an object", Encoding.UTF8.GetBytes(valid.Replace("\"entries\": [", "\"entries\": [ 7,")) };
        // The brackets balance, so this is well-formed. A reader that recursed without a limit
        // could overflow the stack, which no catch block can handle.
        yield return new object[] { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)) };
        // The field name changes along with the value, and an exclamation mark is outside the
        // base64 alphabet, so decoding has to fail.
        yield return new object[] { "bad base64 text", Encoding.UTF8.GetBytes(valid.Replace("\"value\": \"Ada\"", "\"value16\": \"!!\"")) };
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_gives_defaults_and_one_warning_naming_it(string what, byte[] content)
    {
        var path = folder.File("prefs.json");
        File.WriteAllBytes(path, content);

        using var capture = Log.Capture();
        var store = new PreferenceStore(path);

        // One line is expected whatever the damage, and no partial result: Score must be missing
        // below even where its own entry was intact, as in the case where only Name lost its key.
        var warning = Assert.Single(capture.Lines);
        Assert.StartsWith("[Warning]", warning);
        Assert.Contains(path, warning);
        Assert.Contains("damaged", warning);
        Assert.False(store.HasKey("Score"), what);
        Assert.Equal(0, store.GetInt("Score"));
        Assert.Equal(-1, store.GetInt("Score", -1));
        Assert.Equal("", store.GetString("Name"));
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void A_file_too_large_to_be_ours_is_not_read()
    {
        var path = folder.File("prefs.json");
        // SetLength makes the file one byte larger than the limit without the test having to build
        // that content.
        using (var stream = File.Create(path)) stream.SetLength(PreferenceStore.MaxFileBytes + 1);
        using var capture = Log.Capture();
        var store = new PreferenceStore(path);
        Assert.Contains(path, Assert.Single(capture.Lines));
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void After_a_damaged_file_the_next_save_writes_a_good_one()
    {
        var path = folder.File("prefs.json");
        // The text stops inside a string, as an interrupted write could leave it.
        File.WriteAllText(path, "{ \"format\": \"pelloran-pref");
        using var capture = Log.Capture();
        var store = new PreferenceStore(path);
        store.SetInt("Score", 7);
        Assert.True(store.Save());
        Assert.Equal(7, new PreferenceStore(path).GetInt("Score"));
        // The capture is still open while the second store loads, so a single line means that only
        // the first load complained and the save replaced the damaged file.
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

        // The array is built before the first pass, so the store has been saved and reloaded by
        // then. Both must behave alike, and neither converts: the int 5 read as a float gives the
        // default 9, and the text "12" read as an int gives 0.
        foreach (var s in new[] { store, Reload(store, path) })
        {
            Assert.Equal(9f, s.GetFloat("Int", 9f));
            Assert.Equal("d", s.GetString("Int", "d"));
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
        // With a null path the store still works in memory, which is enough here as nothing is
        // saved.
        var store = new PreferenceStore(null);
        store.SetInt("Key", 3);
        store.SetString("Key", "three");
        Assert.Equal(0, store.GetInt("Key"));
        Assert.Equal("three", store.GetString("Key"));
        // There is one entry per key, not one per key and type: the string took the place of the
        // int.
        Assert.Single(store.Keys);
    }

    /// <summary>
    /// Saves first, since the new store knows only what is on disk.
    /// </summary>
    private static PreferenceStore Reload(PreferenceStore store, string path)
    {
        Assert.True(store.Save());
        return new PreferenceStore(path);
    }
}
