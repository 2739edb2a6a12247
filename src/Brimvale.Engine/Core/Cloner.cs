using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Brimvale.Engine.Core;

/// <summary>
/// Deep copies of object trees. Every component is copied field by field; references to objects inside the
/// copied tree are pointed at their copies, references outside it are kept. Arrays, lists, dictionaries and
/// plain data classes of this game are copied too, so no two instances share mutable state. Delegates are not
/// copied (listeners added in code belong to the original). What it learns of a type by reflection is kept per
/// type, and the copy's bookkeeping reuses its storage, so a scene full of prefab copies loads without the garbage.
/// </summary>
internal static class Cloner
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, FieldInfo[]> _fieldsByType = new();
    static readonly Dictionary<Type, bool> _ownDataByType = new();
    static readonly Dictionary<Type, bool> _holdsReferencesByType = new();
    /// <summary>The object's own shallow copy, called without reflection's argument arrays.</summary>
    static readonly Func<object, object> _memberwise = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();
    /// <summary>Maps of copies and the lists of what was copied, kept for the next copy (an Awake may copy again inside one).</summary>
    static readonly Stack<Dictionary<object, object>> _maps = new();
    static readonly Stack<List<object>> _copiedLists = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool switchedOff = false) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object to instantiate is null or destroyed");
        GameObject sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("cannot instantiate " + original.GetType().Name),
        };

        var map = _maps.Count > 0 ? _maps.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copied = _copiedLists.Count > 0 ? _copiedLists.Pop() : new List<object>();
        var staging = new Scene("Staging", false);
        var previous = World.sceneForNewObjects;
        World.sceneForNewObjects = staging;
        GameObject copy;
        object result;
        try
        {
            copy = CopyTree(sourceGo, null, map);
            foreach (var value in map.Values) copied.Add(value);
            foreach (var value in copied)
                if (value is Component comp) FixFields(comp, map);
            result = original is GameObject ? copy : map[original];
        }
        finally
        {
            World.sceneForNewObjects = previous;
            map.Clear();
            copied.Clear();
            _maps.Push(map);
            _copiedLists.Push(copied);
        }
        copy.name = sourceGo.name + "(Clone)";
        if (switchedOff) copy.SetActiveRaw(false);

        // Place, then bring into play (which wakes the copy's components).
        staging.RemoveRoot(copy);
        copy.sceneRef = null;
        if (parent != null)
        {
            copy.transform.SetParentRaw(parent);
            copy.sceneRef = null;
        }
        else
        {
            copy.sceneRef = World.sceneForNewObjects;
            World.sceneForNewObjects.AddRoot(copy);
        }
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        World.Prepare(copy);
        if (copy.activeInHierarchy) World.OnHierarchyActiveChanged(copy, true);

        return (T)result;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name);
        map[src] = go;
        go.tag = src.tag;
        go.layer = src.layer;
        go.SetActiveRaw(src.activeSelf);

        // The transform: same type, same local pose.
        var srcT = src.transform;
        Transform t;
        if (srcT.GetType() == typeof(Transform)) t = go.transform;
        else
        {
            t = (Transform)_memberwise(srcT);
            t.ClearTreeRaw();
            t.ResetEngineState();
            t.Attach(go);
            go.transform.destroyed = true;
            go.ReplaceTransformRaw(t);
        }
        map[srcT] = t;
        t.SetLocalRaw(srcT.localPosition, srcT.localRotation, srcT.localScale);
        if (parent != null)
        {
            go.sceneRef?.RemoveRoot(go);
            go.sceneRef = null;
            t.SetParentRaw(parent);
        }

        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)_memberwise(c);
            cc.ResetEngineState();
            cc.SetEnabledRaw(c.enabled);
            cc.Attach(go);
            go.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in srcT.children) CopyTree(child.gameObject, t, map);
        return go;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        if (_fieldsByType.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var fi in x.GetFields(Fields))
                if (fi.FieldType != typeof(string) && HoldsReferences(fi.FieldType)) list.Add(fi);
        f = list.ToArray();
        _fieldsByType[t] = f;
        return f;
    }

    static readonly Dictionary<Type, PropertyInfo> _capacityByType = new();

    static int CapacityOf(object list, Type type)
    {
        if (!_capacityByType.TryGetValue(type, out var p)) _capacityByType[type] = p = type.GetProperty("Capacity")!;
        return (int)p.GetValue(list)!;
    }

    /// <summary>
    /// False for values copied whole by the shallow copy: primitives, enums and structs made of those (colours,
    /// vectors, poses); their fields need no fixing.
    /// </summary>
    static bool HoldsReferences(Type t)
    {
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum) return false;
        if (_holdsReferencesByType.TryGetValue(t, out bool holds)) return holds;
        _holdsReferencesByType[t] = false; // a struct cannot contain itself; this only ends the walk
        foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (HoldsReferences(fi.FieldType)) { holds = true; break; }
        _holdsReferencesByType[t] = holds;
        return holds;
    }

    static void FixFields(object target, Dictionary<object, object> map)
    {
        if (target is Transform) return; // tree fields were rebuilt by CopyTree
        foreach (var f in FieldsOf(target.GetType()))
        {
            if (f.IsInitOnly && f.FieldType.IsValueType) continue;
            var v = f.GetValue(target);
            var nv = CloneValue(v, map);
            if (!ReferenceEquals(v, nv) || f.FieldType.IsValueType) f.SetValue(target, nv);
        }
    }

    static object? CloneValue(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is string) return v;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (v is Delegate) return null;
        if (map.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            map[v] = copy;
            for (int i = 0; i < copy.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                // The copy gets the original's room too: a list sized up front stays sized in its copies.
                var list = (IList)Activator.CreateInstance(type, CapacityOf(v, type))!;
                map[v] = list;
                foreach (var item in (IList)v) list.Add(CloneValue(item, map));
                return list;
            }
            if (def == typeof(Dictionary<,>))
            {
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                map[v] = dict;
                foreach (DictionaryEntry e in (IDictionary)v) dict[CloneValue(e.Key, map)!] = CloneValue(e.Value, map);
                return dict;
            }
            if (def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(Stack<>))
            {
                var items = new List<object?>();
                foreach (var x in (IEnumerable)v) items.Add(CloneValue(x, map));
                if (def == typeof(Stack<>)) items.Reverse();
                var elem = type.GetGenericArguments()[0];
                var typed = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
                foreach (var x in items) typed.Add(x);
                var made = Activator.CreateInstance(type, typed)!;
                map[v] = made;
                return made;
            }
        }
        if (IsOwnDataType(type))
        {
            var copy = _memberwise(v);
            map[v] = copy;
            if (type.IsValueType) return copy;
            FixFields(copy, map);
            return copy;
        }
        return v; // outside types (streams, clients, clips shared as assets) stay shared
    }

    /// <summary>Plain data classes and structs of the game and engine, copied along with their owner.</summary>
    static bool IsOwnDataType(Type t)
    {
        if (_ownDataByType.TryGetValue(t, out bool own)) return own;
        own = !typeof(EngineObject).IsAssignableFrom(t) && t.Namespace != null && t.Namespace.StartsWith("Brimvale", StringComparison.Ordinal)
            && t.GetCustomAttribute<SharedAttribute>() == null;
        _ownDataByType[t] = own;
        return own;
    }
}
