using Brimvale.Engine.Core;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Input;

/// <summary>
/// Plays a recorded run's HUD presses: put into each mission scene of a replay where the bot would be, it makes
/// the presses of every frame at the point of the frame where the bot made them. The input record takes the
/// recorded frames itself (<see cref="InputTape.playback"/>), and a person's presses come back with the recorded
/// devices (<see cref="TapeDevices"/>).
/// </summary>
public sealed class ReplayDriver : Behaviour
{
    /// <summary>Puts a driver into a freshly loaded scene while a replay runs; false otherwise.</summary>
    public static bool Attach(string scene)
    {
        if (InputTape.playback == null) return false;
        new GameObject("Replay Driver", typeof(ReplayDriver));
        Log.Info("replay: playing " + scene);
        return true;
    }

    public override void Update()
    {
        var tape = InputTape.current;
        var gm = GameManager.instance;
        if (tape == null || !tape.replaying || gm == null) return;
        for (int i = 0; i < tape.PressCount; i++) HudCommands.Run(gm, tape.Press(i));
    }
}
