using System.Collections;

namespace Brimvale.Engine.Core;

/// <summary>
/// A scripted component: adds delayed calls by method name and resumable routines.
/// Delayed calls run in scaled time and survive deactivation; routines stop when the object is deactivated
/// or destroyed (disabling the component alone does not stop them).
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Calls the parameterless method of that name after the delay (scaled time).</summary>
    public void Invoke(string methodName, float time) => Scheduler.AddInvoke(this, methodName, time, -1f);

    /// <summary>Calls the method after the delay, then every repeatRate seconds (scaled time).</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) => Scheduler.AddInvoke(this, methodName, time, repeatRate);

    public void CancelInvoke() => Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => Scheduler.CancelInvokes(this, methodName);
    public bool IsInvoking() => Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    /// <summary>Starts a routine; it runs to its first wait before this call returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.StartRoutine(this, routine, null);

    /// <summary>Starts the IEnumerator method of that name (optionally with one argument); only such routines can be stopped by name.</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var routine = MethodCache.CreateRoutine(this, methodName, value);
        if (routine == null) return null;
        return Scheduler.StartRoutine(this, routine, methodName);
    }

    /// <summary>Stops every routine of this component that was started by that name.</summary>
    public void StopCoroutine(string methodName) => Scheduler.StopRoutines(this, methodName);
    public void StopCoroutine(Coroutine? routine) => Scheduler.StopRoutine(routine);
    public void StopCoroutine(IEnumerator? routine) => Scheduler.StopRoutine(this, routine);
    public void StopAllCoroutines() => Scheduler.StopRoutines(this, null);
}
