using Brimvale.Engine.Audio;
using Brimvale.Engine.Input;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Core;

/// <summary>
/// The one start-up and reset list. Every module of the engine, and after them those the game adds at boot, is
/// installed here in a fixed order; that order is the order of the frame-start hooks and of the resets, whatever
/// assembly or class happened to load first. Hosts (the headless host, the window launcher, benchmarks, the test
/// host) call <see cref="InstallEngine"/> or the game's install, which starts with it. Installing is once per
/// process: a module already in the list is skipped. <see cref="World.Reset"/> runs every reset in list order.
/// </summary>
public static class Modules
{
    static readonly List<Module> _installed = new();
    static readonly List<Action> _frameStart = new();
    static readonly List<Action<float>> _fixedSteps = new();

    /// <summary>The installed modules, in order.</summary>
    public static IReadOnlyList<Module> installed => _installed;

    /// <summary>
    /// The engine's modules. The clocks and registries of the core come first, so later resets see an empty world.
    /// Frame start: the audio pump hands the back end the audio clock before anything of this frame plays; the
    /// devices are read next, so the UI's event pass and everything after see this frame's input; the preference
    /// store then takes another copy's writes; tweens move their objects before any component looks at them.
    /// </summary>
    static Module[] EngineModules() =>
    [
        Module.Resets("time", Time.Reset),
        Module.Resets("scheduler", Scheduler.Reset),
        Module.Resets("resources", Resources.Reset),
        Module.Resets("scenes", SceneManager.Reset),
        Module.Resets("application", Application.Reset),
        Module.Resets("singletons", Singletons.Clear),
        Module.AtFrameStart("audio", AudioEngine.Pump, AudioEngine.OnWorldReset),
        Module.AtFrameStart("input", Input.Input.Poll, Input.Input.OnWorldReset,
            install: () => EventSystem.defaultSource ??= InputPointerSource.instance),
        Module.AtFrameStart("ui events", EventSystem.Process, ResetUi),
        Module.AtFrameStart("prefs", Prefs.Prefs.Flush),
        Module.AtFixedStep("physics", PhysicsWorld.Step, PhysicsWorld.Reset),
        Module.Resets("navigation", NavMesh.Reset),
        Module.Resets("web", Web.WebRequest.OnWorldReset),
        Module.Resets("render registry", RenderRegistry.Clear),
        Module.AtFrameStart("tweens", Tween.Tween.Step, Tween.Tween.Clear),
    ];

    static void ResetUi()
    {
        EventSystem.Clear();
        Canvas.ClearEnabled();
        UiDrawList.Clear();
        UiFeedback.listener = null;
    }

    /// <summary>Installs the engine's modules (once per process).</summary>
    public static void InstallEngine() => Install(EngineModules());

    /// <summary>Appends the modules not yet installed (by name), in the given order, after those already in the list.</summary>
    public static void Install(IEnumerable<Module> modules)
    {
        foreach (var m in modules)
        {
            if (IsInstalled(m.name)) continue;
            _installed.Add(m);
            if (m.frameStart != null) _frameStart.Add(m.frameStart);
            if (m.fixedStep != null) _fixedSteps.Add(m.fixedStep);
            m.install?.Invoke();
        }
    }

    public static bool IsInstalled(string name)
    {
        for (int i = 0; i < _installed.Count; i++)
            if (_installed[i].name == name) return true;
        return false;
    }

    internal static void ResetAll()
    {
        for (int i = 0; i < _installed.Count; i++) _installed[i].reset?.Invoke();
    }

    internal static void RunFrameStart()
    {
        for (int i = 0; i < _frameStart.Count; i++) _frameStart[i]();
    }

    internal static void RunFixedSteps(float fixedDeltaTime)
    {
        for (int i = 0; i < _fixedSteps.Count; i++) _fixedSteps[i](fixedDeltaTime);
    }
}
