/*
 * Walks the argument list once from left to right, filling an options object whose properties only
 * this class can set, then checks for combinations that do not go together. The first mistake
 * stops the walk, and its message comes back through the out parameter beside a half-filled
 * object, so the options can be relied on only when that message is null. The caller looks at the
 * help flag before the message, so help given ahead of a mistake still shows the usage.
 */
using System.Globalization;

namespace Pelloran.App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    public const string Usage = """
        usage: pelloran [options]
          --headless         run without a window, on a fixed 1/30 s clock
          --fast             with --headless: do not wait for real time between frames
          --seconds N        run N seconds, then quit the way the player would
          --screenshot FILE  with --seconds: save the window's picture to FILE (PNG) before quitting
          --data-dir DIR     keep the data folder and the saved preferences under DIR
          --settings FILE    read the settings from FILE (default: pelloran.settings beside the program)
          --help             show this
        """;

    public bool Headless { get; private set; }
    public bool Fast { get; private set; }
    public double? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public string? Settings { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Reads the arguments; a mistake comes back as the message to show.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument by moving the loop's own index, so the loop does not read it
            // again as an option. Whatever stands there is taken, even "--fast"; at the end of the
            // list the result is null.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fast": o.Fast = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--seconds":
                    var s = Value();
                    // !(seconds >= 0) refuses NaN, for which >= is false, along with the
                    // negatives; the invariant culture makes 2.5 read alike on every machine.
                    if (s == null || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0) || double.IsInfinity(seconds))
                    {
                        error = "--seconds needs a number of seconds (0 or more)";
                        return o;
                    }
                    o.Seconds = seconds;
                    break;
                case "--screenshot":
                case "--data-dir":
                case "--settings":
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"{a} needs a path";
                        return o;
                    }
                    if (a == "--screenshot") o.Screenshot = v;
                    else if (a == "--data-dir") o.DataDir = v;
                    else o.Settings = v;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return o;
            }
        }
        // These checks wait until all arguments are read, so --fast may come before --headless.
        if (o.Screenshot != null && o.Seconds == null) error = "--screenshot needs --seconds (when to take it)";
        else if (o.Screenshot != null && o.Headless) error = "--screenshot needs a window; drop --headless";
        else if (o.Fast && !o.Headless) error = "--fast only applies with --headless";
        return o;
    }
}
