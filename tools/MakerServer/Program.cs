/*
 * Turns the command line into a MakerServerOptions, starts a MakerServerHost with it and then
 * keeps the process alive until Ctrl+C. Options are all parsed before anything listens, so a bad
 * one ends the run with exit code 2 and no port opened. A failure to listen gives 1; the help text
 * and a normal stop give 0. After the start, the main thread only waits, and the host is disposed
 * as Main returns.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;

namespace Brimvale.Tools.MakerServer;

/// <summary>Runs the stand-in of the maker's configuration and picture server on its own, on 127.0.0.1.</summary>
public static class Program
{
    const string Usage =
        "usage: MakerServer [--port N] [--config FILE] [--appid WORD] [--fail-status CODE] [--missing NAME[,NAME...]] [--delay-ms N] [--quiet]\n" +
        "  --port N           port on 127.0.0.1 (default 8088; 0 picks a free one)\n" +
        "  --config FILE      configuration text served to the game (default content/ads/config.txt)\n" +
        "  --appid WORD       the \"appid\" the game must send (default brimvale)\n" +
        "  --fail-status CODE answer every request with this HTTP status (to try the game's fallbacks)\n" +
        "  --missing NAMES    picture file names answered with 404 (to try the pictures' second addresses)\n" +
        "  --delay-ms N       each answer waits N milliseconds (to try the game on a slow network)\n" +
        "  --quiet            no line per request\n";

    public static int Main(string[] args)
    {
        // Only the port and request logging are set here; an option left out keeps the default of
        // MakerServerOptions.
        var options = new MakerServerOptions { port = 8088, logRequests = true };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i on to the option's value, or returns null at the end of the line, which
            // fails the guard that asked. A guard that rejects its value has already moved i, so
            // the error text uses the saved a: "--port 70000" reaches default and is reported as
            // '--port'.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--port" when int.TryParse(Next(), out int port) && port >= 0 && port <= 65535: options.port = port; break;
                case "--config" when Next() is { } path: options.configPath = path; break;
                case "--appid" when Next() is { } id: options.appId = id; break;
                case "--fail-status" when int.TryParse(Next(), out int code) && code >= 100 && code <= 599: options.failStatus = code; break;
                case "--missing" when Next() is { } names:
                    // Repeated options add up, and empty names are dropped: "a.jpg,,b.jpg" adds
                    // two.
                    foreach (var n in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) options.missingPictures.Add(n);
                    break;
                case "--delay-ms" when int.TryParse(Next(), out int ms) && ms >= 0 && ms <= 60_000: options.answerDelay = TimeSpan.FromMilliseconds(ms); break;
                case "--quiet": options.logRequests = false; break;
                case "--help" or "-h": Console.Write(Usage); return 0;
                default:
                    Console.Error.WriteLine("MakerServer: bad or incomplete option '" + a + "'");
                    Console.Error.Write(Usage);
                    return 2;
            }
        }
        // A missing file only warns, so the server can be started before the configuration is
        // written.
        if (!File.Exists(options.configPath))
            Log.Warning("MakerServer: " + options.configPath + " does not exist yet; configuration requests get 500 until it does");

        using var server = new MakerServerHost(options);
        try { server.Start(); }
        catch (System.Net.Sockets.SocketException ex)
        {
            Console.Error.WriteLine("MakerServer: cannot listen on 127.0.0.1:" + options.port + ": " + ex.Message);
            return 1;
        }
        // The address comes from the started server because port 0 gets its real number only on
        // listening.
        Console.WriteLine("MakerServer listening on " + server.baseUrl);
        Console.WriteLine("  configuration: POST " + server.baseUrl + JAds.ConfigurationPath + " (appid=" + options.appId + ") <- " + options.configPath);
        Console.WriteLine("  pictures:      GET  " + server.baseUrl + JAds.ImageFolderPath + "<name>.jpg");
        Console.WriteLine("Start the game with: --maker-server " + server.baseUrl + "   (Ctrl+C stops)");

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, before Main could wake,
            // dispose the server and return 0.
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
