using System.Diagnostics;
using System.Globalization;
using Pelloran.Engine.Raylib;

namespace Pelloran.Window.Tests.Screens;

/// <summary>
/// A table of window cases that need a display of at least the given size: a window larger than its
/// display is cut to it and shows nothing of the layout's true size. Skipped, not failed, on a smaller
/// display (run under xvfb-run -s "-screen 0 1920x1080x24").
/// </summary>
public sealed class LargeDisplayTheoryAttribute : TheoryAttribute
{
    public LargeDisplayTheoryAttribute(int width, int height)
    {
        if (!WindowHost.CanOpenWindow)
        {
            Skip = "no display (run under xvfb-run)";
            return;
        }
        var (w, h) = DisplaySize();
        if (w < width || h < height) Skip = $"the display is {w}x{h}; these cases need {width}x{height}";
    }

    private static (int Width, int Height) DisplaySize()
    {
        try
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("getdisplaygeometry");
            using var p = Process.Start(start)!;
            var parts = p.StandardOutput.ReadToEnd().Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            p.WaitForExit(5000);
            return parts.Length == 2 ? (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture)) : (0, 0);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or FormatException or InvalidOperationException)
        {
            return (0, 0);
        }
    }
}
