/*
 * Runs web requests against scripted servers, well behaved or not, and checks how the client takes
 * or refuses the answer, then tests the picture decoder on its own. Most tests build a request,
 * set maxBytes if needed, and pass it to Send, which blocks until it is done; result, error, data
 * and texture are read after that. Counts of allocated bytes and of bytes sent show that an
 * oversized answer was dropped early and not merely reported as a failure.
 */
using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.Web;
using Brimvale.Game.Platform;
using Answer = Brimvale.Tests.Core.ScriptedHttpServer.Answer;
using WebRequest = Brimvale.Engine.Web.WebRequest;

namespace Brimvale.Tests.Core;

/// <summary>What a web request takes from a hostile server: answer size, redirects, and pictures that are not pictures.</summary>
[Collection("Engine")]
public sealed class WebRequestLimitTests
{
    const long FiftyMegabytes = 50L * 1024 * 1024;

    static WebRequest Send(WebRequest r)
    {
        // Nothing has sent the request before this, so Wait also has to start it; limits must be
        // set before coming here. The 20 s cap turns a hang into a failed assertion.
        r.Wait(TimeSpan.FromSeconds(20));
        Assert.True(r.isDone, "the request did not finish");
        return r;
    }

    /// <summary>A real 8×4 PNG (red left half, blue right half).</summary>
    internal static byte[] SmallPng()
    {
        var px = new byte[8 * 4 * 4];
        // 32 pixels in rows of 8, four bytes each in red, green, blue, alpha order; i % 8 is the
        // column, and green stays 0.
        for (int i = 0; i < 32; i++)
        {
            bool left = i % 8 < 4;
            px[i * 4] = left ? (byte)255 : (byte)0;
            px[i * 4 + 2] = left ? (byte)0 : (byte)255;
            px[i * 4 + 3] = 255;
        }
        return PngWriter.Encode(8, 4, px);
    }

    /// <summary>A real 4×3 JPEG (a red-to-blue gradient).</summary>
    internal static readonly byte[] SmallJpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAADAAQDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAACP/EABoQAAAHAAAAAAAAAAAAAAAAAAABAwUWVZH/xAAVAQEBAAAAAAAAAAAAAAAAAAAFCP/EABsRAAAHAQAAAAAAAAAAAAAAAAABAwYXVZHR/9oADAMBAAIRAxEAPwAHy95sFtIX9FTJq08PoSkp32Kmlwf/2Q==");

    /// <summary>A PNG whose header claims the given size (the pixel data is that of a small picture).</summary>
    internal static byte[] PngClaiming(int width, int height)
    {
        var png = SmallPng();
        // A PNG has an 8-byte signature, then a 4-byte length and the 4-byte name IHDR, so the
        // width starts at byte 16 and the height at 20. The header's checksum is not recomputed,
        // so it belongs to the true 8 by 4 size.
        WriteBigEndian(png, 16, width);
        WriteBigEndian(png, 20, height);
        return png;
    }

    static void WriteBigEndian(byte[] b, int at, int v)
    {
        // Highest byte first: 60000 is written as 00 00 EA 60.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_over_the_limit_fails_while_it_arrives_without_reading_it_all(bool declared)
    {
        // With a declared length the client can refuse from the headers; without one it can only
        // count what arrives.
        using var server = new ScriptedHttpServer(_ => Answer.Huge(FiftyMegabytes, declared));
        // The counter spans the whole process, so the server's allocations are in it too; these
        // stay small because Huge reuses one 64 KiB buffer.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var r = WebRequest.Post(server.baseUrl + "/config", new() { ["appid"] = "brimvale" });
        r.maxBytes = 64 * 1024;
        Send(r);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal(WebResult.DataProcessingError, r.result);
        Assert.Contains("larger than 65536 bytes", r.error);
        // What arrived before the limit is thrown away, not handed over as a short answer.
        Assert.Empty(r.data);
        Assert.True(allocated < 8L * 1024 * 1024, "the client kept " + allocated + " bytes of a 50 MB answer");
        Thread.Sleep(200); // let the server notice the hang-up
        // The bound is loose because the server also counts bytes that sit in socket buffers and
        // that the client has not read.
        Assert.True(server.bodyBytesSent < FiftyMegabytes / 2, "the whole answer was read: " + server.bodyBytesSent + " bytes");
    }

    [Fact]
    public void An_answer_at_the_limit_is_taken()
    {
        using var server = new ScriptedHttpServer(_ => Answer.Text(new string('x', 1000)));
        var r = WebRequest.Get(server.baseUrl + "/");
        r.maxBytes = 1000;
        // Tuple parts are evaluated left to right, so Send finishes before r.data is read.
        Assert.Equal((WebResult.Success, 1000), (Send(r).result, r.data.Length));
    }

    [Fact]
    public void Redirects_are_followed_only_on_the_same_server_and_at_most_three_times()
    {
        using var elsewhere = new ScriptedHttpServer(_ => Answer.Text("elsewhere"));
        // The script needs the server's own address, which exists only after construction. The
        // lambda captures the variable, so the value assigned below is in place when the first
        // request comes.
        ScriptedHttpServer? self = null;
        using var server = new ScriptedHttpServer(req => req.path switch
        {
            "/keep" => Answer.Redirect("/echo", 307),
            "/moved" => Answer.Redirect(self!.baseUrl + "/echo", 302),
            "/away" => Answer.Redirect(elsewhere.baseUrl + "/echo", 307),
            "/loop" => Answer.Redirect("/loop"),
            "/r1" => Answer.Redirect("/r2"),
            "/r2" => Answer.Redirect("/r3"),
            "/r3" => Answer.Redirect("/echo"),
            _ => Answer.Text(req.method + " " + req.body),
        });
        self = server;

        var form = new Dictionary<string, string> { ["appid"] = "brimvale" };
        Assert.Equal("POST appid=brimvale", Send(WebRequest.Post(server.baseUrl + "/keep", form)).text); // 307 repeats the form
        Assert.Equal("GET ", Send(WebRequest.Post(server.baseUrl + "/moved", form)).text); // 302 after a form: a plain GET
        Assert.Equal("GET ", Send(WebRequest.Get(server.baseUrl + "/r1")).text); // three hops are fine

        var away = Send(WebRequest.Post(server.baseUrl + "/away", form));
        Assert.Equal(WebResult.ConnectionError, away.result);
        Assert.Contains("another server", away.error);
        Assert.Empty(elsewhere.requests); // the form never left for the other server

        var loop = Send(WebRequest.Get(server.baseUrl + "/loop"));
        Assert.Equal(WebResult.ConnectionError, loop.result);
        Assert.Equal(4, server.requests.Count(q => q.path == "/loop")); // the request and three redirects
    }

    [Fact]
    public void A_picture_request_decodes_png_and_jpeg_off_the_main_thread()
    {
        using var server = new ScriptedHttpServer(req => req.path.EndsWith(".png")
            ? Answer.Bytes(SmallPng(), type: "image/png")
            : Answer.Bytes(SmallJpeg, type: "image/jpeg"));

        var png = Send(WebRequest.GetTexture(server.baseUrl + "/imgads/game_icon.png"));
        Assert.Equal(WebResult.Success, png.result);
        var t = png.texture!;
        Assert.Equal((8, 4, "game_icon.png"), (t.width, t.height, t.name));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), t.GetPixel(0, 0));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), t.GetPixel(7, 3));

        var jpeg = Send(WebRequest.GetTexture(server.baseUrl + "/imgads/game.jpg"));
        Assert.Equal(WebResult.Success, jpeg.result);
        Assert.Equal((4, 3), (jpeg.texture!.width, jpeg.texture.height));
        // JPEG loses detail, so the colours are checked against a threshold, not for equality.
        Assert.True(jpeg.texture.GetPixel(0, 0).r > 0.6f, "the top of the gradient is red");
        Assert.True(jpeg.texture.GetPixel(3, 2).b > 0.6f, "the bottom of the gradient is blue");
    }

    /// <summary>
    /// Each pair is a kind, matched by the switch in the test, and a part of the expected error.
    /// The "hang-up" kind has no arm of its own and falls to null, which closes the connection.
    /// </summary>
    public static IEnumerable<object[]> BadPictures() => new[]
    {
        new object[] { "html error page", "not a PNG or JPEG" },
        new object[] { "truncated png", "corrupt" },
        new object[] { "60000x60000 header", "60000x60000" },
        new object[] { "50 MB", "larger than" },
        new object[] { "empty body", "empty" },
        new object[] { "hang-up", "" },
        new object[] { "404", "404" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_bad_picture_gives_the_placeholder_and_a_failure(string kind, string errorPart)
    {
        var png = SmallPng();
        // The closing IEND chunk of a PNG is 12 bytes, so cutting 30 also damages what stands
        // before it.
        using var server = new ScriptedHttpServer(_ => kind switch
        {
            "html error page" => Answer.Text("<html><body>Service unavailable</body></html>", 200, "image/jpeg"),
            "truncated png" => Answer.Bytes(png[..(png.Length - 30)]),
            "60000x60000 header" => Answer.Bytes(PngClaiming(60000, 60000)),
            "50 MB" => Answer.Huge(FiftyMegabytes, declareLength: false),
            "empty body" => Answer.Bytes(Array.Empty<byte>()),
            "404" => Answer.Text("missing", 404),
            _ => null,
        });
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var r = Send(WebRequest.GetTexture(server.baseUrl + "/imgads/x.jpg"));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.NotEqual(WebResult.Success, r.result);
        Assert.Contains(errorPart, r.error ?? "");
        Assert.Same(PictureDecoder.placeholder, r.texture);
        // 60000 by 60000 pixels at four bytes each would take 14.4 billion bytes, so this bound
        // fails if the claimed size is allocated before it is checked.
        Assert.True(allocated < 16L * 1024 * 1024, kind + ": " + allocated + " bytes allocated");
    }

    sealed class PictureFetcher : Behaviour
    {
        public WebRequest? request;
        public IEnumerator Fetch(string url)
        {
            request = WebRequest.GetTexture(url);
            yield return request.SendWebRequest();
        }
    }

    [Fact]
    public void Frames_keep_running_while_a_hostile_picture_is_refused()
    {
        var host = new HeadlessHost();
        using var server = new ScriptedHttpServer(_ => Answer.Huge(FiftyMegabytes, declareLength: false));
        var f = new GameObject("f").AddComponent<PictureFetcher>();
        f.StartCoroutine(f.Fetch(server.baseUrl + "/imgads/big.jpg"));
        int frames = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Wait is not called here: frames drive the routine, and the 20 s cap leads to the failed
        // assertion below instead of an endless loop.
        while ((f.request == null || !f.request.isDone) && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            frames++;
        }
        Assert.True(f.request!.isDone, "the picture request did not end");
        Assert.Same(PictureDecoder.placeholder, f.request.texture);
        Assert.True(frames > 1, "frames ran while the answer arrived");
    }

    [Fact]
    public void The_decoder_checks_size_and_signature_before_decoding()
    {
        Assert.True(PictureDecoder.TryDecode(SmallPng(), out var ok, out string why));
        Assert.Equal(8, ok.width);
        // Writing the true size back gives a good picture, so the failures below come from the
        // size and not from the helper.
        Assert.True(PictureDecoder.TryDecode(PngClaiming(8, 4), out _, out _));
        Assert.False(PictureDecoder.TryDecode(PngClaiming(16, 4), out _, out why)); // header and pixels disagree
        Assert.Contains("corrupt", why);
        Assert.False(PictureDecoder.TryDecode(PngClaiming(2049, 4), out var big, out why));
        Assert.Same(PictureDecoder.placeholder, big);
        Assert.Contains("2049x4", why);
        // These bytes have no picture signature either, yet the message is about size, so length
        // is checked first.
        Assert.False(PictureDecoder.TryDecode(new byte[PictureDecoder.MaxBytes + 1], out _, out why));
        Assert.Contains("larger", why);
        Assert.False(PictureDecoder.TryDecode("GIF89a"u8.ToArray(), out _, out why));
        Assert.Contains("not a PNG or JPEG", why);
        // Null is refused like a bad picture, without an exception.
        Assert.False(PictureDecoder.TryDecode(null, out _, out _));
    }
}
