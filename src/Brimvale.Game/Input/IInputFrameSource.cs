namespace Brimvale.Game.Input;

/// <summary>Hands the input record its frames in place of the devices and intents (a replay, a test's script).</summary>
public interface IInputFrameSource
{
    /// <summary>Called once per build; sets <paramref name="frame"/> to this frame's values (or leaves the last ones).</summary>
    void Next(ref InputFrame frame);
}
