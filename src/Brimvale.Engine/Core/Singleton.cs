namespace Brimvale.Engine.Core;

/// <summary>
/// A behaviour of which the others reach one live object through the static <see cref="instance"/> (the mission
/// manager, the ad controller, the menu). The object says when it takes the place, usually in Awake
/// (<c>instance = this</c>); callers check that it is alive and otherwise do nothing. A world reset empties the
/// place, so an object of the last world is never reached.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>The object that took the place last, or null.</summary>
    public static T? instance { get; set; }

    static Singleton() => Singletons.Track(() => instance = null);
}
