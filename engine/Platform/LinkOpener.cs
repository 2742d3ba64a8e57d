using System.ComponentModel;
using System.Diagnostics;

namespace Pelloran.Engine.Platform;

/// <summary>
/// Opens a web or mail link in the player's own programs. Only http:, https: and mailto: links are
/// opened; the link goes to xdg-open as one argument with no shell in between, so no text in a link can
/// run a command.
/// </summary>
public static class LinkOpener
{
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

    /// <summary>When set, receives every allowed link instead of the desktop (tests); its answer is returned.</summary>
    public static Func<string, bool>? Handler { get; set; }

    /// <summary>The program that opens links; a test points it at a missing one.</summary>
    internal static string Command { get; set; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>True when the link was handed on. Never throws: a refused link or a missing opener is logged.</summary>
    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Refused to open the link \"{url}\": only http, https and mailto links are opened.");
            return false;
        }
        var handler = Handler;
        if (handler is not null)
        {
            try
            {
                return handler(url);
            }
            catch (Exception e)
            {
                Log.Error($"The link handler failed for {url}: {e.Message}");
                return false;
            }
        }
        try
        {
            var start = new ProcessStartInfo(Command) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            if (process is null)
            {
                Log.Error($"Could not open {url}: {Command} did not start.");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open {url}: {Command} is not available ({e.Message}).");
            return false;
        }
    }

    internal static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        // A web link needs a host; xdg-open would otherwise treat the rest as a local path.
        return uri.Scheme == "mailto" || uri.Host.Length > 0;
    }
}
