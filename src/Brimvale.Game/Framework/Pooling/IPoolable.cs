namespace Brimvale.Game.Framework;

/// <summary>
/// A component of a pooled object that wants to know when its object is handed out and when it comes back:
/// the prepare and free hooks of <see cref="ObjectPool"/>. Both run on the main thread, in the frame of the event.
/// </summary>
public interface IPoolable
{
    /// <summary>The object was just placed and shown for a new use; reset per-use state here.</summary>
    void OnTakenFromPool();

    /// <summary>The object was just hidden and parked; stop whatever it was doing.</summary>
    void OnReturnedToPool();
}
