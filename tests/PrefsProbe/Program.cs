using System.Diagnostics;
using Pelloran.Engine.Platform;
using Pelloran.PrefsProbe;

// Saves preferences in a tight loop so that a kill from the test lands in the middle of a save.
// Usage: PrefsProbe <preferences file> <most saves> <most seconds>
// Every save writes a state that is consistent in itself (see PrefsProbeState), continuing from the
// counter the previous run left, and prints "saving" once the first save is on the disk.
if (args.Length != 3 || !int.TryParse(args[1], out int mostSaves) || !double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out double mostSeconds))
{
    Console.Error.WriteLine("usage: PrefsProbe <preferences file> <most saves> <most seconds>");
    return 2;
}

Log.Quiet = true;
var store = new PreferenceStore(args[0]);
int counter = store.GetInt(PrefsProbeState.CounterKey);
var clock = Stopwatch.StartNew();
for (int n = 0; n < mostSaves && clock.Elapsed.TotalSeconds < mostSeconds; n++)
{
    PrefsProbeState.Write(store, ++counter);
    if (!store.Save())
    {
        Console.Error.WriteLine("save failed");
        return 1;
    }
    if (n == 0)
    {
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
    }
}
Console.Out.WriteLine("done");
return 0;
