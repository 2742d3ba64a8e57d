using System.Collections;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;

namespace Pelloran.Game.Deals;

/// <summary>
/// The exchange of finishable deals with the deal server: fetching a winnable deal for a new game, and
/// sending the opening deal of a won game back. No server is wired up yet, so a fetch fails at once,
/// as it does without a network, and the dealer falls back to a deal of its own; an upload is only
/// counted.
/// </summary>
public static class FinishableDeals
{
    public const string OfflineError = "no deal server is reachable";

    /// <summary>Uploads started in this run, for the record.</summary>
    public static int uploadsStarted;

    /// <summary>The opening deal of the last won game that was due for upload.</summary>
    public static string lastUpload = "";

    static FinishableDeals()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        uploadsStarted = 0;
        lastUpload = "";
    }

    /// <summary>
    /// Fetches a finishable deal of a game. On success the dealer restores the text it gets; on failure
    /// the failure is logged and the dealer's fallback runs.
    /// </summary>
    public static IEnumerator GetFinnishableGame(string game, Func<string, IEnumerator> restore, Action failed)
    {
        // A request to no host completes, failed, by the next frame.
        yield return null;
        Log.Warning("Error:" + OfflineError);
        failed();
    }

    /// <summary>Sends the opening deal of a won game; nothing waits for the answer.</summary>
    public static IEnumerator UploadFinnishableGame(string game, string initialGame)
    {
        uploadsStarted++;
        lastUpload = initialGame;
        yield break;
    }
}
