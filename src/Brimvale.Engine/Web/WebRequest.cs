using System.Net;
using System.Net.Http;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;

namespace Brimvale.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, timed out, or a redirect that was not followed.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status.</summary>
    ProtocolError,
    /// <summary>An answer came but could not be used: larger than the request's limit, or not a picture.</summary>
    DataProcessingError,
}

/// <summary>
/// An HTTP request that runs off the main thread. Yield <see cref="SendWebRequest"/> from a routine: the routine
/// resumes on the main thread once the answer (or the failure) is in, so a slow server never blocks a frame.
///
/// Everything read from the network is bounded: the answer may hold at most <see cref="maxBytes"/> bytes, counted
/// while it arrives (a bigger one is dropped at the limit and the request fails), and redirects are followed only
/// to the same scheme, host and port, at most <see cref="MaxRedirects"/> times. A picture request
/// (<see cref="GetTexture"/>) also decodes its answer on the worker thread; whatever goes wrong, its
/// <see cref="texture"/> is then the placeholder picture.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The answer limit of a request that sets none.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    /// <summary>Redirects followed before the request fails.</summary>
    public const int MaxRedirects = 3;
    const int ReadChunk = 16 * 1024;

    static readonly HttpClient _client = NewClient();
    [KeptOnReset("a setting of the program (SetTimeout), not of one simulation")]
    static TimeSpan _timeout = TimeSpan.FromSeconds(15);

    readonly HttpMethod _method;
    readonly Dictionary<string, string>? _form;
    readonly bool _picture;
    Task? _task;
    volatile bool _done;

    public string url { get; }
    public WebResult result { get; private set; } = WebResult.InProgress;
    /// <summary>HTTP status of the last answer, or 0 when no answer came.</summary>
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public byte[] data { get; private set; } = [];
    public string text => System.Text.Encoding.UTF8.GetString(data);
    public bool isDone => _done;
    /// <summary>The most bytes the answer may hold (set before sending); a bigger answer fails the request.</summary>
    public long maxBytes { get; set; }
    /// <summary>A picture request's picture once done: the decoded download, or the placeholder after any failure.</summary>
    public Texture2D? texture { get; private set; }

    WebRequest(HttpMethod method, string url, Dictionary<string, string>? form, bool picture, long maxBytes)
    {
        _method = method;
        this.url = url;
        _form = form;
        _picture = picture;
        this.maxBytes = maxBytes;
    }

    /// <summary>A form POST (application/x-www-form-urlencoded, values encoded by the client).</summary>
    public static WebRequest Post(string url, Dictionary<string, string> form) => new(HttpMethod.Post, url, form, false, DefaultMaxBytes);

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null, false, DefaultMaxBytes);

    /// <summary>A picture download (PNG or JPEG within the limits of <see cref="PictureDecoder"/>).</summary>
    public static WebRequest GetTexture(string url) => new(HttpMethod.Get, url, null, true, PictureDecoder.MaxBytes);

    /// <summary>Time allowed for one request, answer included (set before sending).</summary>
    public static void SetTimeout(TimeSpan timeout) => _timeout = timeout;

    /// <summary>Time allowed for one request, answer included.</summary>
    public static TimeSpan timeout => _timeout;

    // Redirects are followed here, not by the handler, so each hop can be checked.
    static HttpClient NewClient() =>
        new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Requests this world has sent that have not finished yet (a world reset forgets earlier ones).</summary>
    public static int running { get { lock (_runningGate) return _running; } }
    static int _running;
    [KeptOnReset("tells a request of an earlier world from one of this world, so only this world's are counted")]
    static int _world;
    static readonly object _runningGate = new();
    int _sentInWorld;

    internal static void OnWorldReset()
    {
        lock (_runningGate)
        {
            _world++;
            _running = 0;
        }
    }

    public WebRequestOperation SendWebRequest()
    {
        if (_task == null)
        {
            lock (_runningGate)
            {
                _sentInWorld = _world;
                _running++;
            }
            _task = Task.Run(RunAsync);
        }
        return new WebRequestOperation(this);
    }

    async Task RunAsync()
    {
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            await ExchangeAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            result = WebResult.ConnectionError;
            error = ex is OperationCanceledException ? "Request timeout" : (ex.InnerException?.Message ?? ex.Message);
        }
        finally
        {
            if (_picture && texture == null) texture = PictureDecoder.placeholder;
            _done = true;
            lock (_runningGate)
                if (_sentInWorld == _world) _running--;
        }
    }

    async Task ExchangeAsync(CancellationToken token)
    {
        var target = new Uri(url, UriKind.Absolute);
        var method = _method;
        var form = _form;
        for (int redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(method, target);
            if (form != null) message.Content = new FormUrlEncodedContent(form);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            responseCode = (long)response.StatusCode;

            if (IsRedirect(response.StatusCode) && response.Headers.Location != null)
            {
                var next = new Uri(target, response.Headers.Location);
                if (redirects >= MaxRedirects)
                {
                    Fail(WebResult.ConnectionError, "more than " + MaxRedirects + " redirects");
                    return;
                }
                if (!SameOrigin(target, next))
                {
                    Fail(WebResult.ConnectionError, "redirect to another server refused (" + next.GetLeftPart(UriPartial.Authority) + ")");
                    return;
                }
                // A 303, and a 301 or 302 after a form, continue as a plain GET, as browsers do; 307 and 308 repeat the request.
                if (response.StatusCode == HttpStatusCode.SeeOther
                    || (method == HttpMethod.Post && response.StatusCode is HttpStatusCode.Moved or HttpStatusCode.Found))
                {
                    method = HttpMethod.Get;
                    form = null;
                }
                target = next;
                continue;
            }

            var bytes = await ReadLimitedAsync(response.Content, maxBytes, token).ConfigureAwait(false);
            if (bytes == null)
            {
                Fail(WebResult.DataProcessingError, "answer larger than " + maxBytes + " bytes");
                return;
            }
            data = bytes;
            if (!response.IsSuccessStatusCode)
            {
                Fail(WebResult.ProtocolError, "HTTP/1.1 " + responseCode + " " + response.ReasonPhrase);
                return;
            }
            if (_picture)
            {
                if (!PictureDecoder.TryDecode(bytes, out var picture, out string why))
                {
                    Fail(WebResult.DataProcessingError, why);
                    return;
                }
                picture.name = Path.GetFileName(target.AbsolutePath);
                texture = picture;
            }
            result = WebResult.Success;
            return;
        }
    }

    void Fail(WebResult how, string why)
    {
        result = how;
        error = why;
    }

    static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>The whole answer, or null as soon as it is known to exceed the limit (from its header or while reading).</summary>
    static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long limit, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var collected = new MemoryStream();
        var chunk = new byte[ReadChunk];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return collected.ToArray();
            if (collected.Length + n > limit) return null;
            collected.Write(chunk, 0, n);
        }
    }

    /// <summary>Blocks until done (tools and tests only, never in a frame).</summary>
    public void Wait(TimeSpan max)
    {
        SendWebRequest();
        _task!.Wait(max);
    }

    public void Dispose() { }
}
