namespace Brimvale.Engine.Core;

/// <summary>A module advanced once per fixed step, after the components' FixedUpdate (physics).</summary>
public interface IFixedStep
{
    void Step(float fixedDeltaTime);
}
