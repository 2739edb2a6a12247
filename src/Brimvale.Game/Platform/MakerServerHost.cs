/*
 * Accepts loopback TCP connections and answers each with one HTTP response before closing it.
 * Start binds the listener and launches AcceptLoop, which gives each client its own ServeAsync
 * task; that task reads the request, routes it through Handle and writes the Response. A request
 * that fails parsing carries an error status and skips Handle. The tasks share the options, the
 * picture cache, the counters and the stop token. Dispose cancels that token for good, which ends
 * both the loop and the requests in progress.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brimvale.Engine.Core;
using Brimvale.Game.Ads;

namespace Brimvale.Game.Platform;

/// <summary>
/// Stand-in for the maker's configuration and picture server, listening on 127.0.0.1 only. What it is: a small
/// HTTP/1.1 server (one request per connection) that answers a form POST on the configuration path whose "appid" is
/// the game's with the configuration text of a file, serves a drawn PNG picture of each promoted game under the picture folder (the
/// file names the game asks for end in ".jpg"; the bytes are PNG), and answers anything else with an error status.
/// What it cannot do: keep-alive, chunked request bodies, TLS, bodies above 64 KiB. The game starts one in-process
/// by default; tools/MakerServer runs it on its own. Requests are served on worker threads, never the game's.
/// </summary>
public sealed class MakerServerHost : IDisposable
{
    /// <summary>
    /// Size of the one buffer that receives the request line, the headers and any body bytes
    /// arriving with them; filling it before the blank line gives 431.
    /// </summary>
    const int MaxHeaderBytes = 16 * 1024;
    const int MaxBodyBytes = 64 * 1024;
    const int MaxPictureNameLength = 128;
    /// <summary>A client that has not sent its whole request by then is dropped.</summary>
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    readonly MakerServerOptions _options;
    /// <summary>
    /// Linked into each request's timeout, so cancelling it also interrupts reads, delays and
    /// writes under way.
    /// </summary>
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by exact file name and shared by the worker threads; entries stay for the host's
    /// lifetime.
    /// </summary>
    readonly ConcurrentDictionary<string, byte[]> _pictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays set after Dispose, which is why isRunning also looks at the stop token.
    /// </summary>
    TcpListener? _listener;
    int _requests, _configurationRequests;

    public MakerServerHost(MakerServerOptions options) => _options = options ?? new MakerServerOptions();

    public MakerServerOptions options => _options;
    /// <summary>
    /// 0 until Start has bound the listener.
    /// </summary>
    public int port { get; private set; }
    /// <summary>"http://127.0.0.1:PORT", the base address the game's settings take.</summary>
    public string baseUrl => "http://127.0.0.1:" + port;
    public bool isRunning => _listener != null && !_stop.IsCancellationRequested;
    /// <summary>Requests answered so far.</summary>
    public int requestCount => Volatile.Read(ref _requests);
    /// <summary>Configuration requests answered so far (the rest are pictures and strays).</summary>
    public int configurationRequestCount => Volatile.Read(ref _configurationRequests);

    /// <summary>Starts listening; throws a <see cref="SocketException"/> when the port cannot be bound.</summary>
    public void Start()
    {
        if (_listener != null) return;
        var listener = new TcpListener(IPAddress.Loopback, _options.port);
        listener.Start();
        // Stored only once binding has succeeded: if the port is taken, the exception leaves the
        // field null and Start can be tried again.
        _listener = listener;
        // Read back from the socket because a configured port of 0 is replaced by one the system
        // picks.
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        // Cancel comes before Stop so that an accept failing because the socket closed finds the
        // token set and ends the loop, instead of logging a warning and trying again.
        _stop.Cancel();
        try { _listener?.Stop(); }
        catch (SocketException) { }
    }

    async Task AcceptLoop()
    {
        var listener = _listener!;
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            catch (ObjectDisposedException) { break; }
            catch (SocketException) when (_stop.IsCancellationRequested) { break; }
            catch (SocketException ex)
            {
                Log.Warning("maker server: accept failed: " + ex.Message);
                continue;
            }
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        // Disposing the client closes the connection on every way out, including the early returns
        // that send no answer.
        using (client)
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            // One time limit covers reading, the configured answer delay and writing, so a delay
            // of ten seconds or more ends with the connection closed and no response.
            timeout.CancelAfter(RequestTimeout);
            var stream = client.GetStream();
            Response response;
            try
            {
                var request = await ReadRequestAsync(stream, timeout.Token).ConfigureAwait(false);
                // A parse error wins over failStatus: with failStatus 503, a malformed request
                // line is still answered 400.
                response = request.error != 0 ? Response.Status(request.error) : Handle(request);
                if (_options.answerDelay > TimeSpan.Zero) await Task.Delay(_options.answerDelay, timeout.Token).ConfigureAwait(false);
                if (_options.logRequests) Log.Debug("maker server: " + request.method + " " + request.path + " -> " + response.status);
            }
            catch (OperationCanceledException) { return; }
            catch (IOException) { return; }
            catch (SocketException) { return; }
            // Counted before writing, so a client holding its answer is already included. Requests
            // dropped while reading or waiting are not counted; one whose write fails is.
            Interlocked.Increment(ref _requests);
            try { await WriteResponseAsync(stream, response, timeout.Token).ConfigureAwait(false); }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException) { }
        }
    }

    // ---------------------------------------------------------------- routing

    Response Handle(Request request)
    {
        // Checked ahead of routing, so forced failures leave the configuration counter unchanged.
        if (_options.failStatus != 0) return Response.Status(_options.failStatus);
        if (request.path == JAds.ConfigurationPath)
        {
            if (request.method != "POST") return Response.Status(405);
            // Counts each POST to this path, including those then answered 400, 403 or 500.
            Interlocked.Increment(ref _configurationRequests);
            var form = ParseForm(request.body);
            if (!form.TryGetValue("appid", out var appId)) return Response.Status(400);
            if (appId != _options.appId) return Response.Status(403);
            string text;
            try { text = ReadConfigurationText(_options.configPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("maker server: cannot read " + _options.configPath + ": " + ex.Message);
                return Response.Status(500);
            }
            return new Response(200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));
        }
        if (request.path.StartsWith(JAds.ImageFolderPath, StringComparison.Ordinal))
        {
            if (request.method != "GET" && request.method != "HEAD") return Response.Status(405);
            string name = request.path.Substring(JAds.ImageFolderPath.Length);
            // The name is checked as sent, without percent-decoding, so "a%20b.jpg" is answered
            // 404.
            if (!IsPictureName(name) || _options.missingPictures.Contains(name)) return Response.Status(404);
            // Simultaneous first requests for a name may each draw the picture; only one result is
            // kept and returned to them all.
            var png = _pictures.GetOrAdd(name, MakePicture);
            return new Response(200, "image/png", png) { headOnly = request.method == "HEAD" };
        }
        return Response.Status(404);
    }

    /// <summary>
    /// The configuration file's text. The format keeps every character of a value, so the one line break that
    /// editors put at the end of a file is not part of the text.
    /// </summary>
    public static string ReadConfigurationText(string path)
    {
        string text = File.ReadAllText(path);
        // Tested before the bare "\n", which would also match here and leave the "\r" behind. Only
        // one break goes: "a\n\n" becomes "a\n".
        if (text.EndsWith("\r\n", StringComparison.Ordinal)) return text.Substring(0, text.Length - 2);
        if (text.EndsWith('\n')) return text.Substring(0, text.Length - 1);
        return text;
    }

    static Dictionary<string, string> ParseForm(byte[] body)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        // Splitting comes before decoding, so an encoded "%26" or "%3D" inside a value is not
        // taken for a separator.
        foreach (var pair in Encoding.UTF8.GetString(body).Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first "=" divides: "a=b=c" gives key "a" and value "b=c", while a lone "a"
            // gets an empty value.
            int eq = pair.IndexOf('=');
            string key = WebUtility.UrlDecode(eq < 0 ? pair : pair.Substring(0, eq));
            string value = eq < 0 ? "" : WebUtility.UrlDecode(pair.Substring(eq + 1));
            // The first of duplicate keys is kept: "appid=x&appid=y" yields "x".
            form.TryAdd(key, value);
        }
        return form;
    }

    static bool IsPictureName(string name)
    {
        if (name.Length == 0 || name.Length > MaxPictureNameLength || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_' || c == '-')) return false;
        return name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
    }

    // ---------------------------------------------------------------- pictures

    /// <summary>The picture for a file name (see <see cref="PromoArt"/>), as PNG bytes.</summary>
    internal static byte[] MakePicture(string name)
    {
        var (w, h, rgba) = PromoArt.Draw(name);
        return PngWriter.Encode(w, h, rgba);
    }

    // ---------------------------------------------------------------- HTTP

    sealed class Request
    {
        public string method = "", path = "";
        public byte[] body = Array.Empty<byte>();
        /// <summary>
        /// 0 when parsing succeeded, otherwise the status to answer; method and path may then still
        /// be empty.
        /// </summary>
        public int error;
    }

    sealed class Response(int status, string contentType, byte[] body)
    {
        public readonly int status = status;
        public readonly string contentType = contentType;
        public readonly byte[] body = body;
        /// <summary>
        /// Withholds the body while Content-Length still reports its size, as a HEAD answer
        /// requires.
        /// </summary>
        public bool headOnly;

        public static Response Status(int code) =>
            new(code, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(code + " " + Reason(code) + "\n"));
    }

    /// <summary>
    /// Malformed or oversized requests come back with error set and get an answer; a connection
    /// closed too early throws IOException, which ServeAsync turns into a silent drop.
    /// </summary>
    static async Task<Request> ReadRequestAsync(NetworkStream stream, CancellationToken token)
    {
        var request = new Request();
        var buffer = new byte[MaxHeaderBytes];
        int filled = 0, headerEnd = -1;
        while (headerEnd < 0)
        {
            // Must precede the read: reading into zero remaining bytes would return 0 and look
            // like a closed connection.
            if (filled == buffer.Length)
            {
                request.error = 431;
                return request;
            }
            int n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0) throw new IOException("connection closed before the request was complete");
            filled += n;
            // Searches from the start each time, because the four-byte terminator can be split
            // across two reads.
            headerEnd = IndexOfHeaderEnd(buffer, filled);
        }

        string head = Encoding.Latin1.GetString(buffer, 0, headerEnd);
        string[] lines = head.Split("\r\n");
        string[] first = lines[0].Split(' ');
        if (first.Length != 3 || !first[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            request.error = 400;
            return request;
        }
        request.method = first[0];
        string target = first[1];
        int query = target.IndexOf('?');
        request.path = query < 0 ? target : target.Substring(0, query);

        long contentLength = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon <= 0) continue;
            string name = lines[i].Substring(0, colon).Trim();
            string value = lines[i].Substring(colon + 1).Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                // Parsed as long so that a length above the int range still reaches the 413 check;
                // text that is no number, or is negative, gives 400. Without this header the
                // length stays 0 and the body is empty.
                if (!long.TryParse(value, out contentLength) || contentLength < 0)
                {
                    request.error = 400;
                    return request;
                }
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
            {
                request.error = 411;
                return request;
            }
        }
        // Refused before the array is allocated, so a declared length alone cannot claim more than
        // the limit.
        if (contentLength > MaxBodyBytes)
        {
            request.error = 413;
            return request;
        }

        var body = new byte[contentLength];
        // Body bytes may have arrived with the headers. With headerEnd 100 and filled 130, the
        // body starts at 104 and 26 bytes are here; a Content-Length of 20 takes 20 and ignores
        // the rest.
        int already = Math.Min(filled - (headerEnd + 4), body.Length);
        Array.Copy(buffer, headerEnd + 4, body, 0, already);
        int got = already;
        while (got < body.Length)
        {
            int n = await stream.ReadAsync(body.AsMemory(got), token).ConfigureAwait(false);
            if (n == 0) throw new IOException("connection closed inside the request body");
            got += n;
        }
        request.body = body;
        return request;
    }

    /// <summary>
    /// Returns the index of the terminator's first byte, so the body starts four bytes later; -1
    /// means more input is needed. Only the first count bytes hold received data.
    /// </summary>
    static int IndexOfHeaderEnd(byte[] b, int count)
    {
        for (int i = 3; i < count; i++)
            if (b[i - 3] == '\r' && b[i - 2] == '\n' && b[i - 1] == '\r' && b[i] == '\n') return i - 3;
        return -1;
    }

    static async Task WriteResponseAsync(NetworkStream stream, Response response, CancellationToken token)
    {
        string head = "HTTP/1.1 " + response.status + " " + Reason(response.status) + "\r\n"
            + "Content-Type: " + response.contentType + "\r\n"
            + "Content-Length: " + response.body.Length + "\r\n"
            + "Cache-Control: no-store\r\n"
            + "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
        if (!response.headOnly) await stream.WriteAsync(response.body, token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    /// <summary>
    /// Codes not listed, such as a failStatus of 502, are sent with the phrase "Error".
    /// </summary>
    static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        411 => "Length Required",
        413 => "Content Too Large",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Error",
    };
}
