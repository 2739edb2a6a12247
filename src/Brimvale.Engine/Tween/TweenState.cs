using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Tween;

/// <summary>One waiting or running tween; pooled by <see cref="Tween"/>.</summary>
internal sealed class TweenState
{
    public GameObject? target;
    public TweenProperty property;
    public TweenOptions options;
    public float elapsed;
    public bool started;
    public Vector3 from, to;
}
