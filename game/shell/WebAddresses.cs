using Pelloran.Engine.Platform;

namespace Pelloran.Game.Shell;

/// <summary>
/// Our web addresses, all read from the settings file so that a build can point at another server (or
/// at none: an empty host keeps the game offline) without a change to the code.
/// </summary>
public static class WebAddresses
{
    /// <summary>The root of our web site, ending in "/"; the product's folder lies below it.</summary>
    public static string WebsiteUrl => SettingsFile.Current.Get("websiteURL");

    /// <summary>
    /// The download archive of the running desktop platform, or "" when the platform has none (phones and
    /// tablets update through their store).
    /// </summary>
    public static string DownloadUrl(string platform) => platform switch
    {
        "LinuxPlayer" => SettingsFile.Current.Get("downloadURLLinux"),
        "WindowsPlayer" => SettingsFile.Current.Get("downloadURLWindows"),
        "OSXPlayer" => SettingsFile.Current.Get("downloadURLMac"),
        _ => "",
    };
}
