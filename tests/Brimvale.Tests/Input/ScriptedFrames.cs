using Brimvale.Game.Input;

namespace Brimvale.Tests.Input;

/// <summary>A test's script of the input record: whatever is set here is the record's frame from its next build on.</summary>
public sealed class ScriptedFrames : IInputFrameSource
{
    public InputFrame frame;

    public void Set(InputFlag flag, bool on) => frame[flag] = on;

    public void Next(ref InputFrame f) => f = frame;
}
