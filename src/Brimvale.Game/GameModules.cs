using Brimvale.Engine.Core;
using Brimvale.Game.Ads;
using Brimvale.Game.Framework;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;
using Brimvale.Game.Services;

namespace Brimvale.Game;

/// <summary>
/// The game's part of the start-up and reset list: what the game keeps in statics, reset after the engine's
/// modules in this order, and the outside-service stand-ins that advance at the start of every frame (after the
/// engine's frame-start hooks, in this order, in unscaled time). Singletons need no entry: the engine empties them.
/// </summary>
public static class GameModules
{
    static Module[] List() =>
    [
        // The layers below the mission reach the running manager through the mission link.
        Module.AtInstall("mission link", () => MissionLink.Provide(() => GameManager.instance != null ? GameManager.instance : null)),
        Module.AtInstall("damage routing", DamageRouting.LearnComponentClasses),
        Module.Resets("hud icons", HudIcons.Register, install: HudIcons.Register),
        Module.Resets("guidance pictures", GuidancePictures.Register, install: GuidancePictures.Register),
        Module.Resets("player options", PlayerOptions.Defaults),
        Module.Resets("key bindings", KeyBindings.OnWorldReset),
        Module.Resets("game data", GameData.OnWorldReset),
        Module.Resets("stored time", StoredTime.OnWorldReset),
        Module.Resets("save problem notice", SaveProblemNotice.OnWorldReset),
        Module.Resets("run report", RunReport.Reset),
        Module.Resets("game events", GameEventsManager.OnWorldReset),
        Module.Resets("menu", Menu.OnWorldReset),
        Module.Resets("gun pictures", GunPictures.OnWorldReset),
        Module.Resets("ads root", AdsRoot.OnWorldReset),
        Module.Resets("ad controller", JAdController.OnWorldReset),
        Module.Resets("big ad", BigAd2017.OnWorldReset),
        Module.Resets("free credit", JFreeCredit.OnWorldReset),
        Module.Resets("focus", FocusHolder.OnWorldReset),
        Module.Resets("share sheet", ShareSheet.OnWorldReset),
        Module.AtFrameStart("ad networks", AdNetworks.Tick, AdNetworks.OnWorldReset),
        Module.AtFrameStart("game services", GameServicesAccount.Tick, GameServicesAccount.OnWorldReset),
        Module.AtFrameStart("toasts", ToastQueue.Tick, ToastQueue.OnWorldReset),
    ];

    /// <summary>Installs the engine's modules and then the game's (once per process; later calls do nothing).</summary>
    public static void Install()
    {
        Modules.InstallEngine();
        Modules.Install(List());
    }
}
