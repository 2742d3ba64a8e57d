using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>
/// A real Kestrel server on 127.0.0.1 with a port of its own, standing in for the game's web hosts:
/// /text, /bytes, /missing (404), /fail (500), /hang (never answers), /big (a large body), /form (records
/// the posted fields in order, as ASP.NET decodes them).
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable, IDisposable
{
    public const string TextBody = "héllo wörld ✓ 日本語";
    /// <summary>
    /// The values step by 7 modulo 256: 0, 7, 14, and at index 37 the product 259 becomes 3. As 7
    /// and 256 share no factor, each byte value occurs 16 times, so a client that treated the body
    /// as text would damage it visibly.
    /// </summary>
    public static readonly byte[] BinaryBody = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7 % 256)).ToArray();
    public const int BigBodyBytes = 200_000;

    private readonly WebApplication app;
    private int hits;

    private LoopbackServer(WebApplication app, bool https)
    {
        this.app = app;
        // Has to come before Run, which ends the pipeline; added after it, the counter would not
        // be reached. Requests for unknown paths count too.
        app.Use(async (context, next) =>
        {
            Interlocked.Increment(ref hits);
            await next(context);
        });
        app.Run(Handle);
        // Blocks because a constructor can't await. The addresses are read after this call, since
        // the real port is known only once the server listens.
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Keeps scheme, host and port without a closing slash, so Url can append a path that
        // begins with one.
        BaseUrl = new Uri(address).GetLeftPart(UriPartial.Authority).Replace("[::]", "127.0.0.1");
        Assert.StartsWith(https ? "https://127.0.0.1:" : "http://127.0.0.1:", BaseUrl);
    }

    public string BaseUrl { get; }

    /// <summary>Requests that reached the server.</summary>
    public int Hits => Volatile.Read(ref hits);

    /// <summary>The fields of each form post, in the order they arrived.</summary>
    public ConcurrentQueue<(string ContentType, List<KeyValuePair<string, string>> Fields)> Forms { get; } = new();

    public static LoopbackServer Start() => new(Build(null), https: false);

    /// <summary>An HTTPS server with a self-signed certificate, which no client trusts.</summary>
    public static LoopbackServer StartUntrustedHttps() => StartHttps(SelfSignedCertificate(IPAddress.Loopback, null));

    /// <summary>An HTTPS server showing <paramref name="certificate"/>.</summary>
    public static LoopbackServer StartHttps(X509Certificate2 certificate) => new(Build(certificate), https: true) { Certificate = certificate };

    /// <summary>The certificate an HTTPS server shows; null for plain HTTP.</summary>
    public X509Certificate2? Certificate { get; private init; }

    public string Url(string path) => BaseUrl + path;

    private static WebApplication Build(X509Certificate2? certificate)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Keeps the server's own log messages out of the test output.
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel =>
        {
            // Port 0 lets the system pick a free port, so several servers can run side by side.
            kestrel.Listen(IPAddress.Loopback, 0, listen =>
            {
                if (certificate is not null) listen.UseHttps(certificate);
            });
        });
        return builder.Build();
    }

    private async Task Handle(HttpContext context)
    {
        var response = context.Response;
        switch (context.Request.Path.Value)
        {
            case "/text":
                response.ContentType = "text/plain; charset=utf-8";
                await response.WriteAsync(TextBody);
                break;
            case "/bytes":
                response.ContentType = "application/octet-stream";
                await response.Body.WriteAsync(BinaryBody);
                break;
            case "/missing":
                response.StatusCode = 404;
                await response.WriteAsync("no such page");
                break;
            case "/fail":
                response.StatusCode = 500;
                await response.WriteAsync("boom");
                break;
            case "/hang":
                try
                {
                    // Sends nothing and waits until the connection is aborted, which cancels the
                    // token and ends the delay with an exception.
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    // The client gave up, as it should.
                }
                break;
            case "/big":
                // No Content-Length: the client only finds out the size by reading.
                var chunk = new byte[10_000];
                // 20 chunks of 10,000 bytes make exactly BigBodyBytes. A chunk size that doesn't
                // divide it would send more than the constant says.
                for (int sent = 0; sent < BigBodyBytes && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                    await response.Body.WriteAsync(chunk, context.RequestAborted);
                break;
            case "/form":
                using (var reader = new StreamReader(context.Request.Body, Encoding.UTF8))
                {
                    // Request.Form would group values by name and lose the order between fields.
                    // Reading pair by pair keeps the order and any repeated names; a null pair
                    // marks the end.
                    var form = new FormReader(await reader.ReadToEndAsync());
                    var fields = new List<KeyValuePair<string, string>>();
                    for (var pair = form.ReadNextPair(); pair is not null; pair = form.ReadNextPair()) fields.Add(pair.Value);
                    // Queued before the reply is written, so a client that has its answer will
                    // find the entry in Forms.
                    Forms.Enqueue((context.Request.ContentType ?? "", fields));
                }
                await response.WriteAsync("ok");
                break;
            default:
                response.StatusCode = 404;
                break;
        }
    }

    /// <summary>A self-signed certificate for an address or a host name.</summary>
    public static X509Certificate2 SelfSignedCertificate(IPAddress? address, string? hostName)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={hostName ?? address?.ToString()}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        if (address != null) names.AddIpAddress(address);
        if (hostName != null) names.AddDnsName(hostName);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Kestrel needs the private key in a loadable form on Linux: go through PKCS#12.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    public async ValueTask DisposeAsync()
    {
        // A request to /hang could hold up a graceful stop, so the token ends the waiting after
        // two seconds.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(stop.Token);
        await app.DisposeAsync();
    }

    /// <summary>
    /// Lets tests without async code use a plain using statement; it blocks until the server has
    /// stopped.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
