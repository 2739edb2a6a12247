/*
 * Checks the order in which the engine's modules are installed, and that a world reset also
 * empties the static places that hold singletons. The module list is static too, so the test
 * compares its count before and after a second install instead of expecting a fixed number.
 */
using Brimvale.Engine.Core;
using Brimvale.Game;

namespace Brimvale.Tests.Core;

[Collection("Engine")]
public class ModuleListTests
{
    sealed class Keeper : Singleton<Keeper>
    {
        /// <summary>
        /// Waking fills the static place, which is what the reset has to undo.
        /// </summary>
        public override void Awake() => instance = this;
    }

    [Fact]
    public void TheFrameStartHooksRunInListOrderAndASecondInstallAddsNothing()
    {
        GameModules.Install();
        int count = Modules.installed.Count;
        GameModules.Install();
        Assert.Equal(count, Modules.installed.Count);

        var frameStart = Modules.installed.Where(m => m.phase == FramePhase.FrameStart).Select(m => m.name).ToList();
        // The whole sequence is compared, so a module added to this phase must be entered here at
        // its exact place.
        Assert.Equal(new[] { "audio", "input", "ui events", "prefs", "tweens", "ad networks", "game services", "toasts" }, frameStart);
        Assert.Equal("physics", Assert.Single(Modules.installed, m => m.phase == FramePhase.FixedStep).name);
        // The core's clocks and registries are reset before any module that may use them.
        Assert.Equal(new[] { "time", "scheduler", "resources", "scenes", "application" }, Modules.installed.Take(5).Select(m => m.name));
    }

    [Fact]
    public void AWorldResetEmptiesEverySingletonPlace()
    {
        var host = new HeadlessHost();
        var keeper = new GameObject("keeper").AddComponent<Keeper>();
        host.Step();
        Assert.Same(keeper, Keeper.instance);
        World.Reset();
        // Tested with is null because == null is also true for a destroyed object and would hide a
        // reference left behind.
        Assert.True(Keeper.instance is null, "the reset should have emptied the place, not left the old world's object in it");
    }
}
