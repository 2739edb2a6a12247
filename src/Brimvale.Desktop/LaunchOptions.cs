using System.Globalization;

namespace Brimvale.Desktop;

/// <summary>
/// The desktop program's command line. Every option has the form "--name value" (or "--name=value") or is a
/// bare switch; an unknown option, a missing value or a value out of range is an error the program reports
/// with exit code 2. <see cref="current"/> holds the options of the running program.
/// </summary>
public sealed class LaunchOptions
{
    public const int DefaultFrameLimit = 600; // a headless run with neither --frames nor --seconds still ends
    /// <summary>An autoplay run ends with its mission; this only stops one whose mission never ends (15 minutes at 60 fps).</summary>
    public const int DefaultAutoplayFrameLimit = 15 * 60 * 60;

    public string? scene;
    public string? dataDir;
    public bool resetProgress;
    public bool headless;
    public int? frames;
    public double? seconds;
    /// <summary>Step of a headless frame, seconds.</summary>
    public double dt = 1.0 / 60.0;
    public bool autoplay;
    public string? screenshot;
    /// <summary>Game time (unscaled seconds) at which the screenshot is taken; null: at exit.</summary>
    public double? screenshotAt;
    /// <summary>The player holds the aim button over the second before the screenshot (to picture the aimed gun).</summary>
    public bool screenshotAim;
    public int? seed;
    /// <summary>Folder the mission pictures are rendered into; null for a normal run.</summary>
    public string? missionPictures;
    /// <summary>Null: the built-in local stand-in server; "none": no server; else a base URL.</summary>
    public string? makerServer;
    public int width = 1280;
    public int height = 720;
    public bool fullscreen;
    public bool help;
    public bool version;
    /// <summary>Stop with a deliberate error once the first scene is up (to check the crash report).</summary>
    public bool crash;
    /// <summary>Fail the run (exit 1) when game code the engine called threw, even though the engine carried on.</summary>
    public bool strict;
    /// <summary>Record the run (header, every frame's input record, devices and bot presses, the summary) into this file.</summary>
    public string? record;
    /// <summary>Play back the run recorded in this file instead of the devices and the bot.</summary>
    public string? replay;

    /// <summary>The options the running program was started with.</summary>
    public static LaunchOptions current { get; set; } = new();

    /// <summary>True when the run ends with the one-line JSON summary (headless or autoplay).</summary>
    public bool printsSummary => headless || autoplay || record != null || replay != null;

    /// <summary>
    /// Frames a run may last: --frames, and for a headless run also --seconds (its frames are steps of --dt) or the
    /// default limit (a longer one for autoplay, which ends with its mission). A window counts --seconds on its own
    /// clock instead, as its frames vary in length.
    /// </summary>
    public long frameLimit
    {
        get
        {
            long limit = long.MaxValue;
            if (frames.HasValue) limit = frames.Value;
            if (seconds.HasValue && headless) limit = Math.Min(limit, (long)Math.Ceiling(seconds.Value / dt - 1e-6));
            if (limit == long.MaxValue && headless) limit = autoplay ? DefaultAutoplayFrameLimit : DefaultFrameLimit;
            return Math.Max(1, limit);
        }
    }

    public const string Usage =
        "usage: Brimvale.Desktop [options]\n" +
        "  --scene NAME              start in this scene instead of the first one\n" +
        "  --data-dir DIR            where the preference store and the log live\n" +
        "  --reset-progress          start from an empty preference store\n" +
        "  --headless                no window, no audio device; the same simulation\n" +
        "  --frames N                stop after N frames\n" +
        "  --seconds S               stop after S seconds of game time\n" +
        "  --dt S                    headless frame step in seconds (default 1/60)\n" +
        "  --autoplay                a bot plays the mission through the real input record\n" +
        "  --screenshot FILE         write a PNG of the window (at --screenshot-at S, default at exit)\n" +
        "  --screenshot-at S         game time of the screenshot in seconds\n" +
        "  --screenshot-aim          hold the aim button over the second before the screenshot\n" +
        "  --seed N                  seed every random source, for repeatable runs\n" +
        "  --mission-pictures DIR    render each mission's picture (or --scene's) into DIR and exit\n" +
        "  --maker-server URL|none   the configuration and picture server (default: built-in local stand-in)\n" +
        "  --width W --height H      window size (default 1280x720)\n" +
        "  --fullscreen              start in full screen (F11 toggles)\n" +
        "  --version                 print the version\n" +
        "  --crash                   stop with a deliberate error (checks the crash report)\n" +
        "  --strict                  exit with 1 when a component hook, routine or handler threw\n" +
        "  --record FILE             record the run (with --scene) into FILE, to be played back with --replay\n" +
        "  --replay FILE             play back a recorded run (headless or in the window); the scene, seed and\n" +
        "                            options come from FILE, and a run that goes differently ends with exit code 1\n" +
        "  --help                    print this text";

    /// <summary>Parses the arguments; null with a one-line <paramref name="error"/> when they are not valid.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help":
                case "-h":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.help = true;
                    break;
                case "--version":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.version = true;
                    break;
                case "--crash":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.crash = true;
                    break;
                case "--strict":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.strict = true;
                    break;
                case "--screenshot-aim":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.screenshotAim = true;
                    break;
                case "--reset-progress":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.resetProgress = true;
                    break;
                case "--headless":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.headless = true;
                    break;
                case "--autoplay":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.autoplay = true;
                    break;
                case "--fullscreen":
                    if (!NoValue(name, inlineValue, out error)) return null;
                    o.fullscreen = true;
                    break;
                case "--scene":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (v.Trim().Length == 0) return Fail("--scene needs a scene name", out error);
                    o.scene = v.Trim();
                    break;
                }
                case "--data-dir":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (v.Trim().Length == 0) return Fail("--data-dir needs a folder", out error);
                    o.dataDir = v;
                    break;
                }
                case "--screenshot":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (v.Trim().Length == 0) return Fail("--screenshot needs a file name", out error);
                    o.screenshot = v;
                    break;
                }
                case "--record":
                case "--replay":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (v.Trim().Length == 0) return Fail(name + " needs a file name", out error);
                    if (name == "--record") o.record = v; else o.replay = v;
                    break;
                }
                case "--mission-pictures":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (v.Trim().Length == 0) return Fail("--mission-pictures needs a folder", out error);
                    o.missionPictures = v;
                    break;
                }
                case "--maker-server":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (string.Equals(v, "none", StringComparison.OrdinalIgnoreCase)) o.makerServer = "none";
                    else if (Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                        o.makerServer = v.TrimEnd('/');
                    else return Fail("--maker-server needs an http:// or https:// URL or 'none', not '" + v + "'", out error);
                    break;
                }
                case "--frames":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail("--frames needs a whole number of at least 1, not '" + v + "'", out error);
                    o.frames = n;
                    break;
                }
                case "--seconds":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (!TryPositive(v, out double s)) return Fail("--seconds needs a number of seconds above 0, not '" + v + "'", out error);
                    o.seconds = s;
                    break;
                }
                case "--dt":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (!TryPositive(v, out double s) || s > 1.0) return Fail("--dt needs a step above 0 and at most 1 second, not '" + v + "'", out error);
                    o.dt = s;
                    break;
                }
                case "--screenshot-at":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0)
                        return Fail("--screenshot-at needs a time in seconds of 0 or more, not '" + v + "'", out error);
                    o.screenshotAt = s;
                    break;
                }
                case "--seed":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                        return Fail("--seed needs a whole number, not '" + v + "'", out error);
                    o.seed = n;
                    break;
                }
                case "--width":
                case "--height":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out var v, out error)) return null;
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 64 || n > 16384)
                        return Fail(name + " needs a size in pixels from 64 to 16384, not '" + v + "'", out error);
                    if (name == "--width") o.width = n; else o.height = n;
                    break;
                }
                default:
                    return Fail(arg.StartsWith('-') ? "unknown option '" + arg + "'" : "unexpected argument '" + arg + "'", out error);
            }
        }
        if (o.missionPictures != null && (o.headless || o.autoplay || o.screenshot != null))
            return Fail("--mission-pictures draws in a window of its own and cannot be used with --headless, --autoplay or --screenshot", out error);
        if (o.record != null && o.replay != null)
            return Fail("--record and --replay cannot be used together", out error);
        if (o.record != null && (o.scene == null || o.missionPictures != null))
            return Fail("--record needs --scene: a recording holds the play of one mission scene", out error);
        if (o.replay != null && (o.scene != null || o.seed.HasValue || o.autoplay || o.frames.HasValue || o.seconds.HasValue
                || o.missionPictures != null || o.resetProgress))
            return Fail("--replay takes the scene, seed, length and options from its file; drop --scene, --seed, --autoplay, --frames, --seconds, --reset-progress and --mission-pictures", out error);
        if (o.headless && o.screenshot != null)
            return Fail("--screenshot needs a window and cannot be used with --headless", out error);
        if (o.screenshotAt.HasValue && o.screenshot == null)
            return Fail("--screenshot-at needs --screenshot FILE", out error);
        if (o.screenshotAim && o.screenshot == null)
            return Fail("--screenshot-aim needs --screenshot FILE", out error);
        return o;
    }

    static LaunchOptions? Fail(string message, out string error)
    {
        error = message;
        return null;
    }

    static bool NoValue(string name, string? inlineValue, out string error)
    {
        error = inlineValue == null ? "" : name + " takes no value";
        return inlineValue == null;
    }

    static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string error)
    {
        error = "";
        if (inlineValue != null)
        {
            value = inlineValue;
            return true;
        }
        // A following option is not a value: "--scene --headless" is a missing scene name, not a scene called "--headless".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = name + " needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    static bool TryPositive(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0;
}
