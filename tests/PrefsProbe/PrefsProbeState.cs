using Pelloran.Engine.Platform;

namespace Pelloran.PrefsProbe;

/// <summary>
/// The state the probe saves for a counter value, and the check the test makes after a kill. The file
/// grows and shrinks from save to save and a key comes and goes, so a torn write cannot pass for a whole
/// one. The engine tests compile this same file.
/// </summary>
public static class PrefsProbeState
{
    public const string CounterKey = "Counter";

    public static void Write(PreferenceStore store, int counter)
    {
        store.SetInt(CounterKey, counter);
        store.SetString("Text", Text(counter));
        store.SetFloat("Half", counter * 0.5f);
        if (counter % 2 == 1) store.SetString("Odd", "yes");
        else store.DeleteKey("Odd");
        store.SetInt("Tail", counter);
    }

    /// <summary>Null when the store holds the whole state of one counter, else what is wrong.</summary>
    public static string? Check(PreferenceStore store)
    {
        if (!store.HasKey(CounterKey)) return "no counter";
        int counter = store.GetInt(CounterKey, -1);
        if (store.GetString("Text") != Text(counter)) return $"text does not belong to counter {counter}";
        if (store.GetFloat("Half", -1f) != counter * 0.5f) return $"half does not belong to counter {counter}";
        if (store.HasKey("Odd") != (counter % 2 == 1)) return $"odd key wrong for counter {counter}";
        if (store.GetInt("Tail", -1) != counter) return $"tail does not belong to counter {counter}";
        return null;
    }

    // From a few bytes to about 20 KB, with text that needs escaping.
    public static string Text(int counter) =>
        $"#{counter} " + string.Concat(Enumerable.Repeat("a|b,\"c\"\n\u00e9\u4e2d\U0001F600 ", counter * 37 % 500));
}
