using Pelloran.Engine.Platform;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Deals;

/// <summary>
/// Where finishable deals are fetched from and sent to, and how the requests are signed, from the
/// settings file. The hash word is a secret we share with the deal server: it is read here and only
/// ever goes into the request hash, never into a log line.
/// </summary>
public static class FinishableSettings
{
    /// <summary>Our product's folder on the web site.</summary>
    public const string ProductFolder = "Pelloran/";

    public const string FetchPage = "getFinishable.php";
    public const string UploadPage = "registerFinishable.php";

    /// <summary>How long a new game waits for its deal when the setting says nothing, in seconds.</summary>
    public const double DefaultFetchTimeoutSeconds = 10;

    public static string FetchUrl => WebAddresses.WebsiteUrl + ProductFolder + FetchPage;

    public static string UploadUrl => WebAddresses.WebsiteUrl + ProductFolder + UploadPage;

    /// <summary>The word the request hash is made with (8 letters).</summary>
    internal static string HashWord => SettingsFile.Current.Get("finishableHashWord");

    /// <summary>
    /// How long a new game waits for the deal server before it gives up on it. The player looks at an
    /// undealt table meanwhile, so this is kept short, and a server that never answers cannot hold the
    /// table for longer.
    /// </summary>
    public static double FetchTimeoutSeconds =>
        Math.Clamp(SettingsFile.Current.GetDouble("finishableFetchTimeoutSeconds", DefaultFetchTimeoutSeconds), 0.1, 60);
}
