using System.Net.Http;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Web;

public enum WebResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>
/// An HTTP request that runs off the main thread. Yield <see cref="SendWebRequest"/> from a routine: the routine
/// resumes on the main thread once the answer (or the failure) is in, so a slow server never blocks a frame.
/// </summary>
public sealed class WebRequest : IDisposable
{
    static HttpClient _client = NewClient(TimeSpan.FromSeconds(15));

    readonly HttpMethod _method;
    readonly Dictionary<string, string>? _form;
    Task? _task;
    volatile bool _done;

    public string url { get; }
    public WebResult result { get; private set; } = WebResult.InProgress;
    /// <summary>HTTP status, or 0 when no answer came.</summary>
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public byte[] data { get; private set; } = [];
    public string text => System.Text.Encoding.UTF8.GetString(data);
    public bool isDone => _done;

    WebRequest(HttpMethod method, string url, Dictionary<string, string>? form)
    {
        _method = method;
        this.url = url;
        _form = form;
    }

    /// <summary>A form POST (application/x-www-form-urlencoded, values encoded by the client).</summary>
    public static WebRequest Post(string url, Dictionary<string, string> form) => new(HttpMethod.Post, url, form);

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>Time allowed for one request (set before sending).</summary>
    public static void SetTimeout(TimeSpan timeout) => _client = NewClient(timeout);

    static HttpClient NewClient(TimeSpan timeout) => new(new SocketsHttpHandler { UseProxy = false }) { Timeout = timeout };

    public WebRequestOperation SendWebRequest()
    {
        _task ??= Task.Run(RunAsync);
        return new WebRequestOperation(this);
    }

    async Task RunAsync()
    {
        try
        {
            using var message = new HttpRequestMessage(_method, url);
            if (_form != null) message.Content = new FormUrlEncodedContent(_form);
            using var response = await _client.SendAsync(message).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            responseCode = (long)response.StatusCode;
            data = bytes;
            if (response.IsSuccessStatusCode) result = WebResult.Success;
            else
            {
                result = WebResult.ProtocolError;
                error = "HTTP/1.1 " + responseCode + " " + response.ReasonPhrase;
            }
        }
        catch (Exception ex)
        {
            result = WebResult.ConnectionError;
            error = ex is TaskCanceledException ? "Request timeout" : (ex.InnerException?.Message ?? ex.Message);
        }
        finally { _done = true; }
    }

    /// <summary>Blocks until done (tools and tests only, never in a frame).</summary>
    public void Wait(TimeSpan max)
    {
        SendWebRequest();
        _task!.Wait(max);
    }

    public void Dispose() { }
}
