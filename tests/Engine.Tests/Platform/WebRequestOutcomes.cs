/*
 * Runs WebRequest against real sockets and checks the result, error text, status code and body
 * each exchange ends with. xUnit builds a new instance for each test, so each gets its own
 * LoopbackServer, and Dispose ends leftover requests before stopping it. Requests run in the
 * background while the test polls IsDone through WaitUntilDone. The hook, default timeout, body
 * limit, trusted roots and pending count are static on WebRequest, so a test that changes one has
 * to put it back, or later tests see the change.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pelloran.Engine.Platform;
using WebRequest = Pelloran.Engine.Platform.WebRequest;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>Every web exchange ends in the right outcome against a real loopback server, whether it answers,
/// refuses, hangs, answers garbage or is not there at all.</summary>
public sealed class WebRequestOutcomes : IDisposable
{
    private readonly LoopbackServer server = LoopbackServer.Start();
    /// <summary>
    /// Read before the test body runs, so Dispose can restore the hook even when a test replaced it
    /// and then failed.
    /// </summary>
    private readonly Action<WebRequest>? savedHook = WebRequest.RequestStarted;

    public void Dispose()
    {
        // Requests end before the server stops: one still waiting on /hang would otherwise hold up
        // the server's shutdown, which allows running requests two seconds.
        WebRequest.AbortAll();
        WebRequest.RequestStarted = savedHook;
        server.Dispose();
    }

    /// <summary>Polls as the game's main thread does, for at most <paramref name="seconds"/>.</summary>
    internal static void WaitUntilDone(WebRequest request, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed.TotalSeconds < seconds) Thread.Sleep(5);
        // Without this check a request that is still running would fail later with a misleading
        // InProgress result.
        Assert.True(request.IsDone, $"{request} did not end within {seconds} s");
    }

    [Fact]
    public void A_200_answer_is_a_success_with_the_text_decoded_as_utf8()
    {
        using var request = WebRequest.Get(server.Url("/text"));
        WaitUntilDone(request);
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("", request.Error);
        Assert.Equal(LoopbackServer.TextBody, request.Text);
        Assert.Equal(server.Url("/text"), request.Url);
    }

    [Fact]
    public void A_binary_answer_arrives_byte_for_byte()
    {
        using var request = WebRequest.GetBytes(server.Url("/bytes"));
        WaitUntilDone(request);
        Assert.Equal(WebResult.Success, request.Result);
        // The body is i * 7 % 256 over 4096 bytes, which runs through all 256 byte values 16
        // times, so any text decoding or newline change on the way would show.
        Assert.Equal(LoopbackServer.BinaryBody, request.Bytes);
    }

    [Theory]
    [InlineData("/missing", 404, "HTTP/1.1 404 Not Found", "no such page")]
    [InlineData("/fail", 500, "HTTP/1.1 500 Internal Server Error", "boom")]
    public void An_error_status_is_a_protocol_error_with_its_code_and_a_readable_body(string path, int code, string error, string body)
    {
        using var request = WebRequest.Get(server.Url(path));
        WaitUntilDone(request);
        Assert.Equal(WebResult.ProtocolError, request.Result);
        Assert.Equal(code, request.ResponseCode);
        // For an HTTP error status, Error holds the whole status line, while the body the server
        // sent stays readable in Text.
        Assert.Equal(error, request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port; stopping the listener frees it again, so the
        // request goes to a port where nothing listens.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var request = WebRequest.Get($"http://127.0.0.1:{port}/text");
        WaitUntilDone(request);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Cannot connect to destination host", request.Error);
        // Zero means that no HTTP answer arrived, which sets this case apart from a protocol
        // error.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        var clock = Stopwatch.StartNew();
        using var request = WebRequest.Get(server.Url("/hang"), timeoutSeconds: 0.5);
        Assert.Equal(0.5, request.TimeoutSeconds);
        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);
        WaitUntilDone(request);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        // The clock starts before the request. The lower bound shows that the 0.5 s timeout was
        // waited for, with a little slack for timer precision; the upper one lies well below the
        // default timeout of 20 s.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.45, 8);
    }

    [Fact]
    public async Task A_garbage_answer_is_a_connection_error()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var garbageServer = Task.Run(async () =>
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                // Read the request head, then answer with bytes that are no HTTP at all.
                var head = new List<byte>();
                var buffer = new byte[4096];
                // The head may arrive in several reads, so they are gathered until the blank line
                // that ends it.
                while (!Encoding.ASCII.GetString(head.ToArray()).Contains("\r\n\r\n"))
                {
                    int read = await stream.ReadAsync(buffer);
                    // Zero bytes mean the client closed the connection before finishing its head,
                    // so there is nobody to answer.
                    if (read == 0) return;
                    head.AddRange(buffer.AsSpan(0, read).ToArray());
                }
                await stream.WriteAsync(new byte[] { 0x00, 0xFF, 0x13, 0x37 }.Concat("garbage\r\n\r\nnot http at all"u8.ToArray()).ToArray());
            });
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var request = WebRequest.Get($"http://127.0.0.1:{port}/text", timeoutSeconds: 5);
            WaitUntilDone(request);
            Assert.Equal(WebResult.ConnectionError, request.Result);
            // Rules out that the request merely ran into its 5 s timeout: the garbage itself must
            // have ended it.
            Assert.NotEqual("Request timeout", request.Error);
            Assert.NotEqual("", request.Error);
            // Awaiting the task brings an exception from the garbage server into the test instead
            // of losing it.
            await garbageServer.WaitAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void An_untrusted_certificate_is_a_connection_error()
    {
        using var https = LoopbackServer.StartUntrustedHttps();
        using var request = WebRequest.Get(https.Url("/text"), timeoutSeconds: 5);
        WaitUntilDone(request);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Unable to complete SSL connection", request.Error);
    }

    [Fact]
    public void A_certificate_under_a_root_the_game_was_told_to_trust_is_accepted_for_its_own_address_only()
    {
        using var trusted = LoopbackServer.StartHttps(LoopbackServer.SelfSignedCertificate(IPAddress.Loopback, null));
        // This certificate names only a host, yet the server is still reached as 127.0.0.1. Both
        // certificates are trusted as roots below, so the name is the one thing that can make this
        // request fail.
        using var misnamed = LoopbackServer.StartHttps(LoopbackServer.SelfSignedCertificate(null, "tamblor.example"));
        WebRequest.TrustRoot(trusted.Certificate!);
        WebRequest.TrustRoot(misnamed.Certificate!);
        try
        {
            using var good = WebRequest.Get(trusted.Url("/text"), timeoutSeconds: 5);
            using var wrongName = WebRequest.Get(misnamed.Url("/text"), timeoutSeconds: 5);
            WaitUntilDone(good);
            WaitUntilDone(wrongName);
            Assert.Equal((WebResult.Success, LoopbackServer.TextBody), (good.Result, good.Text));
            Assert.Equal(WebResult.ConnectionError, wrongName.Result);
        }
        finally
        {
            // The trusted roots are shared by later requests, so they are dropped even when an
            // assertion fails.
            WebRequest.ForgetTrustedRoots();
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http:///scores")]
    [InlineData("/scores")]
    [InlineData("scores.php")]
    [InlineData("ftp://127.0.0.1/scores")]
    [InlineData("file:///etc/passwd")]
    public void An_address_without_a_host_fails_at_once_and_sends_nothing(string url)
    {
        var seen = new List<WebRequest>();
        WebRequest.RequestStarted = seen.Add;
        // Taken as a baseline, so the later comparison shows what these two calls added rather
        // than an absolute count.
        int pending = WebRequest.Pending;

        using var get = WebRequest.Get(url);
        using var post = WebRequest.PostForm(url, new[] { KeyValuePair.Create("a", "b") });

        foreach (var request in new[] { get, post })
        {
            // There is no waiting here: a request to an unusable address is already done when Get
            // or PostForm returns.
            Assert.True(request.IsDone);
            Assert.Equal(WebResult.ConnectionError, request.Result);
            Assert.Equal("Cannot connect to destination host", request.Error);
        }
        // The hook is called for requests that fail at once too, in the order they were made.
        Assert.Equal(new[] { get, post }, seen);
        Assert.Equal(pending, WebRequest.Pending);
        // Gives a request sent by mistake time to reach the server before its hits are counted.
        Thread.Sleep(50);
        Assert.Equal(0, server.Hits);
    }

    [Fact]
    public void Form_fields_arrive_in_order_and_decode_exactly()
    {
        // The values hold characters with a meaning of their own in form encoding (&, =, +, %), as
        // well as outer spaces, line breaks, an empty value and a repeated name, so a missing
        // escape or a merge into a dictionary would show.
        var fields = new[]
        {
            KeyValuePair.Create("name", "a&b=c+d e"),
            KeyValuePair.Create("plus", "+"),
            KeyValuePair.Create("spaces", "  two  spaces  "),
            KeyValuePair.Create("ünïcødé", "日本語 العربية हिन्दी 😀"),
            KeyValuePair.Create("empty", ""),
            KeyValuePair.Create("dup", "1"),
            KeyValuePair.Create("dup", "2"),
            KeyValuePair.Create("symbols", "%20%&?#/\\\"'<>;"),
            KeyValuePair.Create("lines", "one\r\ntwo\nthree"),
        };
        var seen = new List<WebRequest>();
        WebRequest.RequestStarted = seen.Add;

        using var request = WebRequest.PostForm(server.Url("/form"), fields);
        WaitUntilDone(request);

        Assert.Equal(WebResult.Success, request.Result);
        // The server queues the form before it answers, so the entry is there once the request is
        // done.
        Assert.True(server.Forms.TryDequeue(out var form));
        // Only the media type is compared; a parameter such as a charset may follow the semicolon.
        Assert.Equal("application/x-www-form-urlencoded", form.ContentType.Split(';')[0]);
        Assert.Equal(fields, form.Fields);
        Assert.Equal("POST", Assert.Single(seen).Method);
        // The hook's view holds the fields as the caller gave them, not in encoded form.
        Assert.Equal(fields, seen[0].FormFields);
    }

    [Fact]
    public void A_body_over_the_limit_is_refused()
    {
        long limit = WebRequest.MaxBodyBytes;
        // The server sends 200,000 bytes in chunks of 10,000 without a Content-Length, so the
        // client can notice the excess over 50,000 only by counting what it reads.
        WebRequest.MaxBodyBytes = 50_000;
        try
        {
            using var request = WebRequest.Get(server.Url("/big"));
            WaitUntilDone(request);
            Assert.Equal(WebResult.ConnectionError, request.Result);
            Assert.Equal("Response too large", request.Error);
            // A refused body is dropped whole; the part already read is not handed out.
            Assert.Empty(request.Bytes);
        }
        finally
        {
            WebRequest.MaxBodyBytes = limit;
        }
        // With the old limit back, the same address delivers its full body, so the refusal above
        // came from the limit alone.
        using var whole = WebRequest.Get(server.Url("/big"));
        WaitUntilDone(whole);
        Assert.Equal(LoopbackServer.BigBodyBytes, whole.Bytes.Length);
    }

    [Fact]
    public void An_abort_ends_the_request_at_once_and_quitting_aborts_all()
    {
        int pending = WebRequest.Pending;
        var first = WebRequest.Get(server.Url("/hang"));
        var second = WebRequest.PostForm(server.Url("/hang"), Array.Empty<KeyValuePair<string, string>>());
        // A request counts as pending as soon as the call that starts it returns.
        Assert.Equal(pending + 2, WebRequest.Pending);

        first.Abort();
        // Abort takes effect before it returns, so IsDone is checked without polling, and only
        // this request leaves the pending count.
        Assert.True(first.IsDone);
        Assert.Equal(WebResult.ConnectionError, first.Result);
        Assert.Equal("Request aborted", first.Error);
        Assert.Equal(pending + 1, WebRequest.Pending);

        WebRequest.AbortAll();
        Assert.True(second.IsDone);
        Assert.Equal(pending, WebRequest.Pending);

        // Disposing, twice, after the end changes nothing.
        first.Dispose();
        first.Dispose();
        // The error set by the abort must outlive disposal.
        Assert.Equal("Request aborted", first.Error);
    }

    [Fact]
    public void Disposing_a_running_request_aborts_it()
    {
        var request = WebRequest.Get(server.Url("/hang"));
        request.Dispose();
        // A second Dispose must neither throw nor change the outcome.
        request.Dispose();
        Assert.True(request.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
    }

    [Fact]
    public void A_request_without_its_own_timeout_takes_the_default()
    {
        double saved = WebRequest.DefaultTimeoutSeconds;
        // Pins the shipped default, and holds only while each test that changes it restores it.
        Assert.Equal(20, saved);
        WebRequest.DefaultTimeoutSeconds = 0.3;
        try
        {
            using var request = WebRequest.Get(server.Url("/hang"));
            Assert.Equal(0.3, request.TimeoutSeconds);
            WaitUntilDone(request);
            Assert.Equal("Request timeout", request.Error);
        }
        finally
        {
            WebRequest.DefaultTimeoutSeconds = saved;
        }
    }

    [Fact]
    public void Many_requests_at_once_all_end_and_leave_none_pending()
    {
        // Every fourth index, 0 to 36, asks for /missing: 10 of the 40 requests are protocol
        // errors and 30 succeed.
        var requests = Enumerable.Range(0, 40)
            .Select(i => i % 4 == 0 ? WebRequest.Get(server.Url("/missing")) : WebRequest.Get(server.Url("/text")))
            .ToList();
        foreach (var request in requests) WaitUntilDone(request);
        Assert.Equal(30, requests.Count(r => r.Result == WebResult.Success));
        Assert.Equal(10, requests.Count(r => r.Result == WebResult.ProtocolError));
        // An absolute zero, unlike the baselines elsewhere: the count is shared, so a request left
        // running by other code would fail this too.
        Assert.Equal(0, WebRequest.Pending);
    }
}
