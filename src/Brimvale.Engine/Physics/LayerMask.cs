using Brimvale.Engine.Core;

namespace Brimvale.Engine.Physics;

/// <summary>
/// A set of the 32 layers as bits (bit n = layer n). Converts to and from int, so a mask can be passed wherever
/// a query takes an int. The names of the layers are fixed for this game; layer numbers 0, 1, 10, 11, 13 and 20
/// carry meaning in the game's shots and damage.
/// </summary>
public struct LayerMask
{
    static readonly string[] _names = new string[32];

    static LayerMask()
    {
        _names[0] = "Default";
        _names[1] = "Breakable";       // breakable scenery
        _names[2] = "Ignore Raycast";  // left out of queries that use the default mask
        _names[4] = "Water";
        _names[5] = "UI";
        _names[8] = "Weapon";          // the first-person weapon: drawn only, it has no colliders
        _names[9] = "Ragdoll";
        _names[10] = "Vehicle";
        _names[11] = "Player";
        _names[13] = "Hitbox";         // hit volumes of characters, soldiers and vehicles
        _names[18] = "Liquid";         // volumes that a shot's under-water continuation leaves out
        _names[20] = "PlayerCollider";
        for (int i = 0; i < 32; i++) _names[i] ??= "";
    }

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the layer's bit is set.</summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    /// <summary>The layer number of a name, or -1 when no layer has it. "TransparentFX" is an alias of layer 1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (_names[i].Length > 0 && string.Equals(_names[i], layerName, StringComparison.Ordinal)) return i;
        if (layerName == "TransparentFX") return 1;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? _names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) Log.Warning("LayerMask.GetMask: unknown layer name '" + n + "'");
            else mask |= 1 << l;
        }
        return mask;
    }

    public override readonly string ToString() => "LayerMask(" + value + ")";
}
