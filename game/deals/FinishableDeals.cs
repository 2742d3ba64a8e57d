using System.Collections;
using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Deals;

/// <summary>
/// The exchange of finishable deals with our deal server, the same for every game: a new game with the
/// finishable option on asks the server for a deal known to be winnable and restores it like a saved
/// game, and a game won from a deal of the dealer's own sends that opening deal to the server. Both run
/// as frame tasks on the dealer, so they end with it; nothing is shown to the player.
/// </summary>
public static class FinishableDeals
{
    /// <summary>A logged answer is cut to this many characters: one answer, one short log line.</summary>
    public const int LoggedAnswerLength = 300;

    /// <summary>Plugs the exchange into every card table.</summary>
    public static void Connect()
    {
        FinishableDealLink.Fetch = GetFinnishableGame;
        FinishableDealLink.Upload = UploadFinnishableGame;
    }

    /// <summary>
    /// Fetches a deal for the dealer's new game. The dealer's set-up has stacked its cards and waits,
    /// undealt. A deal that arrives is restored as a saved game; a failed request leaves the rest to the
    /// dealer (<c>DealAfterFailedFetch</c>). The answer is outside input: anything that is not a saved
    /// game of this very game takes the saved game's error path, a fresh shuffled game.
    /// </summary>
    public static IEnumerator GetFinnishableGame(IFinishableTable dealer)
    {
        string word = dealer.VariantWord;
        var request = WebRequest.PostForm(FinishableSettings.FetchUrl, Form(word), FinishableSettings.FetchTimeoutSeconds);
        try
        {
            yield return request;
            if (request.Result != WebResult.Success)
            {
                Log.Warning("Error:" + request.Error);
                dealer.DealAfterFailedFetch();
                yield break;
            }

            string text = request.Text;
            if (!IsSavedGameOf(text, word))
            {
                dealer.RestartAfterUnreadableGame($"the deal server's answer is not a {word} game ({Describe(text)})");
                yield break;
            }
            UISettings.savedGame = text;
            dealer.CreateSavedGame();
            if (!dealer.AutoPlaysAfterFetchedDeal) yield break;
            while (dealer.Dealing) yield return null;
            if (UISettings.autoPlay) dealer.StartAutoPlaySoon();
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Sends the opening deal of a won game, so that the server learns one more winnable deal. Nothing
    /// waits for the answer and nothing is sent again: it is only logged.
    /// </summary>
    public static IEnumerator UploadFinnishableGame(string word, string initialGame)
    {
        if (word == "Spider") Log.Info("UploadFinnishableGame");
        var form = Form(word).Append(new KeyValuePair<string, string>("finishable", initialGame));
        var request = WebRequest.PostForm(FinishableSettings.UploadUrl, form);
        try
        {
            yield return request;
            if (request.Result == WebResult.Success)
                Log.Info("Response: " + ForLog(request.Text));
            else
                Log.Warning("Error:" + request.Error);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>The fields both requests start with: the request hash, the device and the game.</summary>
    private static IEnumerable<KeyValuePair<string, string>> Form(string word)
    {
        string id = DeviceInfo.UniqueIdentifier;
        return new KeyValuePair<string, string>[]
        {
            new("hash", RequestHash(id)),
            new("mac", id),
            new("game", word),
        };
    }

    /// <summary>The signature the server checks: the MD5 of the device id followed by our hash word.</summary>
    internal static string RequestHash(string id) => Md5.Md5Sum(id + FinishableSettings.HashWord);

    /// <summary>
    /// Whether a text is a saved game of this game: items ended by "|" and the game's word after the last
    /// of them. A line break after the word, as a web page often ends, is no reason to refuse a deal.
    /// </summary>
    internal static bool IsSavedGameOf(string text, string word)
    {
        int last = text.LastIndexOf(SavedGameText.ItemEnd);
        return last >= 0 && text.AsSpan(last + 1).Trim().SequenceEqual(word);
    }

    private static string Describe(string text) =>
        text.Length == 0 ? "an empty answer" : $"{text.Length} characters: \"{ForLog(text, 60)}\"";

    /// <summary>An answer as it goes into the log: line breaks and other control characters shown as "?", and cut short.</summary>
    internal static string ForLog(string text, int length = LoggedAnswerLength)
    {
        var sb = new StringBuilder(Math.Min(text.Length, length) + 32);
        foreach (char c in text.AsSpan(0, Math.Min(text.Length, length))) sb.Append(char.IsControl(c) ? '?' : c);
        if (text.Length > length) sb.Append("... (").Append(text.Length).Append(" characters)");
        return sb.ToString();
    }
}
