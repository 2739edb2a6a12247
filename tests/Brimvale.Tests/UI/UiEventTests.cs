/*
 * Checks how UI events dispatch two kinds of subscriber: persistent calls, which name a target and
 * a method, and runtime listeners, which are delegates. Two small receiver components sit at the
 * end of the wires and record what reached them, so a test compares a list of strings or a
 * counter. The first test goes through a canvas, a scripted pointer and frame steps, while the
 * others invoke an event directly, press a button or change a control's value. Those others build
 * a UiFixture before their first GameObject only for what its constructor sets up.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class HudReceiver : Component
{
    /// <summary>
    /// One list serves every method, so an assertion on it checks the order of calls as well as
    /// their arguments.
    /// </summary>
    public readonly List<string> calls = new();
    public void OnFire() => calls.Add("OnFire");
    public void OnFireRelease() => calls.Add("OnFireRelease");
    public void SelectLevel(int n) => calls.Add("SelectLevel " + n);
    public void SetName(string s) => calls.Add("SetName " + s);
    public void ChangeOfVolue() => calls.Add("ChangeOfVolue");
    /// <summary>
    /// The number is formatted with the current culture; the strings expected by the tests have a
    /// decimal point.
    /// </summary>
    public void SetVolume(float v) => calls.Add("SetVolume " + v);
    public void SetAuto(bool on) => calls.Add("SetAuto " + on);
}

public sealed class OtherReceiver : Component
{
    /// <summary>
    /// OnFire exists on HudReceiver too, so one wire aimed at their shared GameObject can be seen
    /// to reach both components.
    /// </summary>
    public int fired;
    public void OnFire() => fired++;
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the fixture writes
/// static state such as the screen size and pointer source.
/// </summary>
[Collection("Engine")]
public class UiEventTests
{
    [Fact]
    public void Wired_calls_reach_methods_by_name_with_their_arguments()
    {
        var f = new UiFixture();
        var manager = new GameObject("GameManager");
        var hud = manager.AddComponent<HudReceiver>();
        var other = manager.AddComponent<OtherReceiver>();
        // Centre anchor and pivot with no offset put the button in the middle of the default 1280
        // by 720 screen, under the press at (640, 360).
        var fire = UiFixture.MakeButton(UiFixture.MakeCanvas().transform, "Fire", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        fire.button.onPointerDown.AddPersistentCall(new PersistentCall(hud, "OnFire"));
        fire.button.onPointerUp.AddPersistentCall(new PersistentCall(hud, "OnFireRelease"));
        fire.button.onClick.AddPersistentCall(PersistentCall.WithInt(hud, "SelectLevel", 4));
        fire.button.onClick.AddPersistentCall(PersistentCall.WithString(hud, "SetName", "Kai"));
        fire.button.onClick.AddPersistentCall(new PersistentCall(manager, "OnFire")); // every component with it

        f.pointers.Press(0, 640, 360);
        f.Step();
        Assert.Equal(new[] { "OnFire" }, hud.calls);
        f.pointers.Release(0);
        f.Step();
        // Releasing over the button raises up and then click in the same step; the click wires run
        // in the order they were added, so the GameObject wire's OnFire comes last.
        Assert.Equal(new[] { "OnFire", "OnFireRelease", "SelectLevel 4", "SetName Kai", "OnFire" }, hud.calls);
        Assert.Equal(1, other.fired);
        Assert.Equal(1, fire.clicks); // runtime listeners run too
    }

    [Fact, ExpectsHookExceptions]
    public void A_broken_wire_is_logged_and_the_other_calls_still_run()
    {
        new UiFixture();
        var hud = new GameObject("M").AddComponent<HudReceiver>();
        var gone = new GameObject("Gone").AddComponent<HudReceiver>();
        // The reference in gone stays non-null in C#, but its object is destroyed at once, which
        // gives the second wire a dead target.
        EngineObject.DestroyImmediate(gone.gameObject);
        var e = new UiEvent();
        e.AddPersistentCall(new PersistentCall(hud, "NoSuchMethod"));
        e.AddPersistentCall(new PersistentCall(gone, "OnFire"));
        e.AddPersistentCall(new PersistentCall(null, "OnFire"));
        e.AddPersistentCall(new PersistentCall(hud, "OnFire"));
        int ran = 0;
        // The throwing listener is added before the counting one, so ran reaching 1 shows that
        // dispatch went on past the exception.
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => ran++);
        e.Invoke();
        Assert.Equal(new[] { "OnFire" }, hud.calls);
        Assert.Equal(1, ran);
        Assert.True(Log.Contains("no method 'NoSuchMethod'", LogLevel.Warning));
        // The destroyed target and the null target give the same message, hence two entries.
        Assert.Equal(2, Log.entries.Count(x => x.message.Contains("target of 'OnFire' is missing")));
        Assert.True(Log.Contains("boom", LogLevel.Error));
        Assert.Equal(1, HookExceptions.count);
    }

    [Fact]
    public void Valued_events_pass_their_value_unless_a_fixed_argument_is_set()
    {
        new UiFixture();
        var hud = new GameObject("M").AddComponent<HudReceiver>();
        var slider = new GameObject("S").AddComponent<Slider>();
        // With 0.5 assigned, the parameterless method drops the value, the plain SetVolume wire
        // receives 0.5, and the fixed argument replaces it with 0.25.
        slider.onValueChanged.AddPersistentCall(new PersistentCall(hud, "ChangeOfVolue"));
        slider.onValueChanged.AddPersistentCall(new PersistentCall(hud, "SetVolume"));
        slider.onValueChanged.AddPersistentCall(PersistentCall.WithFloat(hud, "SetVolume", 0.25f));
        slider.value = 0.5f;
        Assert.Equal(new[] { "ChangeOfVolue", "SetVolume 0.5", "SetVolume 0.25" }, hud.calls);

        var toggle = new GameObject("T").AddComponent<Toggle>();
        toggle.onValueChanged.AddPersistentCall(new PersistentCall(hud, "SetAuto"));
        toggle.isOn = false;
        Assert.Equal("SetAuto False", hud.calls[^1]);
    }

    [Fact]
    public void Listeners_come_and_go_and_copies_keep_wires_but_not_listeners()
    {
        new UiFixture();
        var root = new GameObject("Panel");
        var hud = root.AddComponent<HudReceiver>();
        var b = root.AddComponent<Button>();
        b.onClick.AddPersistentCall(new PersistentCall(hud, "OnFire"));
        int n = 0;
        Action a = () => n++;
        b.onClick.AddListener(a);
        b.onClick.AddListener(a);
        // The same delegate was added twice and one removal takes away one registration, so the
        // next press raises n by one.
        b.onClick.RemoveListener(a);
        b.Press();
        Assert.Equal(1, n);
        b.onClick.RemoveAllListeners();
        b.Press();
        Assert.Equal(1, n);
        // Both presses reached the wire: RemoveAllListeners clears runtime listeners and leaves
        // persistent calls in place.
        Assert.Equal(2, hud.calls.Count);

        // The original needs a listener at the moment of copying, or the copy's listener count of
        // zero would prove nothing.
        b.onClick.AddListener(a);
        var copy = EngineObject.Instantiate(root);
        var copyButton = copy.GetComponent<Button>()!;
        var copyHud = copy.GetComponent<HudReceiver>()!;
        copyHud.calls.Clear(); // the copy starts with a copy of the original's record
        copyButton.Press();
        Assert.Equal(new[] { "OnFire" }, copyHud.calls); // the wire points at the copy's own receiver
        Assert.Equal(2, hud.calls.Count);
        Assert.Equal(1, n);
        Assert.Equal(0, copyButton.onClick.listenerCount);
    }
}
