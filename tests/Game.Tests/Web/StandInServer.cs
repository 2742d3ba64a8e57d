using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Pelloran.Game.Tests.Web;

/// <summary>
/// A real HTTP server on 127.0.0.1 that stands in for our web site, the deal server and the analytics
/// service. Each path answers as a test tells it (<see cref="Answer"/>: well, with an error status, with
/// garbage, slowly, never, or by dropping the connection); unknown paths answer 404. Every request is
/// recorded with its form fields in the order sent. <see cref="GoDown"/> closes the port, as a server
/// that is down. Add answers for new pages with <see cref="Serve"/>; <see cref="ServeDeals"/> opens the
/// deal server's two pages.
/// </summary>
public sealed class StandInServer : IAsyncDisposable, IDisposable
{
    /// <summary>The product's folder under the web site root.</summary>
    public const string Product = "Pelloran/";

    private readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ReceivedRequest> received = new();
    private readonly CancellationTokenSource closing = new();
    private WebApplication? app;

    private StandInServer(WebApplication app, int port, bool https)
    {
        this.app = app;
        Port = port;
        Https = https;
    }

    public int Port { get; }

    public bool Https { get; }

    /// <summary>The server's root, ending in "/": our web site and the analytics host both live here.</summary>
    public string RootUrl => $"{(Https ? "https" : "http")}://127.0.0.1:{Port}/";

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> Requests => received.ToArray();

    /// <summary>The requests to one path (relative to the root), oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> RequestsTo(string path) => received.Where(r => r.Path == path).ToArray();

    /// <param name="certificate">Serve HTTPS with this certificate; plain HTTP when null.</param>
    public static async Task<StandInServer> StartAsync(X509Certificate2? certificate = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (certificate != null) listen.UseHttps(certificate);
        }));
        var app = builder.Build();
        StandInServer? server = null;
        app.Run(context => server!.HandleAsync(context));
        await app.StartAsync();
        var addresses = app.Services.GetService(typeof(Microsoft.AspNetCore.Hosting.Server.IServer)) is Microsoft.AspNetCore.Hosting.Server.IServer s
            ? s.Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses
            : null;
        var address = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the stand-in server has no address");
        server = new StandInServer(app, new Uri(address).Port, certificate != null);
        return server;
    }

    public static StandInServer Start(X509Certificate2? certificate = null) => StartAsync(certificate).GetAwaiter().GetResult();

    /// <summary>How <paramref name="path"/> (relative to the root, no leading "/") answers from now on.</summary>
    public StandInServer Serve(string path, Answer answer)
    {
        answers[path] = answer;
        return this;
    }

    /// <summary>A page of the product's web folder ("downloads/version.txt", "Languages/English.txt").</summary>
    public StandInServer ServeProduct(string path, Answer answer) => Serve(Product + path, answer);

    // ------------------------------------------------------------------ the deal server

    public const string GetFinishable = Product + "getFinishable.php";
    public const string RegisterFinishable = Product + "registerFinishable.php";

    private readonly ConcurrentDictionary<string, string> deals = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Game, string Deal)> registered = new();

    /// <summary>
    /// Opens the deal server: "getFinishable.php" answers the stored deal of the game asked for (an empty
    /// page when it has none), and "registerFinishable.php" keeps each deal it is sent and answers "ok".
    /// Either can be made to answer badly afterwards with <see cref="Serve"/>.
    /// </summary>
    public StandInServer ServeDeals()
    {
        Serve(GetFinishable, Answer.By(r => Answer.Text(deals.TryGetValue(r.FieldOrEmpty("game"), out var deal) ? deal : "")));
        Serve(RegisterFinishable, Answer.By(r =>
        {
            registered.Enqueue((r.FieldOrEmpty("game"), r.FieldOrEmpty("finishable")));
            return Answer.Text("ok");
        }));
        return this;
    }

    /// <summary>The deal "getFinishable.php" gives for a game from now on.</summary>
    public StandInServer StoreDeal(string game, string savedGame)
    {
        deals[game] = savedGame;
        return this;
    }

    /// <summary>The deals "registerFinishable.php" was sent, oldest first.</summary>
    public IReadOnlyList<(string Game, string Deal)> RegisteredDeals => registered.ToArray();

    /// <summary>Closes the port: from now on every request is refused, as by a server that is down.</summary>
    public void GoDown()
    {
        closing.Cancel();
        var running = Interlocked.Exchange(ref app, null);
        if (running == null) return;
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        running.StopAsync(grace.Token).GetAwaiter().GetResult();
        running.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Waits (in real time, bounded) until <paramref name="count"/> requests to a path have arrived.</summary>
    public bool WaitForRequests(string path, int count, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (RequestsTo(path).Count >= count) return true;
            Thread.Sleep(5);
        }
        return RequestsTo(path).Count >= count;
    }

    private async Task HandleAsync(HttpContext context)
    {
        string path = context.Request.Path.Value?.TrimStart('/') ?? "";
        string body = "";
        using (var reader = new StreamReader(context.Request.Body, Encoding.UTF8))
            body = await reader.ReadToEndAsync();
        var request = new ReceivedRequest(context.Request.Method, path, ParseForm(body), body);
        received.Enqueue(request);
        context.Items[Answer.RequestKey] = request;

        var answer = answers.TryGetValue(path, out var a) ? a : Answer.Status(404);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(closing.Token, context.RequestAborted);
        try
        {
            await answer.WriteAsync(context, both.Token);
        }
        catch (OperationCanceledException)
        {
            // The test is over or the game gave up: nothing more to say.
        }
    }

    /// <summary>application/x-www-form-urlencoded fields in the order they came.</summary>
    internal static IReadOnlyList<KeyValuePair<string, string>> ParseForm(string body)
    {
        if (body.Length == 0) return Array.Empty<KeyValuePair<string, string>>();
        static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
        return body.Split('&').Select(pair =>
        {
            int eq = pair.IndexOf('=');
            return eq < 0
                ? new KeyValuePair<string, string>(Decode(pair), "")
                : new KeyValuePair<string, string>(Decode(pair[..eq]), Decode(pair[(eq + 1)..]));
        }).ToArray();
    }

    public void Dispose() => GoDown();

    public ValueTask DisposeAsync()
    {
        GoDown();
        return ValueTask.CompletedTask;
    }
}

/// <summary>One request as the stand-in server saw it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Form, string Body)
{
    public string Field(string key) => Form.First(f => f.Key == key).Value;

    public string FieldOrEmpty(string key) => Form.FirstOrDefault(f => f.Key == key).Value ?? "";

    public IEnumerable<string> Keys => Form.Select(f => f.Key);
}

/// <summary>How a page of the stand-in server answers.</summary>
public abstract class Answer
{
    public abstract Task WriteAsync(HttpContext context, CancellationToken token);

    /// <summary>The text, UTF-8, with status 200 (or the given one).</summary>
    public static Answer Text(string text, int status = 200) => new Body(Encoding.UTF8.GetBytes(text), status);

    public static Answer Bytes(byte[] bytes, int status = 200) => new Body(bytes, status);

    /// <summary>An empty answer with this status (404, 500...).</summary>
    public static Answer Status(int status) => new Body(Array.Empty<byte>(), status);

    /// <summary>Status 200 with bytes that are neither text nor anything we asked for.</summary>
    public static Answer Garbage(int length = 600, int seed = 7)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return new Body(bytes, 200);
    }

    /// <summary>Starts a 200 answer and drops the connection halfway through the body.</summary>
    public static Answer Broken() => new Dropped();

    /// <summary>Waits (real time) before answering as <paramref name="then"/>.</summary>
    public static Answer Slowly(TimeSpan delay, Answer then) => new Delayed(delay, then);

    /// <summary>Never answers: the request hangs until the client gives up or the server goes down.</summary>
    public static Answer Never() => new Delayed(Timeout.InfiniteTimeSpan, Status(204));

    /// <summary>Answers each request by the function, for pages whose answer depends on what was sent.</summary>
    public static Answer By(Func<ReceivedRequest, Answer> choose) => new Chosen(choose);

    private sealed class Body(byte[] bytes, int status) : Answer
    {
        public override async Task WriteAsync(HttpContext context, CancellationToken token)
        {
            context.Response.StatusCode = status;
            context.Response.ContentLength = bytes.Length;
            if (bytes.Length > 0) await context.Response.Body.WriteAsync(bytes, token);
        }
    }

    private sealed class Dropped : Answer
    {
        public override async Task WriteAsync(HttpContext context, CancellationToken token)
        {
            context.Response.StatusCode = 200;
            context.Response.ContentLength = 10_000;
            await context.Response.Body.WriteAsync(Encoding.ASCII.GetBytes("English,9\n"), token);
            await context.Response.Body.FlushAsync(token);
            context.Abort();
        }
    }

    private sealed class Delayed(TimeSpan delay, Answer then) : Answer
    {
        public override async Task WriteAsync(HttpContext context, CancellationToken token)
        {
            await Task.Delay(delay, token);
            await then.WriteAsync(context, token);
        }
    }

    private sealed class Chosen(Func<ReceivedRequest, Answer> choose) : Answer
    {
        public override Task WriteAsync(HttpContext context, CancellationToken token)
        {
            var request = context.Items[RequestKey] as ReceivedRequest;
            return choose(request!).WriteAsync(context, token);
        }
    }

    internal const string RequestKey = "stand-in request";
}
