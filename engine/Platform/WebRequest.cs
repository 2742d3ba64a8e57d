using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Pelloran.Engine.Platform;

/// <summary>
/// One HTTP exchange that the game's main thread polls once a frame (<see cref="IsDone"/>): the request
/// runs on the thread pool and only ever publishes its outcome, it never calls back into game code.
/// Every failure ends as a result, never as an exception: the game must survive a server that is down,
/// slow, hanging, answering 500 or answering garbage.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly Lazy<HttpClient> Client = new(CreateClient);
    private static readonly ConcurrentDictionary<WebRequest, byte> Live = new();
    private static double defaultTimeoutSeconds = 20;
    private static long maxBodyBytes = 64L * 1024 * 1024;
    private static readonly object TrustGate = new();
    private static X509Certificate2[] extraRoots = Array.Empty<X509Certificate2>();

    private readonly CancellationTokenSource cancel = new();
    private Outcome? outcome;
    private string? text;

    private WebRequest(string url, string method, IReadOnlyList<KeyValuePair<string, string>> formFields, double timeoutSeconds)
    {
        Url = url;
        Method = method;
        FormFields = formFields;
        TimeoutSeconds = timeoutSeconds;
    }

    /// <summary>The timeout of requests made without their own, in seconds (20). Zero or less: none.</summary>
    public static double DefaultTimeoutSeconds
    {
        get => Volatile.Read(ref defaultTimeoutSeconds);
        set => Volatile.Write(ref defaultTimeoutSeconds, value);
    }

    /// <summary>The largest body read (64 MB); a larger answer ends as a connection error, so a garbage
    /// answer cannot fill the memory.</summary>
    public static long MaxBodyBytes
    {
        get => Interlocked.Read(ref maxBodyBytes);
        set => Interlocked.Exchange(ref maxBodyBytes, Math.Clamp(value, 0, Array.MaxLength));
    }

    /// <summary>
    /// Trusts servers whose certificate chains up to <paramref name="root"/>, besides those the system
    /// trusts. Only tests call this, for their own stand-in servers; the host name must still match.
    /// </summary>
    public static void TrustRoot(X509Certificate2 root)
    {
        ArgumentNullException.ThrowIfNull(root);
        lock (TrustGate) Volatile.Write(ref extraRoots, extraRoots.Append(root).ToArray());
    }

    /// <summary>Back to the system's trust alone.</summary>
    public static void ForgetTrustedRoots() => Volatile.Write(ref extraRoots, Array.Empty<X509Certificate2>());

    /// <summary>Called on the creating thread with every request the game makes, before any traffic,
    /// including those that fail at once (tests watch what the game sends).</summary>
    public static Action<WebRequest>? RequestStarted { get; set; }

    /// <summary>Requests still running.</summary>
    public static int Pending => Live.Count;

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>The fields of a form post, in the order sent; empty for a get.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FormFields { get; }

    public double TimeoutSeconds { get; }

    public bool IsDone => Volatile.Read(ref outcome) is not null;

    public WebResult Result => Volatile.Read(ref outcome)?.Result ?? WebResult.InProgress;

    /// <summary>"" while running and on success; else a short description ("HTTP/1.1 404 Not Found",
    /// "Request timeout", "Cannot connect to destination host").</summary>
    public string Error => Volatile.Read(ref outcome)?.Error ?? "";

    /// <summary>The underlying reason of a connection error, for the log ("" when none).</summary>
    public string ErrorDetail => Volatile.Read(ref outcome)?.Detail ?? "";

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public long ResponseCode => Volatile.Read(ref outcome)?.Code ?? 0;

    /// <summary>The body, empty until done.</summary>
    public byte[] Bytes => Volatile.Read(ref outcome)?.Body ?? Array.Empty<byte>();

    /// <summary>The body read as UTF-8 (a byte order mark dropped), "" until done.</summary>
    public string Text
    {
        get
        {
            var done = Volatile.Read(ref outcome);
            if (done is null) return "";
            return text ??= new UTF8Encoding(false).GetString(StripBom(done.Body));
        }
    }

    public static WebRequest Get(string url, double? timeoutSeconds = null) =>
        Start(url, "GET", Array.Empty<KeyValuePair<string, string>>(), timeoutSeconds);

    /// <summary>The same exchange as <see cref="Get"/>, for a binary body read from <see cref="Bytes"/>.</summary>
    public static WebRequest GetBytes(string url, double? timeoutSeconds = null) =>
        Start(url, "GET", Array.Empty<KeyValuePair<string, string>>(), timeoutSeconds);

    /// <summary>Posts the fields as application/x-www-form-urlencoded, in the given order.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, double? timeoutSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var list = fields.Select(f => new KeyValuePair<string, string>(f.Key ?? "", f.Value ?? "")).ToArray();
        return Start(url, "POST", list, timeoutSeconds);
    }

    /// <summary>Ends every running request (quitting).</summary>
    public static void AbortAll()
    {
        foreach (var request in Live.Keys) request.Abort();
    }

    /// <summary>Ends the request now as a connection error ("Request aborted"); nothing when already done.</summary>
    public void Abort()
    {
        if (!Finish(new Outcome(WebResult.ConnectionError, "Request aborted", "", 0, Array.Empty<byte>()))) return;
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The exchange already ended on its own.
        }
    }

    /// <summary>Aborts when still running; calling it again does nothing.</summary>
    public void Dispose() => Abort();

    public override string ToString() => $"{Method} {Url} ({Result})";

    internal static string EncodeForm(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    internal static bool IsRequestable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static WebRequest Start(string url, string method, IReadOnlyList<KeyValuePair<string, string>> fields, double? timeoutSeconds)
    {
        var request = new WebRequest(url ?? "", method, fields, timeoutSeconds ?? DefaultTimeoutSeconds);
        bool requestable = IsRequestable(url, out var uri);
        if (!requestable)
        {
            // An empty host is how the settings say "offline": fail at once, without any traffic.
            request.Finish(new Outcome(WebResult.ConnectionError, "Cannot connect to destination host",
                $"\"{url}\" is not an absolute http or https address with a host", 0, Array.Empty<byte>()));
        }
        RequestStarted?.Invoke(request);
        if (!requestable) return request;

        var message = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (method == "POST")
        {
            message.Content = new StringContent(EncodeForm(fields), new UTF8Encoding(false));
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        }
        Live[request] = 0;
        var timeout = request.TimeoutSeconds;
        if (timeout > 0 && !double.IsInfinity(timeout))
            request.cancel.CancelAfter(TimeSpan.FromMilliseconds(Math.Min(timeout * 1000, int.MaxValue)));
        _ = Task.Run(() => request.RunAsync(message));
        return request;
    }

    private async Task RunAsync(HttpRequestMessage message)
    {
        long code = 0;
        try
        {
            var token = cancel.Token;
            using var response = await Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            var body = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
            if (body is null)
            {
                Finish(new Outcome(WebResult.ConnectionError, "Response too large",
                    $"the body is larger than {MaxBodyBytes} bytes", code, Array.Empty<byte>()));
            }
            else if (code is >= 200 and <= 299)
            {
                Finish(new Outcome(WebResult.Success, "", "", code, body));
            }
            else
            {
                var status = $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {Reason(response)}".TrimEnd();
                Finish(new Outcome(WebResult.ProtocolError, status, "", code, body));
            }
        }
        catch (OperationCanceledException e)
        {
            // An abort has already published its own outcome, so reaching here means the timer fired.
            Finish(new Outcome(WebResult.ConnectionError, "Request timeout",
                $"no complete answer within {TimeoutSeconds} s ({e.Message})", code, Array.Empty<byte>()));
        }
        catch (HttpRequestException e)
        {
            Finish(new Outcome(WebResult.ConnectionError, Describe(e), FullMessage(e), code, Array.Empty<byte>()));
        }
        catch (Exception e)
        {
            // Whatever else goes wrong on the way (a reset mid-body, a decoder failing on garbage), the game
            // must see the request end.
            Finish(new Outcome(WebResult.ConnectionError, "Received an incomplete or invalid response", FullMessage(e), code, Array.Empty<byte>()));
        }
        finally
        {
            message.Dispose();
            cancel.Dispose();
        }
    }

    // Null when the body is over the limit.
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        long max = MaxBodyBytes;
        var declared = content.Headers.ContentLength;
        if (declared > max) return null;
        using var buffer = new MemoryStream(declared is > 0 ? (int)Math.Min(declared.Value, 1 << 20) : 0);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private bool Finish(Outcome result)
    {
        if (Interlocked.CompareExchange(ref outcome, result, null) is not null) return false;
        Live.TryRemove(this, out _);
        return true;
    }

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Received no data in response",
        HttpRequestError.InvalidResponse => "Received an invalid response",
        HttpRequestError.HttpProtocolError => "Received an invalid response",
        HttpRequestError.ConfigurationLimitExceeded => "Response headers too large",
        HttpRequestError.ProxyTunnelError => "Cannot connect to proxy",
        _ => "Cannot connect to destination host",
    };

    private static string FullMessage(Exception e)
    {
        var parts = new List<string>();
        for (Exception? x = e; x is not null && parts.Count < 4; x = x.InnerException) parts.Add(x.Message);
        return string.Join(" <- ", parts);
    }

    private static string Reason(HttpResponseMessage response)
    {
        if (!string.IsNullOrWhiteSpace(response.ReasonPhrase)) return response.ReasonPhrase.Trim();
        // HTTP/2 has no reason phrase: spell the status name out ("NotFound" -> "Not Found").
        var name = response.StatusCode.ToString();
        if (name.All(char.IsDigit)) return "";
        var spelled = new StringBuilder();
        foreach (char c in name)
        {
            if (char.IsUpper(c) && spelled.Length > 0) spelled.Append(' ');
            spelled.Append(c);
        }
        return spelled.ToString();
    }

    private static ReadOnlySpan<byte> StripBom(byte[] body) =>
        body.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? body.AsSpan(3) : body;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            // Pick up DNS changes of long-lived hosts.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ValidateCertificate },
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Pelloran", "1.0"));
        return client;
    }

    // The system's verdict stands, except that a chain the system does not know may end in a root given
    // to TrustRoot. A wrong host name is never forgiven.
    private static bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        var roots = Volatile.Read(ref extraRoots);
        if (roots.Length == 0 || certificate is null || errors != SslPolicyErrors.RemoteCertificateChainErrors) return false;
        using var own = new X509Chain();
        own.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        own.ChainPolicy.CustomTrustStore.AddRange(roots);
        own.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain != null)
            foreach (var element in chain.ChainElements) own.ChainPolicy.ExtraStore.Add(element.Certificate);
        var leaf = certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return own.Build(leaf);
    }

    private sealed record Outcome(WebResult Result, string Error, string Detail, long Code, byte[] Body);
}
