using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// A call wired in scene data: a method by name on a target component (that component only) or game object (every
/// component on it that has the method), with an optional fixed argument.
/// </summary>
public sealed class PersistentCall
{
    /// <summary>A Component or a GameObject.</summary>
    public EngineObject? target;
    public string methodName = "";
    public PersistentArgumentKind argumentKind;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;

    public PersistentCall() { }

    public PersistentCall(EngineObject? target, string methodName)
    {
        this.target = target;
        this.methodName = methodName ?? "";
    }

    public static PersistentCall WithInt(EngineObject? target, string method, int value) =>
        new(target, method) { argumentKind = PersistentArgumentKind.Int, intArgument = value };

    public static PersistentCall WithFloat(EngineObject? target, string method, float value) =>
        new(target, method) { argumentKind = PersistentArgumentKind.Float, floatArgument = value };

    public static PersistentCall WithString(EngineObject? target, string method, string value) =>
        new(target, method) { argumentKind = PersistentArgumentKind.String, stringArgument = value ?? "" };

    public static PersistentCall WithBool(EngineObject? target, string method, bool value) =>
        new(target, method) { argumentKind = PersistentArgumentKind.Bool, boolArgument = value };

    /// <summary>
    /// Calls the method. A missing target or method is logged as a warning and skipped (the other calls still run).
    /// eventValue is the slider's or toggle's value, passed when no fixed argument is set.
    /// </summary>
    internal void Invoke(object? eventValue, string owner)
    {
        if (string.IsNullOrEmpty(methodName)) return;
        object? arg = argumentKind switch
        {
            PersistentArgumentKind.Int => intArgument,
            PersistentArgumentKind.Float => floatArgument,
            PersistentArgumentKind.String => stringArgument ?? "",
            PersistentArgumentKind.Bool => boolArgument,
            _ => eventValue,
        };
        switch (target)
        {
            case Component c when EngineObject.IsAlive(c):
                if (!MethodCache.TryCall(c, methodName, arg))
                    Log.Warning("UI event of '" + owner + "': " + c.GetType().Name + " on '" + c.gameObject.name + "' has no method '" + methodName + "'");
                break;
            case GameObject go when EngineObject.IsAlive(go):
            {
                bool received = false;
                var comps = go.allComponents;
                for (int i = 0; i < comps.Count; i++)
                    if (!comps[i].destroyed && MethodCache.TryCall(comps[i], methodName, arg)) received = true;
                if (!received) Log.Warning("UI event of '" + owner + "': nothing on '" + go.name + "' has a method '" + methodName + "'");
                break;
            }
            default:
                Log.Warning("UI event of '" + owner + "': the target of '" + methodName + "' is missing");
                break;
        }
    }
}
