using Brimvale.Engine.Core;

namespace Brimvale.Game;

/// <summary>
/// Settings the desktop program takes from its command line and hands to the game before the first scene
/// loads. Plain values, set once at start-up; tests set them directly.
/// </summary>
[KeptOnReset("the command line's settings, set once at start-up")]
public static class GameSettings
{
    /// <summary>
    /// The maker's configuration and picture server: null uses the built-in local stand-in server, "none"
    /// runs with no server at all (every fetch fails and falls back to defaults), anything else is the base
    /// URL of a server to talk to.
    /// </summary>
    public static string? makerServer;

    /// <summary>True when a bot should play the mission through the input record (--autoplay).</summary>
    public static bool autoplay;

    /// <summary>
    /// True for an autoplay run that starts at the splash (no --scene): the bot goes through the front end and
    /// plays one mission after another until the run's limit.
    /// </summary>
    public static bool frontEndRun;

    /// <summary>The seed every random source starts from in this run.</summary>
    public static int seed = 12345;

    /// <summary>
    /// Attaches the autoplay bot to a freshly loaded scene; returns false when there is no bot for that scene.
    /// Set by the game's bot code; while null no scene has a bot.
    /// </summary>
    public static Func<string, bool>? attachBot;

    /// <summary>True when <see cref="makerServer"/> asks for no server at all.</summary>
    public static bool noMakerServer => string.Equals(makerServer, "none", StringComparison.OrdinalIgnoreCase);
}
