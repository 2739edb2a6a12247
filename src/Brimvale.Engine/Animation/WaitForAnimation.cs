using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>A routine wait that lasts while the clip (or, with no name, any clip) of a player plays. Ends at once when the player is gone.</summary>
public sealed class WaitForAnimation : CustomYieldInstruction
{
    readonly Animation _player;
    readonly string? _clipName;

    public WaitForAnimation(Animation player, string? clipName = null)
    {
        _player = player;
        _clipName = clipName;
    }

    public override bool keepWaiting =>
        _player != null && (_clipName == null ? _player.isPlaying : _player.IsPlaying(_clipName));
}
