using System.Collections;

namespace Pelloran.Game.Games.Common;

/// <summary>What the exchange of finishable deals needs of a dealer: its word, its restore and its error paths.</summary>
public interface IFinishableTable
{
    string VariantWord { get; }

    /// <summary>A set-up or a restore is under way.</summary>
    bool Dealing { get; }

    /// <summary>Whether auto-play starts once a fetched deal lies on the table.</summary>
    bool AutoPlaysAfterFetchedDeal { get; }

    void DealAfterFailedFetch();

    void RestartAfterUnreadableGame(string reason);

    void CreateSavedGame();

    /// <summary>Starts auto-play's two-second wait as a frame task on the dealer.</summary>
    void StartAutoPlaySoon();
}

/// <summary>
/// The deal server's side of a card table, plugged in at start-up by the deals module: the fetch of a
/// finishable deal for a new game and the upload of a won game's opening deal. Unplugged, a fetch ends
/// at once as a failed one and an upload sends nothing.
/// </summary>
public static class FinishableDealLink
{
    public static Func<IFinishableTable, IEnumerator>? Fetch;

    public static Func<string, string, IEnumerator>? Upload;

    internal static IEnumerator FetchFor(IFinishableTable table)
    {
        if (Fetch != null) return Fetch(table);
        return Failed(table);
    }

    internal static IEnumerator UploadOf(string word, string initialGame) => Upload?.Invoke(word, initialGame) ?? Nothing();

    private static IEnumerator Failed(IFinishableTable table)
    {
        table.DealAfterFailedFetch();
        yield break;
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
