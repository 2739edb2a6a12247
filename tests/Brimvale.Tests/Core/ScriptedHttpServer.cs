/*
 * Serves HTTP on a loopback port, with each answer made by the function a test passes in. The
 * constructor starts listening and launches AcceptLoop, which hands each connection to its own
 * Serve task; that reads one request, records it, asks the script, then writes the head and lets
 * the answer write its body through a CountingStream. These tasks run on pool threads beside the
 * test, so the request list is guarded by a lock and the byte count by Interlocked.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brimvale.Tests.Core;

/// <summary>
/// A loopback HTTP server whose answers a test scripts, hostile ones included: any status and headers, bodies
/// streamed in pieces (so 50 MB costs the test nothing), lies in Content-Length, connections closed without a
/// word. One request per connection. It counts the body bytes it managed to send, so a test can tell whether the
/// client stopped reading.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    public sealed record Request(string method, string path, string body);

    /// <summary>What to answer: null closes the connection without a word.</summary>
    public sealed class Answer
    {
        public int status = 200;
        public readonly List<(string name, string value)> headers = new();
        /// <summary>Body length to declare; null leaves Content-Length out (the body ends with the connection).</summary>
        public long? contentLength;
        /// <summary>
        /// Writes nothing unless replaced, so setting contentLength alone declares a body that is
        /// not sent.
        /// </summary>
        public Func<Stream, CancellationToken, Task> writeBody = (_, _) => Task.CompletedTask;

        public static Answer Bytes(byte[] body, int status = 200, string type = "application/octet-stream") => new()
        {
            status = status,
            contentLength = body.Length,
            headers = { ("Content-Type", type) },
            writeBody = (s, t) => s.WriteAsync(body, t).AsTask(),
        };

        public static Answer Text(string body, int status = 200, string type = "text/plain") =>
            Bytes(Encoding.UTF8.GetBytes(body), status, type);

        public static Answer Redirect(string location, int status = 302) => new()
        {
            status = status,
            contentLength = 0,
            headers = { ("Location", location) },
        };

        /// <summary>A body of the given size sent in 64 KiB pieces; declared up front only when asked.</summary>
        public static Answer Huge(long bytes, bool declareLength) => new()
        {
            contentLength = declareLength ? bytes : null,
            writeBody = async (s, t) =>
            {
                var piece = new byte[64 * 1024];
                Array.Fill(piece, (byte)'A');
                // The last piece is cut to what is left: for 100,000 bytes the writes are 65,536
                // and 34,464. One buffer serves the whole body, so a larger body costs no more
                // memory.
                for (long sent = 0; sent < bytes; sent += piece.Length)
                    await s.WriteAsync(piece.AsMemory(0, (int)Math.Min(piece.Length, bytes - sent)), t);
            },
        };
    }

    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Called from Serve on pool threads, possibly for several connections at once, so whatever it
    /// captures must stand that.
    /// </summary>
    readonly Func<Request, Answer?> _script;
    readonly List<Request> _requests = new();
    long _bodyBytesSent;

    public ScriptedHttpServer(Func<Request, Answer?> script)
    {
        _script = script;
        // Port 0 lets the system pick a free port, so servers can run side by side; the number is
        // known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int port { get; }
    public string baseUrl => "http://127.0.0.1:" + port;
    public long bodyBytesSent => Interlocked.Read(ref _bodyBytesSent);

    public IReadOnlyList<Request> requests
    {
        // A copy, so a test can enumerate it while Serve adds more. A request is recorded before
        // its answer is written, so a client holding an answer finds its request here.
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which ends the
            // loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                lock (_requests) _requests.Add(request);
                var answer = _script(request);
                // Leaving here disposes the client, which closes the connection before any status
                // line.
                if (answer == null) return;
                var head = new StringBuilder("HTTP/1.1 " + answer.status + " Scripted\r\n");
                foreach (var (name, value) in answer.headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
                if (answer.contentLength is long n) head.Append("Content-Length: ").Append(n).Append("\r\n");
                head.Append("Connection: close\r\n\r\n");
                // The head goes straight to the socket, so bodyBytesSent covers the body alone.
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await answer.writeBody(new CountingStream(stream, this), _stop.Token);
            }
            catch (Exception) { } // the client hung up: that is what the limits are for
        }
    }

    static async Task<Request> ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        // One byte at a time, so nothing past the blank line is swallowed and the body starts at
        // the next read.
        var one = new byte[1];
        while (!EndsWithBlankLine(bytes) && await stream.ReadAsync(one) == 1) bytes.Add(one[0]);
        string head = Encoding.ASCII.GetString(bytes.ToArray());
        string[] lines = head.Split("\r\n");
        string[] first = lines[0].Split(' ');
        int length = 0;
        // Without this header the length stays 0 and no body is read. The name with its colon is
        // 15 characters, so "Content-Length: 14" leaves 14.
        foreach (var line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line.Substring(15).Trim());
        var body = new byte[length];
        // A read may bring fewer bytes than asked for, hence the loop; 0 means the client closed,
        // and the rest of the array stays zero.
        for (int got = 0; got < length;)
        {
            int n = await stream.ReadAsync(body.AsMemory(got));
            if (n == 0) break;
            got += n;
        }
        return new Request(first[0], first.Length > 1 ? first[1] : "", Encoding.UTF8.GetString(body));
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    sealed class CountingStream(Stream inner, ScriptedHttpServer owner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count);
            Interlocked.Add(ref owner._bodyBytesSent, count);
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default)
        {
            // Counted after the write returns, so a failed write adds nothing. The socket may
            // still be buffering these bytes, so the count can run ahead of what the client has
            // read.
            await inner.WriteAsync(buffer, token);
            Interlocked.Add(ref owner._bodyBytesSent, buffer.Length);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken token) =>
            WriteAsync(buffer.AsMemory(offset, count), token).AsTask();
    }
}
