using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Pelloran.Window.Tests.Deals;

/// <summary>
/// Our deal server's fetch page on 127.0.0.1: every request to "Pelloran/getFinishable.php" gets the
/// same deal, after a pause of real time; the form fields of each request are kept in the order sent.
/// </summary>
public sealed class DealServer : IDisposable
{
    public const string FetchPath = "/Pelloran/getFinishable.php";

    private readonly WebApplication app;
    private readonly ConcurrentQueue<IReadOnlyList<KeyValuePair<string, string>>> asked = new();

    public DealServer(string deal, TimeSpan pause)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(async context =>
        {
            if (context.Request.Path != FetchPath)
            {
                context.Response.StatusCode = 404;
                return;
            }
            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            asked.Enqueue(form.Select(f => new KeyValuePair<string, string>(f.Key, f.Value.ToString())).ToArray());
            await Task.Delay(pause, context.RequestAborted);
            await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(deal), context.RequestAborted);
        });
        app.StartAsync().GetAwaiter().GetResult();
        var addresses = app.Urls;
        RootUrl = addresses.First().TrimEnd('/') + "/";
    }

    /// <summary>The web site's root, ending in "/".</summary>
    public string RootUrl { get; }

    /// <summary>The form of each fetch so far, oldest first.</summary>
    public IReadOnlyList<IReadOnlyList<KeyValuePair<string, string>>> Asked => asked.ToArray();

    public void Dispose()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        app.StopAsync(grace.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
