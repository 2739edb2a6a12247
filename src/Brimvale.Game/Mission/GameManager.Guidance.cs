using System.Collections;
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Mission;

/// <summary>
/// The guidance part of the mission manager: indication steps that switch trigger volumes on as kills add up,
/// the one-time move-lock help, the direction arrows toward the last attacker, score flyers and blood.
/// </summary>
public partial class GameManager
{
    /// <summary>For each indication step, the kills (counted since the previous step) that unlock it.</summary>
    public List<int> nextIndicationOn = new();
    /// <summary>Trigger volume switched on at each step, same order; entries may be empty.</summary>
    public List<IndicationTrigger?> indicationsTrigger = new();
    /// <summary>Next step to unlock.</summary>
    public int currentIndicationId;
    /// <summary>Message id of the last indication volume the player entered.</summary>
    public string? currentIndication;

    public GameObject? helpPage;
    public Text? headerHelp, descriptionHelp;

    /// <summary>The last enemy that damaged the player.</summary>
    public GameObject? latAttacker;
    public JRadarArrows? radarArrow;
    /// <summary>Arrow records, each with its own picture; several can show at once.</summary>
    public List<Arrow> arrowIndication = new();
    /// <summary>Pool of score flyers.</summary>
    public List<TextFlyer> textFlyers = new();
    /// <summary>Blood effect spawned where a bullet hits a body.</summary>
    public GameObject? bloodEffectPrefab;

    /// <summary>
    /// How far the move lock pushes the movement joystick off the screen. The unlock takes back exactly the
    /// offset its lock added, so the stick returns to where it was.
    /// </summary>
    public static readonly Vector2 MoveLockOffset = new(10000f, 10000f);

    /// <summary>How long an arrow shows toward an attacker, in game seconds.</summary>
    const float ArrowSeconds = 2.5f;

    /// <summary>True while this scene's move lock holds the joystick away (the unlock undoes only a lock that happened).</summary>
    bool _moveLocked;

    // ---------------------------------------------------------------- indication steps

    /// <summary>After every kill: switches on the next indication volume once enough kills have been made since the last step.</summary>
    public void CheckForNextIndication()
    {
        if (currentIndicationId >= nextIndicationOn.Count || nKillForIndication < nextIndicationOn[currentIndicationId]) return;
        if (currentIndicationId < indicationsTrigger.Count)
        {
            var trigger = indicationsTrigger[currentIndicationId];
            if (trigger != null) trigger.gameObject.SetActive(true);
        }
        currentIndicationId++;
        nKillForIndication = 0;
    }

    /// <summary>An indication volume was entered by the player.</summary>
    public void OnInidcationTrigger(string messageID)
    {
        currentIndication = messageID;
        switch (messageID)
        {
            case "MoveLock":
                if (Prefs.GetInt("MoveLock", 0) == 1) return;
                Prefs.SetInt("MoveLock", 1);
                ShowHelp("SwipeToTarget");
                if (leftJoystick != null && !_moveLocked)
                {
                    leftJoystick.anchoredPosition += MoveLockOffset;
                    _moveLocked = true;
                }
                break;
            case "MoveUnlock":
                if (leftJoystick != null && _moveLocked)
                {
                    leftJoystick.anchoredPosition -= MoveLockOffset;
                    _moveLocked = false;
                }
                break;
        }
    }

    /// <summary>Opens a help page over a paused game; only "SwipeToTarget" is known.</summary>
    public void ShowHelp(string helpID)
    {
        if (helpID != "SwipeToTarget") return;
        Time.timeScale = 0f;
        if (headerHelp != null) headerHelp.text = "Help!";
        if (descriptionHelp != null) descriptionHelp.text = "Swipe on middle of the screen to target";
        if (helpPage != null) helpPage.SetActive(true);
    }

    public void HelpExit()
    {
        if (helpPage != null) helpPage.SetActive(false);
        Time.timeScale = 1f;
    }

    // ---------------------------------------------------------------- direction arrows

    /// <summary>The player was hurt by <paramref name="toPoint"/>: point an arrow at it.</summary>
    public void UpdateLookAt(GameObject? toPoint)
    {
        if (toPoint == null) return;
        latAttacker = toPoint;
        UpdateArrowLookAt();
    }

    /// <summary>Shows the first free arrow toward the last attacker; with every arrow busy nothing new shows.</summary>
    public void UpdateArrowLookAt()
    {
        if (latAttacker == null) return;
        for (int i = 0; i < arrowIndication.Count; i++)
        {
            var a = arrowIndication[i];
            if (a == null || a.sprite == null || a.sprite.activeSelf) continue;
            StartCoroutine(ShowArrow(a));
            return;
        }
    }

    /// <summary>The arrow's showing time, one wait shared by every showing.</summary>
    static readonly WaitForSeconds ArrowWait = new(ArrowSeconds);

    /// <summary>Points the arrow at the last attacker and shows it for <see cref="ArrowSeconds"/>.</summary>
    IEnumerator ShowArrow(Arrow entry)
    {
        // A free arrow routine runs again, so a hit allocates nothing.
        _arrowRoutines ??= new List<ArrowRoutine>(4);
        var r = ReusableRoutine.Free(_arrowRoutines, this) ?? ReusableRoutine.Added(_arrowRoutines, new ArrowRoutine(this));
        r.entry = entry;
        return r;
    }

    List<ArrowRoutine>? _arrowRoutines;

    void PrepareArrowRoutines()
    {
        _arrowRoutines ??= new List<ArrowRoutine>(arrowIndication.Count);
        while (_arrowRoutines.Count < arrowIndication.Count) _arrowRoutines.Add(new ArrowRoutine(this));
    }

    sealed class ArrowRoutine(GameManager manager) : WaitThenRoutine(manager)
    {
        public Arrow entry = null!;

        protected override object? First()
        {
            entry.tar = manager.latAttacker;
            if (manager.radarArrow == null || !manager.radarArrow.PositionArrow(entry)) return null;
            if (entry.sprite == null) return null;
            entry.sprite.SetActive(true);
            return ArrowWait;
        }

        protected override void Then()
        {
            if (entry.sprite != null) entry.sprite.SetActive(false);
        }
    }

    // ---------------------------------------------------------------- score flyers and blood

    /// <summary>
    /// Pops a score flyer up at a screen point (window pixels from the top-left; z is ignored) and credits its
    /// coins: 50 for "Head", else 20. The text argument is not shown. With every flyer busy, nothing happens
    /// and the kill earns no flyer coins.
    /// </summary>
    public void ShowTextFlyer(float x, float y, float z, string textVal, string scoreID)
    {
        for (int i = 0; i < textFlyers.Count; i++)
        {
            var f = textFlyers[i];
            if (f == null || f.gameObject.activeSelf) continue;
            f.PlaceAtScreenPoint(new Vector2(x, y));
            if (f.text != null) f.text.text = NumberTexts.Of(GetScore(scoreID));
            else GetScore(scoreID);
            f.gameObject.SetActive(true);
            return;
        }
    }

    /// <summary>Frees every flyer at once (the auto-shoot tutorial opens over the game).</summary>
    public void HideAllTextFlyers()
    {
        for (int i = 0; i < textFlyers.Count; i++)
            if (textFlyers[i] != null) textFlyers[i].gameObject.SetActive(false);
    }

    /// <summary>Blood bursts made so far; a finished one switches itself off and is played again from here.</summary>
    readonly List<BloodBurst> _bloodPool = new(BloodPoolStart);

    /// <summary>
    /// Makes the blood pool while the mission starts, switched off (nothing in the copies runs until a hit plays
    /// one), so the first hits of a fight find bursts ready.
    /// </summary>
    void FillBloodPool()
    {
        if (bloodEffectPrefab == null || bloodEffectPrefab.GetComponent<BloodBurst>() == null) return;
        while (_bloodPool.Count < BloodPoolStart)
        {
            var spare = InstantiateSwitchedOff(bloodEffectPrefab).GetComponent<BloodBurst>()!;
            spare.pooled = true;
            _bloodPool.Add(spare);
        }
    }

    /// <summary>
    /// Plays the blood effect at a world point where a bullet hit a body. Bursts are pooled, so steady fire makes
    /// no new objects; an effect without a <see cref="BloodBurst"/> cannot switch itself off and is copied each time.
    /// </summary>
    public void LoadBlood(Vector3 atPoint)
    {
        if (bloodEffectPrefab == null) return;
        if (!_bloodPoolWoken && _bloodPool.Count > 0) { WakeBloodPool(atPoint); return; }
        for (int i = 0; i < _bloodPool.Count; i++)
        {
            var pooled = _bloodPool[i];
            if (pooled == null || pooled.gameObject.activeSelf) continue;
            pooled.transform.SetPositionAndRotation(atPoint, Quaternion.Identity);
            pooled.gameObject.SetActive(true);
            return;
        }
        var go = Instantiate(bloodEffectPrefab, atPoint, Quaternion.Identity);
        var burst = go.GetComponent<BloodBurst>();
        if (burst == null) return;
        burst.pooled = true;
        _bloodPool.Add(burst);
    }

    bool _bloodPoolWoken;

    /// <summary>
    /// The first hit wakes the whole pool where it struck, as the pool has always been filled at the first hit:
    /// each burst scatters its droplets once as it wakes (so the random numbers a fight draws stay the same); the
    /// first one plays, the others switch off again and wait.
    /// </summary>
    void WakeBloodPool(Vector3 atPoint)
    {
        _bloodPoolWoken = true;
        for (int i = 0; i < _bloodPool.Count; i++)
        {
            var burst = _bloodPool[i];
            if (burst == null) continue;
            burst.transform.SetPositionAndRotation(atPoint, Quaternion.Identity);
            burst.gameObject.SetActive(true);
            if (i > 0) burst.gameObject.SetActive(false);
        }
    }

    /// <summary>Bursts made with the mission; more are added only when this many are flying at once.</summary>
    const int BloodPoolStart = 8;
}
