using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// The desktop's stand-in for the phone's game-services account. What it is: a local account that signs in (or
/// fails to) as content/services/game_services.json says, after a short "signing in" page; achievements and
/// leaderboard scores kept in game_services.json in the data folder (not the preference store), so they last
/// across runs, and so does being signed in; platform-style screens listing the achievements and the leaderboard,
/// which hold the game's focus while open, and a banner when an achievement unlocks. What it cannot do: reach any
/// server, know other players (the leaderboard lists only this player), or sign in anyone but the configured
/// player. Reports while signed out are dropped, as the platform drops them. Answers come in unscaled time at the
/// start of a frame. The earned state is read again after a world reset (a new run in tests).
/// </summary>
public static class GameServicesAccount
{
    /// <summary>Largest earned-state file read; a real one is well under 2 KiB.</summary>
    const int MaxFileBytes = 64 * 1024;
    public const string FileName = "game_services.json";
    /// <summary>Seconds the unlock banner stays.</summary>
    public const float BannerSeconds = 3f;

    static readonly object FocusKey = new();

    public sealed class Definition
    {
        public string id { get; set; } = "";
        public string name { get; set; } = "";
        public string description { get; set; } = "";
    }

    public sealed class Settings
    {
        /// <summary>"succeed" or "fail".</summary>
        public string signIn { get; set; } = "succeed";
        public float answerSeconds { get; set; } = 1f;
        public string playerName { get; set; } = "Player";
        public List<Definition> achievements { get; set; } = new();
        public List<Definition> leaderboards { get; set; } = new();
    }

    /// <summary>What the player earned: kept in the data folder.</summary>
    sealed class Earned
    {
        public bool signedIn { get; set; }
        /// <summary>Achievement id to the time it was unlocked (round-trip text, UTC).</summary>
        public Dictionary<string, string> achievements { get; set; } = new();
        /// <summary>Leaderboard id to the best score.</summary>
        public Dictionary<string, long> scores { get; set; } = new();
    }

    /// <summary>An achievement as the platform reports it.</summary>
    public readonly record struct Achievement(string id, string name, string description, bool completed);

    public enum Page { None, SigningIn, Achievements, Leaderboard }

    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    [KeptOnReset("the content's account settings, read at start-up; every reset goes back to them")]
    static Settings _baseline = new();
    static Settings _settings = _baseline;
    static Earned? _earned;
    static string? _earnedPath;
    static Action<bool>? _pendingSignIn;
    static float _answerLeft;

    internal static void OnWorldReset()
    {
        _settings = _baseline;
        _earned = null;
        _earnedPath = null;
        _pendingSignIn = null;
        _answerLeft = 0f;
        page = Page.None;
        pageOpenings = 0;
        banner = null;
        _bannerLeft = 0f;
    }

    /// <summary>The platform page on the window.</summary>
    public static Page page { get; private set; }
    /// <summary>Counts the pages opened, so a view notices a page closed and opened again within one frame.</summary>
    public static int pageOpenings { get; private set; }
    /// <summary>The unlock banner's text while it shows, else null.</summary>
    public static string? banner { get; private set; }
    static float _bannerLeft;

    public static Settings settings => _settings;
    public static string playerName => _settings.playerName;
    public static bool isSignedIn => Load().signedIn;

    /// <summary>Reads the content file and uses it from now on, also after world resets; a broken file is logged.</summary>
    public static void LoadSettings(string path)
    {
        Settings? s = null;
        try
        {
            s = JsonSerializer.Deserialize<Settings>(File.ReadAllText(path), Options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error("game services: cannot use " + path + " (" + ex.Message + "); every sign-in fails");
            s = new Settings { signIn = "fail" };
        }
        _baseline = s ?? new Settings();
        _settings = _baseline;
    }

    /// <summary>Uses these settings until the next world reset (tests script the account this way).</summary>
    public static void Configure(Settings settings) => _settings = settings ?? new Settings();

    /// <summary>Starts a sign-in; the answer comes later. A second request while one is under way is ignored.</summary>
    public static void Authenticate(Action<bool> answer)
    {
        if (_pendingSignIn != null) return;
        _pendingSignIn = answer;
        _answerLeft = Math.Max(0f, _settings.answerSeconds);
        Open(Page.SigningIn);
    }

    public static void SignOut()
    {
        var e = Load();
        if (!e.signedIn) return;
        e.signedIn = false;
        Save();
    }

    /// <summary>The game's achievements with their state; empty when signed out.</summary>
    public static IReadOnlyList<Achievement> Achievements()
    {
        var e = Load();
        var list = new List<Achievement>();
        if (!e.signedIn) return list;
        foreach (var d in _settings.achievements)
            list.Add(new Achievement(d.id, d.name, d.description, e.achievements.ContainsKey(d.id)));
        return list;
    }

    /// <summary>Records progress on an achievement (100 or more completes it). False when dropped.</summary>
    public static bool ReportProgress(string id, double percent)
    {
        if (string.IsNullOrEmpty(id)) return false;
        var e = Load();
        if (!e.signedIn)
        {
            Log.Info("game services: not signed in; achievement " + id + " not reported");
            return false;
        }
        var d = _settings.achievements.Find(a => a.id == id);
        if (d == null)
        {
            Log.Warning("game services: no achievement with the id " + id);
            return false;
        }
        if (percent < 100 || e.achievements.ContainsKey(id)) return true;
        e.achievements[id] = DateTime.UtcNow.ToString("o");
        Save();
        Log.Info("game services: achievement unlocked: " + d.name);
        banner = "Achievement unlocked: " + d.name;
        _bannerLeft = BannerSeconds;
        return true;
    }

    /// <summary>Records a score on a leaderboard, keeping the best. False when dropped.</summary>
    public static bool ReportScore(string id, long score)
    {
        if (string.IsNullOrEmpty(id)) return false;
        var e = Load();
        if (!e.signedIn) return false;
        if (!e.scores.TryGetValue(id, out long best) || score > best)
        {
            e.scores[id] = score;
            Save();
        }
        return true;
    }

    /// <summary>The player's best score on a leaderboard, if any.</summary>
    public static long? BestScore(string id) => Load().scores.TryGetValue(id, out long s) ? s : null;

    public static void ShowAchievements() => Open(Page.Achievements);
    public static void ShowLeaderboard() => Open(Page.Leaderboard);

    /// <summary>Closes the achievements or leaderboard screen (the player's close button).</summary>
    public static void CloseScreen()
    {
        if (page is Page.Achievements or Page.Leaderboard) Close();
    }

    static void Open(Page p)
    {
        page = p;
        pageOpenings++;
        FocusHolder.Take(FocusKey);
    }

    static void Close()
    {
        page = Page.None;
        FocusHolder.Release(FocusKey);
    }

    internal static void Tick()
    {
        float dt = Time.unscaledDeltaTime;
        if (banner != null && (_bannerLeft -= dt) <= 0f) banner = null;
        if (_pendingSignIn == null) return;
        _answerLeft -= dt;
        if (_answerLeft > 0f) return;
        var answer = _pendingSignIn;
        _pendingSignIn = null;
        bool success = string.Equals(_settings.signIn, "succeed", StringComparison.OrdinalIgnoreCase);
        if (success)
        {
            Load().signedIn = true;
            Save();
        }
        Close();
        answer(success);
    }

    // ---------------------------------------------------------------- the earned state on disk

    static string? PathNow => string.IsNullOrEmpty(Application.persistentDataPath) ? null : System.IO.Path.Combine(Application.persistentDataPath, FileName);

    static Earned Load()
    {
        string? path = PathNow;
        if (_earned != null && path == _earnedPath) return _earned;
        _earnedPath = path;
        _earned = new Earned();
        if (path == null || !File.Exists(path)) return _earned;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) throw new InvalidDataException("larger than " + MaxFileBytes + " bytes");
            _earned = JsonSerializer.Deserialize<Earned>(File.ReadAllText(path), Options) ?? new Earned();
            _earned.achievements ??= new();
            _earned.scores ??= new();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning("game services: " + path + " is unreadable (" + ex.Message + "); kept as " + FileName + ".bad, starting afresh");
            try { File.Move(path, path + ".bad", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _earned = new Earned();
        }
        return _earned;
    }

    /// <summary>Writes the earned state whole, through a side file, so a crash leaves the old one or the new one.</summary>
    static void Save()
    {
        if (_earned == null || _earnedPath == null) return;
        try
        {
            string temp = _earnedPath + ".new";
            File.WriteAllText(temp, JsonSerializer.Serialize(_earned, Options));
            File.Move(temp, _earnedPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("game services: cannot write " + _earnedPath + " (" + ex.Message + "); this run's achievements stay in memory");
        }
    }
}
