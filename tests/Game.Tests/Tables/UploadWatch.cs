using Pelloran.Engine.Platform;
using Pelloran.Game.Deals;

namespace Pelloran.Game.Tests.Tables;

/// <summary>
/// The requests a game under test sends to the deal server's upload page while the watch is open. No deal
/// server is reachable in a test: an upload shows as a request that fails at once.
/// </summary>
public sealed class UploadWatch : IDisposable
{
    public UploadWatch()
    {
        WebRequest.RequestStarted = r =>
        {
            if (r.Url.EndsWith(FinishableSettings.UploadPage, StringComparison.Ordinal)) Uploads.Add(r);
        };
    }

    public List<WebRequest> Uploads { get; } = new();

    public void Dispose() => WebRequest.RequestStarted = null;
}
