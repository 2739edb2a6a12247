using System.Net;
using System.Net.Sockets;
using Brimvale.Engine.Core;
using Brimvale.Engine.Web;
using WebRequest = Brimvale.Engine.Web.WebRequest;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;
using Brimvale.Tests.Core;

namespace Brimvale.Tests.Ads;

/// <summary>The configuration fetch against the stand-in server over real loopback HTTP, and its fallbacks.</summary>
[Collection("Engine")]
public sealed class ConfigurationFetchTests : IDisposable
{
    /// <summary>
    /// Menu and first interval tell the sources apart: DEFAULT and 99 here, SERVED and 45 in the
    /// served text, and "" and 30 when an empty text was parsed.
    /// </summary>
    const string DefaultText = "sno:0#c#a#u#p:menu:DEFAULT#t:interstitial:99#e#f#b#m#r:no";
    const string ServedText = "sno:5#c#a#u#p:menu:SERVED#t:interstitial:45|video:15#e#f#b#m#r:Yes#banner:Yes";

    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "brimvale-fetch-" + Guid.NewGuid().ToString("N"));
    readonly List<MakerServerHost> _servers = new();

    public ConfigurationFetchTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Servers stop before their folder is deleted, since they read their configuration from
        // it. A folder that cannot be removed is tolerated so that cleanup does not fail a test.
        foreach (var s in _servers) s.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    MakerServerHost Server(string text, int failStatus = 0)
    {
        // The number of servers started so far makes the file name unique within a test:
        // config0.txt, then config1.txt.
        string path = Path.Combine(_dir, "config" + _servers.Count + ".txt");
        File.WriteAllText(path, text);
        var server = new MakerServerHost(new MakerServerOptions { configPath = path, appId = JAds.appId, failStatus = failStatus });
        server.Start();
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// Takes the server choice as a delegate because it must run after the new world exists and
    /// before Build, whose root starts the fetch. The answer arrives from another thread, so
    /// StepUntil mixes frames with short sleeps instead of stepping a fixed number.
    /// </summary>
    static (HeadlessHost host, JAdController controller) Fetch(Action pointAtServer)
    {
        var host = new HeadlessHost();
        AdNetworks.Configure(AdsRig.AlwaysFill());
        pointAtServer();
        AdsRoot.Build(DefaultText);
        var controller = JAdController.instance!;
        Assert.True(host.StepUntil(() => controller.configurationReady), "the fetch did not finish");
        return (host, controller);
    }

    [Fact]
    public void Fetch_from_the_stand_in_parses_the_served_text_and_logs_the_three_lines()
    {
        var server = Server(ServedText);
        var (_, controller) = Fetch(() => JAds.UseServer(server.baseUrl));
        var helper = controller.adsHelper!;
        Assert.Equal(5, helper.sno);
        Assert.Equal("SERVED", helper.adsPages.menu);
        Assert.Equal((45, 15), (helper.adsTiming.interstitial, helper.adsTiming.video));
        Assert.True(helper.showBanner);

        Assert.Equal(1, Log.Count(server.baseUrl + JAds.ConfigurationPath));
        Assert.Equal(1, Log.Count(server.baseUrl + JAds.ImageFolderPath));
        Assert.Equal(1, Log.Count(JAds.appId));
        Assert.Equal(1, Log.Count(ServedText + " (" + ServedText.Length + " characters)"));
        Assert.Equal(server.baseUrl + JAds.ImageFolderPath, controller.imagePathUrl);
        Assert.True(controller.previousTime > 0f); // the arrival, some frames after the start
        Assert.Equal(1, server.configurationRequestCount);
        Assert.NotNull(JGoogleAds.instance); // the device qualifies: the networks are on
    }

    [Fact]
    public void A_server_answering_500_leaves_the_default_text()
    {
        // The file behind the server holds a valid text, so the status alone has to cause the
        // fallback, and the refused text must not reach the log.
        var server = Server(ServedText, failStatus: 500);
        var (_, controller) = Fetch(() => JAds.UseServer(server.baseUrl));
        Assert.Equal("DEFAULT", controller.adsHelper!.adsPages.menu);
        Assert.Equal(99, controller.adsHelper.adsTiming.interstitial);
        Assert.True(Log.Contains("500", LogLevel.Warning));
        Assert.False(Log.Contains(ServedText));
    }

    [Fact]
    public void A_port_where_nothing_listens_leaves_the_default_text()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves a port
        // number where a connection should be refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var (_, controller) = Fetch(() => JAds.UseServer("http://127.0.0.1:" + port));
        Assert.Equal("DEFAULT", controller.adsHelper!.adsPages.menu);
        Assert.Contains(Log.entries, e => e.level == LogLevel.Warning);
        Assert.True(Log.Contains("using the default ad configuration"));
    }

    [Fact]
    public void An_empty_200_body_parses_the_empty_text_not_the_default()
    {
        // An empty body with status 200 counts as a successful answer. It therefore gives the
        // parser's empty-text results, an empty menu and 30, not DEFAULT and 99.
        var server = Server("");
        var (_, controller) = Fetch(() => JAds.UseServer(server.baseUrl));
        var helper = controller.adsHelper!;
        Assert.Equal("", helper.adsPages.menu);
        Assert.Equal(30, helper.adsTiming.interstitial);
        Assert.False(helper.showRate);
        Assert.Single(helper.moreGameList);
    }

    [Fact]
    public void A_hostile_answer_leaves_the_default_text_and_the_game_running()
    {
        long fifty = 50L * 1024 * 1024;
        // This server would hand out a perfectly good configuration, so if the redirect were
        // followed, the menu would read SERVED and a request would be recorded here.
        using var elsewhere = new ScriptedHttpServer(_ => ScriptedHttpServer.Answer.Text(ServedText));
        // The prefix in the base URL selects the answer, because the game appends its
        // configuration path to it. The two huge answers differ in whether the length is
        // announced, so a limit on the declared size alone would not be enough.
        using var server = new ScriptedHttpServer(req => req.path switch
        {
            "/huge" + JAds.ConfigurationPath => ScriptedHttpServer.Answer.Huge(fifty, declareLength: false),
            "/declared" + JAds.ConfigurationPath => ScriptedHttpServer.Answer.Huge(fifty, declareLength: true),
            "/away" + JAds.ConfigurationPath => ScriptedHttpServer.Answer.Redirect(elsewhere.baseUrl + JAds.ConfigurationPath, 307),
            _ => ScriptedHttpServer.Answer.Text("", 404),
        });
        foreach (var prefix in new[] { "/huge", "/declared", "/away" })
        {
            var (host, controller) = Fetch(() => JAds.UseServer(server.baseUrl + prefix));
            Assert.Equal("DEFAULT", controller.adsHelper!.adsPages.menu);
            Assert.True(Log.Contains("using the default ad configuration"), prefix);
            Assert.All(Log.entries, e => Assert.True(e.message.Length < 1000, prefix + ": a long log line"));
            host.Step(10); // and the game carries on
        }
        Assert.Empty(elsewhere.requests); // the form was not posted to another server
        // The counter covers both huge answers together, so staying under 50 MB means that neither
        // body was sent in full.
        Assert.True(server.bodyBytesSent < fifty, "a 50 MB answer was read to its end");
    }

    [Fact]
    public void A_same_server_redirect_is_followed_and_a_long_answer_is_logged_by_its_start()
    {
        // The served text has twelve sections, so the z's form a thirteenth. It is neither "Yes"
        // nor "yes", so it only leaves a switch off and the rest parses as usual.
        string longText = ServedText + "#" + new string('z', 5000);
        // Status 307 requires the method and body to be repeated. The new path checks the posted
        // form, and a lost form would be answered with "wrong form", which would not give the menu
        // SERVED.
        using var server = new ScriptedHttpServer(req => req.path == "/old" + JAds.ConfigurationPath
            ? ScriptedHttpServer.Answer.Redirect("/new" + JAds.ConfigurationPath, 307)
            : ScriptedHttpServer.Answer.Text(req.body == "appid=" + JAds.appId ? longText : "wrong form"));
        var (_, controller) = Fetch(() => JAds.UseServer(server.baseUrl + "/old"));
        Assert.Equal("SERVED", controller.adsHelper!.adsPages.menu);
        // Of the 5078 characters only the first 200 are logged: 78 up to and including the last
        // "#", then 122 z's. A run of 201 z's could come only from a longer excerpt.
        Assert.Equal(1, Log.Count(longText.Substring(0, 200) + "... (" + longText.Length + " characters)"));
        Assert.False(Log.Contains(new string('z', 201)));
    }

    [Fact]
    public void Without_a_server_the_default_text_is_parsed_with_its_log_line()
    {
        // The "none" mode clears the server address, so no request is made and the default text is
        // parsed straight away.
        var (_, controller) = Fetch(() => AdsRoot.ConnectMakerServer("none", "unused"));
        Assert.Equal("", JAds.xmlUrlAndroid);
        Assert.Equal("DEFAULT", controller.adsHelper!.adsPages.menu);
        Assert.True(Log.Contains("using the default ad configuration", LogLevel.Warning));
    }

    [Fact]
    public void The_game_built_from_content_fetches_from_its_in_process_stand_in()
    {
        var host = new HeadlessHost();
        // The content path is static and outlives this test, so it is put back in the finally
        // block even when an assertion fails.
        string saved = Application.contentPath;
        try
        {
            Application.contentPath = AdsRig.ContentPath();
            new GameObject("boot").AddComponent<AdsBootstrap>();
            new GameObject("boot2").AddComponent<AdsBootstrap>(); // a second scene object finds the root there
            Assert.Single(World.persistentScene.roots, r => r.name == AdsRoot.RootName);
            var controller = JAdController.instance!;
            Assert.True(host.StepUntil(() => controller.configurationReady));
            Assert.NotNull(AdsRoot.localServer);
            Assert.StartsWith("http://127.0.0.1:", JAds.xmlUrlAndroid);
            Assert.Equal(1, controller.adsHelper!.sno);
            Assert.Equal("brimvale", JAds.appId);
            Assert.Equal(38, JAds.googleAndroidAppId.Length);
            // The default text's log line must be missing, which shows that the values came
            // through the local server and not from the fallback.
            Assert.False(Log.Contains("using the default ad configuration"));
        }
        finally { Application.contentPath = saved; }
    }
}

/// <summary>The stand-in server's answers to requests other than the game's configuration fetch.</summary>
[Collection("Engine")]
public sealed class MakerServerHostTests : IDisposable
{
    /// <summary>
    /// GetTempFileName also creates the file, so the path is reserved until the constructor writes
    /// the text into it.
    /// </summary>
    readonly string _config = Path.GetTempFileName();
    readonly MakerServerHost _server;

    public MakerServerHostTests()
    {
        File.WriteAllText(_config, "sno:1#line\n");
        _server = new MakerServerHost(new MakerServerOptions { configPath = _config, appId = "brimvale" });
        // Names in this list are answered with 404, although a picture would otherwise be
        // generated for them.
        _server.options.missingPictures.Add("korvane.skyconvoyfeature.jpg");
        _server.Start();
    }

    public void Dispose()
    {
        _server.Dispose();
        File.Delete(_config);
    }

    /// <summary>
    /// Blocks the test thread for up to ten seconds, as no host is stepping frames here. Checking
    /// isDone makes a timeout fail at once instead of letting later checks read an unfinished
    /// answer.
    /// </summary>
    static WebRequest Send(WebRequest r)
    {
        r.Wait(TimeSpan.FromSeconds(10));
        Assert.True(r.isDone);
        return r;
    }

    string Url(string path) => _server.baseUrl + path;

    [Fact]
    public void Answers_the_game_and_nobody_else()
    {
        // Each request after this one changes a single thing: a wrong app id gives 403, a missing
        // appid field 400, GET instead of POST 405, and another path 404.
        var ok = Send(WebRequest.Post(Url(JAds.ConfigurationPath), new() { ["appid"] = "brimvale" }));
        Assert.Equal((WebResult.Success, 200L), (ok.result, ok.responseCode));
        Assert.Equal("sno:1#line", ok.text); // the file's final line break is not part of the text

        Assert.Equal(403, Send(WebRequest.Post(Url(JAds.ConfigurationPath), new() { ["appid"] = "other" })).responseCode);
        Assert.Equal(400, Send(WebRequest.Post(Url(JAds.ConfigurationPath), new() { ["app"] = "brimvale" })).responseCode);
        Assert.Equal(405, Send(WebRequest.Get(Url(JAds.ConfigurationPath))).responseCode);
        Assert.Equal(404, Send(WebRequest.Post(Url("/selectgamecontroller.php"), new() { ["appid"] = "brimvale" })).responseCode);
        Assert.Equal(404, Send(WebRequest.Get(Url("/"))).responseCode);
    }

    [Fact]
    public void Serves_generated_pictures_and_answers_missing_or_odd_names_with_404()
    {
        var pic = Send(WebRequest.Get(Url(JAds.ImageFolderPath + "korvane.skyconvoy_icon.jpg")));
        Assert.Equal(200, pic.responseCode);
        // The requested name ends in .jpg, but the generated data is a PNG, recognised by the
        // first four bytes of its signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, pic.data[..4]);
        // The width follows 8 signature bytes, 4 length bytes and 4 type bytes, so it starts at
        // byte 16. It is big-endian: 0, 0, 1, 0 gives 256.
        Assert.Equal(256, (pic.data[16] << 24) | (pic.data[17] << 16) | (pic.data[18] << 8) | pic.data[19]); // IHDR width

        Assert.Equal(404, Send(WebRequest.Get(Url(JAds.ImageFolderPath + "korvane.skyconvoyfeature.jpg"))).responseCode);
        // The encoded slash keeps "..%2Fsecret.jpg" a single path segment in the request, so the
        // odd name reaches the server instead of being folded away by the client.
        Assert.Equal(404, Send(WebRequest.Get(Url(JAds.ImageFolderPath + "..%2Fsecret.jpg"))).responseCode);
        Assert.Equal(404, Send(WebRequest.Get(Url(JAds.ImageFolderPath + "notes.txt"))).responseCode);
    }

    [Fact]
    public void A_missing_configuration_file_is_a_server_error()
    {
        // The server is already running, so a 500 here means the file is looked up on request and
        // not only at start. Dispose deletes the path again, which File.Delete accepts for a
        // missing file.
        File.Delete(_config);
        var r = Send(WebRequest.Post(Url(JAds.ConfigurationPath), new() { ["appid"] = "brimvale" }));
        Assert.Equal((WebResult.ProtocolError, 500L), (r.result, r.responseCode));
    }

    [Fact]
    public void A_garbled_request_gets_400_and_the_server_keeps_serving()
    {
        // A raw socket is needed because WebRequest sends only well-formed requests. The blank
        // line ends the header, so the server can answer without waiting for more.
        using (var raw = new TcpClient())
        {
            raw.Connect(IPAddress.Loopback, _server.port);
            var s = raw.GetStream();
            s.Write("NONSENSE\r\n\r\n"u8);
            var buffer = new byte[64];
            int n = s.Read(buffer, 0, buffer.Length);
            Assert.StartsWith("HTTP/1.1 400", System.Text.Encoding.ASCII.GetString(buffer, 0, n));
        }
        // A proper request on a new connection must still succeed, which shows that the garbled
        // one did not end the server's accept loop.
        Assert.Equal(200, Send(WebRequest.Post(Url(JAds.ConfigurationPath), new() { ["appid"] = "brimvale" })).responseCode);
    }
}
