/*
 * Tests what the mission manager shows to guide the player: indication volumes opened by kills,
 * the one-time move lock help, arrows toward attackers, and blood at a hit. The constructor builds
 * a fresh world with a camera, a canvas and a manager, and the helpers add volumes, a player,
 * enemies or a radar with its arrows. Most arrow tests go through UpdateLookAt on the manager and
 * let the host run the time; the geometry test calls PositionArrow on the radar directly.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Mission;
using Brimvale.Tests.Mission;

namespace Brimvale.Tests.Guidance;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>
/// Sharing one collection keeps xUnit from running these tests in parallel with other engine tests,
/// which matters because Prefs, Time and Log are static.
/// </summary>
[Collection("Engine")]
public class GuidanceTests
{
    readonly HeadlessHost _host;
    readonly GameManager _gm;
    readonly Camera _cam;
    readonly Canvas _canvas;

    public GuidanceTests()
    {
        _host = new HeadlessHost();
        Prefs.Use(new MemoryPrefsStore());
        // Both flags are stored before the manager is built, so they are already there when its
        // start-up runs.
        Prefs.SetString("IsControlHelpShowned", "true");
        Prefs.SetString("AutoShootTutorial", "true");
        // The camera stays at the origin and looks along positive Z: the tests treat (0, 0, 10) as
        // in view and (0, 0, -10) as straight behind.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        _cam = camGo.AddComponent<Camera>();
        _canvas = new GameObject("HUD").AddComponent<Canvas>();
        _gm = new MissionScene { target = 50 }.Build().manager;
        _host.Step();
    }

    /// <summary>
    /// Returns the volume inactive at (0, 1, 10), so a test can either switch it on itself or check
    /// that the manager does.
    /// </summary>
    GameObject Volume(string name, string messageID)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 1, 10);
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.AddComponent<IndicationTrigger>().messageID = messageID;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The body is kinematic, so the player stays where a test puts him and moves only when his
    /// transform is set.
    /// </summary>
    GameObject Player(Vector3 at)
    {
        var p = new GameObject("Player") { tag = "Player", layer = 11 };
        p.transform.position = at;
        p.AddComponent<CapsuleCollider>();
        p.AddComponent<Rigidbody>().isKinematic = true;
        return p;
    }

    [Fact]
    public void IndicationStepsOpenAfterTheirKillCounts()
    {
        var first = Volume("First", "A");
        var second = Volume("Second", "B");
        // The counts are per step, not totals: the first volume opens on kill 2, counting starts
        // again, and the second opens three kills later, on kill 5.
        _gm.nextIndicationOn = new List<int> { 2, 3 };
        _gm.indicationsTrigger = new List<IndicationTrigger?> { first.GetComponent<IndicationTrigger>(), second.GetComponent<IndicationTrigger>() };

        var opened = new List<(int kill, bool first, bool second)>();
        for (int k = 1; k <= 6; k++)
        {
            _gm.OnEnemyKilled("");
            opened.Add((k, first.activeSelf, second.activeSelf));
        }
        Assert.Equal(new[] { (1, false, false), (2, true, false), (3, true, false), (4, true, false), (5, true, true), (6, true, true) }, opened);
        Assert.Equal(2, _gm.currentIndicationId);
    }

    [Fact]
    public void MissingTriggerEntriesAreSkippedButTheStepStillAdvances()
    {
        _gm.nextIndicationOn = new List<int> { 1, 1 };
        // Two steps but a list of one null: step 0 finds an empty entry and step 1 is past the end
        // of the list. Both must still advance, and the third kill finds no step left, so the id
        // stays at 2.
        _gm.indicationsTrigger = new List<IndicationTrigger?> { null };
        _gm.OnEnemyKilled("");
        _gm.OnEnemyKilled("");
        _gm.OnEnemyKilled("");
        Assert.Equal(2, _gm.currentIndicationId);
    }

    [Fact]
    public void TheMoveLockHelpShowsOnceAndTheUnlockPutsTheJoystickBack()
    {
        var stick = new GameObject("leftJoystick").AddComponent<Joystick>();
        stick.transform.SetParent(_canvas.transform, false);
        stick.anchoredPosition = new Vector2(150, 150);
        _gm.leftJoystick = stick;
        _gm.helpPage = new GameObject("Help");
        _gm.helpPage.SetActive(false);
        _gm.headerHelp = new GameObject("HelpHeader").AddComponent<Text>();
        _gm.descriptionHelp = new GameObject("HelpText").AddComponent<Text>();
        var lockVolume = Volume("Lock", "MoveLock");
        lockVolume.SetActive(true);
        // Starts 20 units short of the volume, so that the later move is what causes the entry.
        var player = Player(new Vector3(0, 1, -10));
        _host.Step(2);

        player.transform.position = new Vector3(0, 1, 10);
        _host.Step(3);
        Assert.False(lockVolume.activeSelf); // fires once
        Assert.Equal("MoveLock", _gm.currentIndication);
        // The message id itself is the preference key; this stored 1 is what makes a later lock do
        // nothing.
        Assert.Equal(1, Prefs.GetInt("MoveLock", 0));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_gm.helpPage.activeSelf);
        Assert.Equal("Help!", _gm.headerHelp.text);
        Assert.Equal("Swipe on middle of the screen to target", _gm.descriptionHelp.text);
        Assert.True(stick.anchoredPosition.X > 5000f, "moved off the screen");

        // Closing the page has to restart time, since showing the help set the time scale to 0.
        _gm.HelpExit();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_gm.helpPage.activeSelf);

        _gm.OnInidcationTrigger("MoveUnlock");
        Assert.Equal(new Vector2(150, 150), stick.anchoredPosition);
        _gm.OnInidcationTrigger("MoveUnlock"); // a second unlock has nothing to undo
        Assert.Equal(new Vector2(150, 150), stick.anchoredPosition);

        // Once per installation: the next lock is skipped, and so is its unlock.
        _gm.OnInidcationTrigger("MoveLock");
        // An unlock after a skipped lock must not shift the stick, or it would leave its place at
        // (150, 150).
        _gm.OnInidcationTrigger("MoveUnlock");
        Assert.Equal(new Vector2(150, 150), stick.anchoredPosition);
        Assert.Equal(1f, Time.timeScale);

        _gm.ShowHelp("Other"); // unknown help ids do nothing
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void OnlyThePlayerSetsOffAnIndicationVolume()
    {
        var volume = Volume("V", "Something");
        volume.SetActive(true);
        // The crate overlaps the volume from the start with a collider and a kinematic body, but
        // without the player's tag and layer.
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 1, 10);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().isKinematic = true;
        _host.Step(3);
        Assert.True(volume.activeSelf);
        Assert.Null(_gm.currentIndication);
    }

    /// <summary>
    /// Builds a radar under the canvas, hands it to the manager and adds the given number of
    /// arrows. It has no sprites or tags, so its start checks log an error, but arrows added by
    /// hand can still be positioned.
    /// </summary>
    JRadarArrows Radar(int arrows)
    {
        var radarGo = new GameObject("Radar");
        radarGo.AddComponent<RectTransform>();
        radarGo.transform.SetParent(_canvas.transform, false);
        var radar = radarGo.AddComponent<JRadarArrows>();
        radar.cam = _cam;
        _gm.radarArrow = radar;
        for (int i = 0; i < arrows; i++)
        {
            var pic = new GameObject("Arrow" + i);
            pic.AddComponent<Image>();
            pic.transform.SetParent(_canvas.transform, false);
            // An inactive picture marks its arrow as free; UpdateLookAt switches it on when it
            // takes the arrow.
            pic.SetActive(false);
            _gm.arrowIndication.Add(new Arrow(pic, null));
        }
        // One step lets the radar's start-up run before a test uses it.
        _host.Step();
        return radar;
    }

    static GameObject Enemy(Vector3 at)
    {
        var e = new GameObject("Enemy");
        e.transform.position = at;
        return e;
    }

    [Fact]
    public void ArrowsTurnTowardAttackersFromTheEdgeHoverAboveOnesInViewAndSkipTheBlindSpot()
    {
        var radar = Radar(1);
        var arrow = _gm.arrowIndication[0];
        var image = arrow.sprite!.GetComponent<Image>()!;

        // 60 to the side and 5 ahead is about 85 degrees off the view direction, well outside the
        // picture. An arrow angle of 0 points right, so left is about 180.
        arrow.tar = Enemy(new Vector3(-60, 0, 5)); // far off to the left
        Assert.True(radar.PositionArrow(arrow));
        Assert.True(image.enabled);
        Assert.False(image.raycastTarget);
        float left = arrow.sprite.transform.localEulerAngles.Z;
        Assert.InRange(left, 170f, 190f);
        Assert.Equal(new Vector2(30, 30), image.rectTransform.sizeDelta);
        var atLeftEdge = ((RectTransform)arrow.sprite.transform).screenPosition;
        Assert.InRange(atLeftEdge.X, 0f, 60f);                          // at the edge on the attacker's side
        Assert.InRange(atLeftEdge.Y, 300f, 420f);

        arrow.tar = Enemy(new Vector3(60, 0, 5)); // off to the right
        Assert.True(radar.PositionArrow(arrow));
        float right = arrow.sprite.transform.localEulerAngles.Z;
        // The angle wraps at 360, so a small tilt either way from "right" reads as just above 0 or
        // just below 360.
        Assert.True(right < 10f || right > 350f, "points right: " + right);

        arrow.tar = Enemy(new Vector3(0, 0, 10)); // in view: the fixed hover angle, above him, clear of the crosshair
        Assert.True(radar.PositionArrow(arrow));
        // The last argument here is a number of decimal places; the 1f in the X comparison below
        // is a tolerance.
        Assert.Equal(270f, arrow.sprite.transform.localEulerAngles.Z, 1);
        var overHim = ((RectTransform)arrow.sprite.transform).screenPosition;
        var him = _cam.WorldToScreenPoint(arrow.tar.transform.position);
        Assert.Equal(him.X, overHim.X, 1f);
        // Screen Y grows downward in this comparison, so a smaller value is higher up.
        Assert.True(overHim.Y < him.Y - 20f, $"the arrow hovers above the target: arrow {overHim.Y}, target {him.Y}");
        // With hovering off, a target in view gets no arrow: the call returns false and hides the
        // image.
        radar.SetHoverOnScreen(false);
        Assert.False(radar.PositionArrow(arrow));
        Assert.False(image.enabled);
        radar.SetHoverOnScreen(true);

        arrow.tar = Enemy(new Vector3(0, 0, -10)); // straight behind: the blind spot
        // The image was left disabled by the hover check, so it is enabled by hand to prove that
        // the blind spot turns it off.
        image.enabled = true;
        Assert.False(radar.PositionArrow(arrow));
        Assert.False(image.enabled);
        // 3 to the side at 10 behind is about 17 degrees from straight back, still inside the
        // default blind spot; a blind spot of 0 lets the same target through.
        arrow.tar = Enemy(new Vector3(3, 0, -10)); // behind and a little to the right
        Assert.False(radar.PositionArrow(arrow));
        radar.SetBlindSpot(0f);
        Assert.True(radar.PositionArrow(arrow));
        float behindRight = arrow.sprite.transform.localEulerAngles.Z;
        Assert.True(behindRight < 90f || behindRight > 270f, "points to the right half: " + behindRight);

        radar.SetProjectToEdge(false);
        arrow.tar = Enemy(new Vector3(-60, 0, 5));
        Assert.True(radar.PositionArrow(arrow)); // off screen without edge arrows: hidden, but reported as shown
        Assert.False(image.enabled);
    }

    [Fact]
    public void CalculateAngleCoversAllFourQuadrants()
    {
        var radar = Radar(0);
        // Results run from -90 to 270 and not from 0 to 360: lower left gives 225 but lower right
        // gives -45, as an arctangent does when 180 is added for negative X.
        foreach (var (x, y, deg) in new[] { (10f, 0f, 0f), (0f, 10f, 90f), (-10f, 0f, 180f), (-10f, -10f, 225f), (10f, -10f, -45f) })
            Assert.Equal(deg, radar.CalculateAngle(0, 0, x, y), 3);
    }

    [Fact]
    public void EachHitUsesAFreeArrowForTwoAndAHalfSeconds()
    {
        Radar(3);
        var enemy = Enemy(new Vector3(-60, 0, 5));
        // Three hits by the same enemy take three arrows; an arrow already pointing at him is not
        // reused.
        for (int i = 0; i < 3; i++) _gm.UpdateLookAt(enemy);
        Assert.Same(enemy, _gm.latAttacker);
        Assert.All(_gm.arrowIndication, a => Assert.True(a.sprite!.activeSelf));
        Assert.All(_gm.arrowIndication, a => Assert.Same(enemy, a.tar));
        // Just past the two and a half seconds, so all three arrows must be free again.
        _host.Advance(2.6f);
        Assert.All(_gm.arrowIndication, a => Assert.False(a.sprite!.activeSelf));

        _gm.UpdateLookAt(null); // a missing attacker changes nothing
        Assert.Same(enemy, _gm.latAttacker);
    }

    [Fact]
    public void WithOneArrowLaterHitsShowNothingNewUntilItIsFree()
    {
        Radar(1);
        var first = Enemy(new Vector3(-60, 0, 5));
        var second = Enemy(new Vector3(60, 0, 5));
        _gm.UpdateLookAt(first);
        _host.Advance(1f);
        // The only arrow is busy, so this hit is dropped. It must not extend the first one either:
        // 1 s and 1.6 s make 2.6 s since the first hit, while a restarted timer would run until
        // 3.5 s.
        _gm.UpdateLookAt(second);
        var arrow = _gm.arrowIndication[0];
        Assert.Same(first, arrow.tar);
        _host.Advance(1.6f);
        Assert.False(arrow.sprite!.activeSelf);
        _gm.UpdateLookAt(second);
        Assert.Same(second, arrow.tar);
        Assert.True(arrow.sprite.activeSelf);
    }

    [Fact]
    public void AnAttackerInTheBlindSpotLeavesTheArrowFree()
    {
        Radar(1);
        // PositionArrow refuses a target straight behind, and a refused arrow must not stay taken,
        // or the next visible attacker would find none.
        _gm.UpdateLookAt(Enemy(new Vector3(0, 0, -10)));
        Assert.False(_gm.arrowIndication[0].sprite!.activeSelf);
    }

    [Fact]
    public void StartChecksLogTheFirstProblemOnly()
    {
        // Each case gets past the check before it and fails the next. The first also lacks sprites
        // and tags, yet only the camera line may appear; the last has one sprite for two tags.
        var cases = new (Action<JRadarArrows> setUp, string line)[]
        {
            (r => r.cam = null, "You must attach a camera reference to RadarArrows"),
            (r => { }, "Radar Arrows requires at least one sprite."),
            (r => r.arrowSprites.Add(new Sprite(new Texture2D(2, 2))), "Radar Arrows requires at least one tag to find."),
            (r => { r.arrowSprites.Add(new Sprite(new Texture2D(2, 2))); r.tagsToFind.AddRange(new[] { "Enemy", "Vehicle" }); },
                "There should be exactly one sprite for every tag on the RadarArrows script"),
        };
        foreach (var (setUp, line) in cases)
        {
            Log.Clear();
            var go = new GameObject("Radar");
            // Inactive until the parent, the camera and the case's own changes are in place,
            // because the checks run at start-up.
            go.SetActive(false);
            go.AddComponent<RectTransform>();
            go.transform.SetParent(_canvas.transform, false);
            var r = go.AddComponent<JRadarArrows>();
            r.cam = _cam;
            setUp(r);
            go.SetActive(true);
            _host.Step();
            Assert.True(Log.Contains(line), line);
            // Counting the errors proves that the checks stop at the first problem; finding the
            // line alone would not.
            Assert.Equal(1, Log.entries.Count(e => e.level == LogLevel.Error && e.message.Contains("Radar")));
        }

        Log.Clear();
        // This radar has no parent at all, which the canvas check must report even though the
        // camera is set.
        var loose = new GameObject("Loose").AddComponent<JRadarArrows>();
        loose.cam = _cam;
        _host.Step();
        Assert.True(Log.Contains("Radar Arrows must be the child of a canvas."));
    }

    [Fact]
    public void BloodIsSpawnedAtTheHitPoint()
    {
        _gm.LoadBlood(Vector3.One); // no effect set: nothing
        var template = new GameObject("Blood");
        _gm.bloodEffectPrefab = template;
        _gm.LoadBlood(new Vector3(1, 2, 3));
        // The copy's name begins with the template's name, so the template itself has to be
        // excluded by reference.
        var spawned = EngineObject.FindObjectsOfType<Transform>().Where(t => t.name.StartsWith("Blood") && t.gameObject != template).ToList();
        Assert.Single(spawned);
        Assert.Equal(new Vector3(1, 2, 3), spawned[0].position);
        Assert.Equal(Quaternion.Identity, spawned[0].rotation);
    }
}
