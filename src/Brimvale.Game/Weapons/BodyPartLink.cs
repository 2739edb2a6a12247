using System.Reflection;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Weapons;

/// <summary>
/// Reads whether the vehicle behind a body part can still take damage. The vehicle's damage controller is any
/// component with a "hitPoints" number (a float or int field or property), looked up once per class; one
/// without it counts as destroyed, so shots do not feed it damage it cannot use.
/// </summary>
internal static class BodyPartLink
{
    static readonly Dictionary<Type, MemberInfo?> _hitPoints = new();

    /// <summary>The vehicle controller is alive and has hit points left.</summary>
    public static bool VehicleAlive(Component? vehicle)
    {
        if (vehicle == null) return false;
        var t = vehicle.GetType();
        if (!_hitPoints.TryGetValue(t, out var m))
        {
            const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            m = (MemberInfo?)t.GetField("hitPoints", F) ?? t.GetProperty("hitPoints", F);
            if (m == null) Log.Warning(t.Name + " has no hitPoints; shots treat the vehicle as destroyed");
            _hitPoints[t] = m;
        }
        object? v = m switch
        {
            FieldInfo f => f.GetValue(vehicle),
            PropertyInfo p => p.GetValue(vehicle),
            _ => null,
        };
        return v switch
        {
            float f => f > 0f,
            int i => i > 0,
            double d => d > 0,
            _ => false,
        };
    }
}
