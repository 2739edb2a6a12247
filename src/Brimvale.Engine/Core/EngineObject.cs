namespace Brimvale.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene or is loaded as a resource. A destroyed object compares equal to
/// null, so "target != null" is the liveness check every cross-call makes. (Pattern matching with "is null"
/// and the "?." operator see only the raw reference; use == and != for engine objects.)
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>Set once the object has been destroyed; it then compares equal to null.</summary>
    public bool destroyed { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    // Inlined: the engine's own hot paths (transforms walking their parents, physics) compare with null all the time.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = a is null || a.destroyed, bDead = b is null || b.destroyed;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name + " (" + GetType().Name + ")";

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after a delay in scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>Destroys at once. Prefer <see cref="Destroy"/> inside update code.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyImmediate(obj);

    /// <summary>Keeps a root object (or the root of the given object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => World.DontDestroyOnLoad(obj);

    /// <summary>Deep copy of an object tree with its components; references inside the tree point at the copy.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject =>
        Cloner.Instantiate(original, null, position, rotation);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>
    /// A copy made switched off (its own active flag false), so nothing in it wakes until it is switched on: the
    /// spares of a pool made while a mission loads, whose first use then costs no new objects.
    /// </summary>
    public static GameObject InstantiateSwitchedOff(GameObject original) => Cloner.Instantiate(original, null, null, null, switchedOff: true);

    /// <summary>First live component of the type on an active object of a loaded scene, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of the type on active objects (a new array; not for per-frame use).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);
    /// <summary>The same search into a list the caller keeps (emptied first), so a search repeated in play makes no new array.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class => World.FindObjectsOfType(into, includeInactive);
}
