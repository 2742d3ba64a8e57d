using Pelloran.Engine.Platform;

namespace Pelloran.Game.Analytics;

/// <summary>
/// Where usage events go and how they are signed, from the settings file. The hash word is a secret we
/// share with the analytics service: it is read here and only ever goes into the request hash, never
/// into a log line.
/// </summary>
public static class AnalyticsSettings
{
    /// <summary>The analytics host, ending in "/"; empty keeps the game offline.</summary>
    public static string ServiceSiteUrl => SettingsFile.Current.Get("serviceSiteURL");

    /// <summary>The word the request hash is made with (15 lower-case letters).</summary>
    internal static string HashWord => SettingsFile.Current.Get("analyticsHashWord");

    /// <summary>
    /// The most events kept for later while the service cannot be reached; the oldest go first. A game
    /// that stays offline for months must not grow a file without end.
    /// </summary>
    public static int MaxStoredEvents => Math.Max(1, SettingsFile.Current.GetInt("analyticsMaxStoredEvents", 1000));

    /// <summary>How long the quit waits for the "Quit Game" event to go out, in seconds.</summary>
    public static float QuitWaitSeconds => (float)Math.Clamp(SettingsFile.Current.GetDouble("analyticsQuitWaitSeconds", 1.5), 0, 10);
}
