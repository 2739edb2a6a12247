namespace Brimvale.Engine.Core;

/// <summary>
/// The frame loop without a window, with a fixed clock: what tests and the --headless run use.
/// Tests read as scripts: build or load, step, assert.
/// </summary>
public sealed class HeadlessHost
{
    public float dt { get; set; } = 1f / 60f;

    /// <summary>
    /// Installs the engine's modules (when not yet done), empties the world (every installed module) and uses the
    /// stepped clock; the source provides scenes and prefabs.
    /// </summary>
    public HeadlessHost(ISceneSource? source = null, int seed = 12345)
    {
        Modules.InstallEngine();
        World.Reset();
        Log.Clear();
        Time.steppedRealtime = true;
        Random.InitState(seed);
        SceneManager.source = source;
    }

    public bool LoadScene(string name) => SceneManager.LoadSceneNow(name);

    /// <summary>Runs one frame of <see cref="dt"/> (or the given step).</summary>
    public void Step(float? step = null) => World.Frame(step ?? dt);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) World.Frame(dt);
    }

    /// <summary>Runs frames until the given seconds of unscaled time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(dt);
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds, like <see cref="RunUntil"/>, but a wait that runs out throws, naming the label
    /// (or the condition's own text), the frames waited and where the clock stands, so a failing script says why.
    /// </summary>
    public void WaitUntil(Func<bool> condition, int maxFrames, string? label = null,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string conditionText = "")
    {
        if (RunUntil(condition, maxFrames)) return;
        throw WaitRanOut(label ?? conditionText, maxFrames);
    }

    /// <summary>Like the labelled wait, but the label is made when the wait runs out, so it can show the state then.</summary>
    public void WaitUntil(Func<bool> condition, int maxFrames, Func<string> describe)
    {
        if (RunUntil(condition, maxFrames)) return;
        throw WaitRanOut(describe(), maxFrames);
    }

    static TimeoutException WaitRanOut(string what, int maxFrames) =>
        new(what + ": still not so after " + maxFrames + " frames (frame " + Time.frameCount + ", game time " +
            Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s)");

    public IReadOnlyList<LogEntry> log => Log.entries;
}
