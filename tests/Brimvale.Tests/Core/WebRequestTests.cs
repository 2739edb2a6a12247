/*
 * Tests the engine's web requests against real sockets on loopback. One test runs a slow POST
 * inside a coroutine while it steps frames by hand; the other waits on an error status and then on
 * a refused connection. Serve plays the server on a background task, and the tests await that task
 * at the end so that an exception in it fails them. Fetcher carries the coroutine and leaves what
 * it saw in public fields for the test to read.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brimvale.Engine.Core;
using Brimvale.Engine.Web;
using WebRequest = Brimvale.Engine.Web.WebRequest;

namespace Brimvale.Tests.Core;

[Collection("Engine")]
public class WebRequestTests
{
    /// <summary>Answers every request on loopback with a fixed status and body, after an optional delay.</summary>
    static (int port, Task server) Serve(int status, string body, int delayMs, int requests)
    {
        // Port 0 lets the system pick a free port, which can be read back once Start has run. The
        // listener is already open when this method returns, so a client may connect before the
        // accept loop gets going.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var task = Task.Run(async () =>
        {
            try
            {
                for (int i = 0; i < requests; i++)
                {
                    using var client = await listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    var buffer = new byte[8192];
                    var text = new StringBuilder();
                    // TCP may deliver the request head in pieces, so reads are gathered until the
                    // blank line that ends it. A read of 0 bytes means the client closed its side.
                    while (!text.ToString().Contains("\r\n\r\n"))
                    {
                        int n = await stream.ReadAsync(buffer);
                        if (n == 0) break;
                        text.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    await Task.Delay(delayMs);
                    // Content-Length counts bytes, not characters, so the body is encoded before
                    // the head is written.
                    var bytes = Encoding.UTF8.GetBytes(body);
                    var head = $"HTTP/1.1 {status} X\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(bytes);
                }
            }
            finally { listener.Stop(); }
        });
        return (port, task);
    }

    sealed class Fetcher : Behaviour
    {
        public string? text;
        public WebResult result;
        public int resumedOnThread;
        public IEnumerator Fetch(string url)
        {
            var req = WebRequest.Post(url, new Dictionary<string, string> { ["appid"] = "a b&c" });
            yield return req.SendWebRequest();
            resumedOnThread = Environment.CurrentManagedThreadId;
            result = req.result;
            // Set last because the test polls this field as its sign of completion; result and the
            // thread id are filled by then.
            text = req.text;
        }
    }

    [Fact]
    public async Task ARoutineWaitsForASlowRequestWithoutBlockingFrames()
    {
        var host = new HeadlessHost();
        var (port, server) = Serve(200, "hello", 300, 1);
        var f = new GameObject("f").AddComponent<Fetcher>();
        f.StartCoroutine(f.Fetch($"http://127.0.0.1:{port}/x"));
        int frames = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The server holds its answer for 300 ms and a frame sleeps about 5 ms, so a request that
        // blocked Step would leave the frame count near 1.
        while (f.text == null && sw.Elapsed < TimeSpan.FromSeconds(10)) { host.Step(); frames++; Thread.Sleep(5); }
        Assert.Equal("hello", f.text);
        Assert.Equal(WebResult.Success, f.result);
        Assert.True(frames > 5, "frames kept running while the server was slow");
        // No await comes before this line, so the current thread is still the one that called
        // Step.
        Assert.Equal(Environment.CurrentManagedThreadId, f.resumedOnThread);
        await server.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task ErrorStatusAndRefusedConnectionAreReported()
    {
        var (port, server) = Serve(500, "oops", 0, 1);
        var bad = WebRequest.Get($"http://127.0.0.1:{port}/");
        bad.Wait(TimeSpan.FromSeconds(10));
        Assert.Equal(WebResult.ProtocolError, bad.result);
        Assert.Equal(500, bad.responseCode);
        await server.WaitAsync(TimeSpan.FromSeconds(5));

        // Binding a port and releasing it gives a number on which nothing should be listening, so
        // the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var refused = WebRequest.Get($"http://127.0.0.1:{closedPort}/");
        refused.Wait(TimeSpan.FromSeconds(10));
        Assert.Equal(WebResult.ConnectionError, refused.result);
        Assert.Equal(0, refused.responseCode);
        Assert.False(string.IsNullOrEmpty(refused.error));
    }
}
