using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// A countdown whose end time lives in the preference store under <see cref="prefString"/> (round-trip UTC text,
/// <see cref="StoredTime"/>), so it goes on while the game is closed. Every <see cref="updateDelay"/> seconds of real
/// time it refreshes its labels with <see cref="text"/> formatted from the sources named in <see cref="keys"/>; its
/// own source (registered under <see cref="dicKeyType"/>) gives the time left ("N Days", h:mm:ss, or mm:ss under an
/// hour) and, once the period is over, sends "GainSomethingByTime" to the components of its object at every refresh
/// (and starts the next period first when <see cref="shouldContinuToNextTime"/>). An end time that cannot be read
/// counts as over. "StartNextTime" (by message too) starts a new period from now.
/// </summary>
public sealed class SubTimer : Behaviour
{
    public string prefString = "";
    public int hoursToGo, minuteToGo = 30, secondsToGo;
    public bool shouldContinuToNextTime;
    public bool useTextSystem;
    /// <summary>Seconds of real time between label refreshes; 0 or less: never.</summary>
    public float updateDelay;
    public string text = "{0}";
    public List<string> keys = new();
    public string dicKeyType = "";
    public string emptyText = "";
    public List<Text> timeTextMesh = new();
    public Text? timeTextUI;
    public readonly Dictionary<string, Func<string>> lootWords = new(StringComparer.Ordinal);
    public bool initialized;
    public float lastTime;

    object?[] _args = [];
    string _shown = "";

    /// <summary>What the components of this object are told when a period is over.</summary>
    const string PeriodOverMessage = "GainSomethingByTime";

    /// <summary>The message of a period that is over is made ready while the scene loads: the first refresh may send it.</summary>
    public override void Prepare() => gameObject.PrepareCalls(PeriodOverMessage);

    public override void Awake() => Initialize();

    /// <summary>Registers the time-left source under <see cref="dicKeyType"/>, once.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        if (dicKeyType.Length > 0) lootWords[dicKeyType] = TimeLeft;
        _args = new object?[keys.Count];
    }

    public override void Update()
    {
        if (updateDelay <= 0f || Time.unscaledTime < lastTime + updateDelay) return;
        lastTime = Time.unscaledTime;
        UpdateLabel();
    }

    /// <summary>A new period from now: the end time is now plus the period's length.</summary>
    public void StartNextTime()
    {
        var end = StoredTime.now + Period;
        Prefs.SetString(prefString, StoredTime.Write(end));
    }

    public TimeSpan Period => new(hoursToGo, minuteToGo, secondsToGo);

    /// <summary>Time left of the period (zero or less once it is over or unreadable).</summary>
    public TimeSpan Left => StoredTime.TryRead(Prefs.GetString(prefString, ""), out var end) ? end - StoredTime.now : TimeSpan.Zero;

    /// <summary>Formats the labels from the sources and writes them when the text changed.</summary>
    public void UpdateLabel()
    {
        Initialize();
        if (_args.Length != keys.Count) _args = new object?[keys.Count];
        for (int i = 0; i < keys.Count; i++)
            _args[i] = lootWords.TryGetValue(keys[i], out var source) ? source() : emptyText;
        string value;
        try { value = string.Format(CultureInfo.InvariantCulture, text, _args); }
        catch (FormatException)
        {
            Log.Warning("SubTimer on '" + gameObject.name + "': the label text '" + text + "' does not fit its " + keys.Count + " keys");
            value = emptyText;
        }
        if (value == _shown) return;
        _shown = value;
        for (int i = 0; i < timeTextMesh.Count; i++) if (timeTextMesh[i] != null) timeTextMesh[i].text = value;
        if (timeTextUI != null) timeTextUI.text = value;
    }

    /// <summary>Tells the components of this object that a period is over.</summary>
    public void UpdateStuff() => SendMessage(PeriodOverMessage, SendMessageOptions.DontRequireReceiver);

    string TimeLeft()
    {
        var left = Left;
        if (left <= TimeSpan.Zero)
        {
            if (shouldContinuToNextTime)
            {
                StartNextTime();
                Log.Info("timer " + prefString + ": the next period starts");
            }
            UpdateStuff();
            return emptyText;
        }
        if (!useTextSystem) return "";
        if (left.TotalDays >= 1) return ((int)left.TotalDays).ToString(CultureInfo.InvariantCulture) + " Days";
        return StoredTime.Countdown(left);
    }
}
