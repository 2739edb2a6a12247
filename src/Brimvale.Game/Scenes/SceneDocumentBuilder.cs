/*
 * Turns a parsed JSON document into engine objects, with BuildScene or BuildPrefab driving two
 * passes. BuildObject walks the tree depth-first, creates objects or copies prefabs, and queues
 * component entries and overrides in _pending; ApplyFields then works through that queue with
 * SetFields and ApplyOverride. Both passes share one SceneValueReader, whose objectPath and
 * component must be set before each use so that errors name the right place. ResolvePath looks
 * names up in _roots, which is complete only once the first pass has ended. An instance serves one
 * document, because its lists keep their entries after a successful build.
 */
using System.Numerics;
using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Scenes;

/// <summary>
/// Builds the objects of one scene or prefab document. First every object, prefab instance and component is made
/// (tree, names, tags, layers, active flags, local poses); then every component field and prefab override is set.
/// Doing the fields last is what lets a reference point at an object written further down the file. Nothing
/// built here is live yet (scenes build into the engine's staging scene, prefabs into the template scene), so no
/// component wakes before its fields are set. On any error the objects made so far are destroyed and a
/// <see cref="SceneFileException"/> carries the one error line.
/// </summary>
internal sealed class SceneDocumentBuilder
{
    /// <summary>
    /// Keys are matched by exact case, so "Name" is rejected as unknown. A key read in BuildObject
    /// has to be listed here too, or every file that uses it fails.
    /// </summary>
    static readonly HashSet<string> _objectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// The plain object's keys plus "prefab" and "overrides". The presence of "prefab" in an entry
    /// is what selects this set.
    /// </summary>
    static readonly HashSet<string> _instanceKeys = new(StringComparer.Ordinal)
        { "prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides" };

    /// <summary>Fields of a component entry (or of an override) waiting for the second pass.</summary>
    readonly record struct Pending(JsonElement entry, string objectPath, string typeText, Component? component, GameObject? instanceRoot);

    readonly string _file;
    readonly bool _forPrefab;
    /// <summary>
    /// Top-level objects in file order. Each is added only after its whole subtree is built, and
    /// ResolvePath starts its search here.
    /// </summary>
    readonly List<GameObject> _roots = new();
    /// <summary>
    /// Holds only objects made without a parent, for DestroyMade. An object with a parent is not
    /// listed, since it hangs below one that is.
    /// </summary>
    readonly List<GameObject> _made = new();
    /// <summary>
    /// Kept in walk order: an object's own components, then everything queued by its children, then
    /// its overrides if it is a prefab instance.
    /// </summary>
    readonly List<Pending> _pending = new();
    /// <summary>
    /// Gets this builder, so it can reach Fail and ResolvePath. Its objectPath and component are
    /// mutable context, overwritten for each object or entry.
    /// </summary>
    readonly SceneValueReader _reader;

    /// <param name="file">How error lines name the document, e.g. "content/scenes/LeveL1.json".</param>
    /// <param name="forPrefab">Build into the template scene (a prefab) rather than the scene being loaded.</param>
    public SceneDocumentBuilder(string file, bool forPrefab)
    {
        _file = file;
        _forPrefab = forPrefab;
        _reader = new SceneValueReader(this);
    }

    /// <summary>Builds every object of a scene document into the scene being loaded.</summary>
    public void BuildScene(JsonElement document)
    {
        try
        {
            var objects = ObjectsOf(document);
            int i = 0;
            // The index counts from 0 and serves only to name an entry in errors before its own
            // name is known.
            foreach (var e in objects.EnumerateArray()) _roots.Add(BuildObject(e, null, "", i++));
            ApplyFields();
        }
        catch
        {
            // The bare catch cleans up after any exception type, and the plain throw passes the
            // same exception on with its stack trace intact.
            DestroyMade();
            throw;
        }
    }

    /// <summary>Builds a prefab document (exactly one root object) as a template.</summary>
    public GameObject BuildPrefab(JsonElement document)
    {
        try
        {
            var objects = ObjectsOf(document);
            // An empty list fails here as well, with "found 0", so objects[0] below is certain to
            // exist.
            int count = objects.GetArrayLength();
            if (count != 1) throw new SceneFileException(_file + ": a prefab file holds exactly one root object in \"objects\", found " + count);
            _roots.Add(BuildObject(objects[0], null, "", 0));
            ApplyFields();
            return _roots[0];
        }
        catch
        {
            DestroyMade();
            throw;
        }
    }

    /// <summary>
    /// Returns the "objects" list after checking the document's outer shape. It enumerates the keys
    /// instead of looking one up, because a lookup would miss unknown keys and silently take the
    /// last of two duplicates.
    /// </summary>
    JsonElement ObjectsOf(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object)
            throw new SceneFileException(_file + ": expected a document {\"objects\": [...]}, got " + SceneValueReader.Describe(document));
        JsonElement? objects = null;
        foreach (var p in document.EnumerateObject())
        {
            if (p.Name != "objects") throw new SceneFileException(_file + ": unknown key '" + p.Name + "' (a document holds only \"objects\")");
            if (objects != null) throw new SceneFileException(_file + ": key 'objects' appears twice");
            objects = p.Value;
        }
        if (objects == null) throw new SceneFileException(_file + ": missing \"objects\"");
        if (objects.Value.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(_file + ": \"objects\" must be a list, got " + SceneValueReader.Describe(objects.Value));
        return objects.Value;
    }

    /// <summary>The error line for a problem at an object, a component and a field (the last two optional).</summary>
    public Exception Fail(string objectPath, string? component, string? field, string problem)
    {
        // Builds, for example, "content/scenes/LeveL1.json: object 'Yard/Post', field 'layer':
        // ...". Empty component and field texts are left out just like null. The exception is
        // returned, not thrown, so callers write "throw Fail(...)" and the compiler knows the path
        // ends there.
        var sb = new System.Text.StringBuilder(_file);
        sb.Append(": object '").Append(objectPath).Append('\'');
        if (!string.IsNullOrEmpty(component)) sb.Append(", component '").Append(component).Append('\'');
        if (!string.IsNullOrEmpty(field)) sb.Append(", field '").Append(field).Append('\'');
        sb.Append(": ").Append(problem);
        return new SceneFileException(sb.ToString());
    }

    // ---------------------------------------------------------------- first pass: objects and components

    GameObject BuildObject(JsonElement e, Transform? parent, string parentPath, int index)
    {
        // Stands in for the path until a name is known: the second child of Yard is "Yard/#2", the
        // first top-level object "#1".
        string placeholder = (parentPath.Length == 0 ? "" : parentPath + "/") + "#" + (index + 1);
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(placeholder, null, null, "expected an object entry {\"name\": ...}, got " + SceneValueReader.Describe(e));
        bool isInstance = e.TryGetProperty("prefab", out var prefabValue);
        var allowed = isInstance ? _instanceKeys : _objectKeys;
        string? name = null;
        if (e.TryGetProperty("name", out var nameValue))
        {
            if (nameValue.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameValue.GetString()))
                throw Fail(placeholder, null, "name", "expected a non-empty text, got " + SceneValueReader.Describe(nameValue));
            name = nameValue.GetString()!;
            // Paths are split at '/', so an object with a slash in its name could not be reached
            // by ResolvePath or by an override path.
            if (name.Contains('/')) throw Fail(placeholder, null, "name", "an object name cannot contain '/' (it separates the parts of a path), got \"" + name + "\"");
        }
        else if (!isInstance) throw Fail(placeholder, null, "name", "missing");
        // JsonElement.TryGetProperty returns the last of several equal keys without complaint, so
        // repeats must be caught by enumerating. This runs before the object is created, so a
        // misspelt key fails with nothing made for this entry.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            string at = name == null ? placeholder : Join(parentPath, name);
            if (!seen.Add(p.Name)) throw Fail(at, null, p.Name, "set twice");
            if (!allowed.Contains(p.Name))
                throw Fail(at, null, p.Name, p.Name == "overrides" ? "only a prefab instance {\"prefab\": ...} has overrides" : "unknown key of an object");
        }

        GameObject go;
        if (isInstance)
        {
            // The prefab's own name is not known yet, so errors from an unnamed instance use the
            // placeholder.
            go = Instantiate(prefabValue, parent, name == null ? placeholder : Join(parentPath, name));
            if (name != null) go.name = name;
        }
        else go = Create(name!, parent);
        // Built from go.name because an unnamed instance takes its template's name: "Yard/#2"
        // becomes "Yard/Post" once the Post prefab is copied.
        string path = Join(parentPath, go.name);

        // Building children overwrites this context, so values of this object that go through the
        // reader must be read before the children are built. The empty component keeps that part
        // out of the error line.
        _reader.objectPath = path;
        _reader.component = "";
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(tag.GetString()))
                throw Fail(path, null, "tag", "expected a non-empty text, got " + SceneValueReader.Describe(tag));
            go.tag = tag.GetString()!;
        }
        if (e.TryGetProperty("layer", out var layer))
        {
            // TryGetInt32 also refuses fractions, so 3.5 fails here as -1 and 32 do.
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out int l) || l < 0 || l > 31)
                throw Fail(path, null, "layer", "expected a layer number from 0 to 31, got " + SceneValueReader.Describe(layer));
            go.layer = l;
        }
        if (e.TryGetProperty("active", out var active)) go.SetActive((bool)_reader.Read(active, typeof(bool), "active")!);
        if (e.TryGetProperty("position", out var position)) go.transform.localPosition = (Vector3)_reader.Read(position, typeof(Vector3), "position")!;
        if (e.TryGetProperty("rotation", out var rotation)) go.transform.localRotation = (Quaternion)_reader.Read(rotation, typeof(Quaternion), "rotation")!;
        if (e.TryGetProperty("scale", out var scale))
        {
            // A single number scales all axes alike: 2 gives (2, 2, 2). Any other value must read
            // as a Vector3.
            go.transform.localScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)_reader.Read(scale, typeof(float), "scale")!)
                : (Vector3)_reader.Read(scale, typeof(Vector3), "scale")!;
        }

        if (e.TryGetProperty("components", out var components)) AddComponents(go, path, components);
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, null, "children", "expected a list, got " + SceneValueReader.Describe(children));
            int i = 0;
            // The returned child needs no storing, because Create or Instantiate has already
            // attached it to this transform. On a prefab instance these children join the ones
            // copied from the prefab.
            foreach (var c in children.EnumerateArray()) BuildObject(c, go.transform, path, i++);
        }
        if (isInstance && e.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array) throw Fail(path, null, "overrides", "expected a list, got " + SceneValueReader.Describe(overrides));
            int i = 0;
            foreach (var o in overrides.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object)
                    throw Fail(path, null, "overrides[" + i + "]", "expected {\"path\": ..., \"type\": ..., fields}, got " + SceneValueReader.Describe(o));
                // A non-null instanceRoot is what marks the entry as an override in ApplyFields.
                // Its path and type are checked only in the second pass, when children added to
                // the instance in this file exist and can be targeted too.
                _pending.Add(new Pending(o, path, "", null, go));
                i++;
            }
        }
        return go;
    }

    /// <summary>
    /// A top-level name gets no leading slash, which matches the form that ResolvePath takes.
    /// </summary>
    static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    GameObject Create(string name, Transform? parent)
    {
        var go = _forPrefab ? World.CreateTemplateObject(name) : new GameObject(name);
        // Passing false keeps the local pose instead of preserving the world pose. BuildObject
        // writes local values afterwards for whichever of position, rotation and scale the entry
        // gives.
        if (parent != null) go.transform.SetParent(parent, false);
        else _made.Add(go);
        return go;
    }

    /// <summary>
    /// Copies the named prefab to the place that suits this build: under the parent, as a scene
    /// root, or as a root of the template scene. The path argument is used only in errors.
    /// </summary>
    GameObject Instantiate(JsonElement prefabValue, Transform? parent, string path)
    {
        if (prefabValue.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(prefabValue.GetString()))
            throw Fail(path, null, "prefab", "expected a prefab name, got " + SceneValueReader.Describe(prefabValue));
        string prefabName = prefabValue.GetString()!;
        GameObject? template;
        // A missing prefab is treated like a null result and gets the "unknown prefab" message
        // below, while a prefab that contains itself keeps the exception's own reason. Other
        // exceptions, such as an error inside the prefab's own file, pass through unchanged.
        try { template = Resources.Load(prefabName); }
        catch (PrefabLookupException ex) when (!ex.missing) { throw Fail(path, null, "prefab", ex.Message); }
        catch (PrefabLookupException) { template = null; }
        if (template == null) throw Fail(path, null, "prefab", "unknown prefab '" + prefabName + "'");

        GameObject copy;
        if (parent != null) copy = EngineObject.Instantiate(template, parent);
        else if (!_forPrefab)
        {
            copy = EngineObject.Instantiate(template);
            _made.Add(copy);
        }
        else
        {
            // A prefab whose root is another prefab's instance: copy it under a template holder so it never
            // passes through a live scene, then make it a root of the template scene.
            var holder = World.CreateTemplateObject("~holder");
            copy = EngineObject.Instantiate(template, holder.transform);
            // The copy has to leave the holder before the holder is destroyed, or it would be
            // destroyed along with it.
            copy.transform.SetParent(null, false);
            EngineObject.DestroyImmediate(holder);
            _made.Add(copy);
        }
        // Paths are matched by name, so the copy must carry the template's name whatever
        // Instantiate called it. BuildObject replaces it when the entry gives a name.
        copy.name = template.name;
        return copy;
    }

    /// <summary>
    /// Adds the components in file order without setting their fields. Each queued entry carries
    /// the component made for it, so two entries of one type on the same object stay apart.
    /// </summary>
    void AddComponents(GameObject go, string path, JsonElement components)
    {
        if (components.ValueKind != JsonValueKind.Array) throw Fail(path, null, "components", "expected a list, got " + SceneValueReader.Describe(components));
        int i = 0;
        foreach (var entry in components.EnumerateArray())
        {
            // Counts from 0, as in "components[0]", unlike the "#1" placeholders of objects.
            string slot = "components[" + i++ + "]";
            if (entry.ValueKind != JsonValueKind.Object)
                throw Fail(path, null, slot, "expected a component entry {\"type\": ...}, got " + SceneValueReader.Describe(entry));
            string typeText = TypeTextOf(entry, path, slot);
            var type = ComponentRegistry.Find(typeText, out string error);
            if (type == null) throw Fail(path, typeText, null, error);
            Component c;
            // Whatever AddComponent throws becomes an error line that names the file, object and
            // type.
            try { c = go.AddComponent(type); }
            catch (Exception ex) { throw Fail(path, typeText, null, "could not be added: " + ex.Message); }
            _pending.Add(new Pending(entry, path, typeText, c, null));
        }
    }

    /// <summary>
    /// The key that names a component's class: "type", or "component" for a class that has a field called
    /// "type" of its own (an image's fill type), which can then be set like any other field.
    /// </summary>
    static string ClassKey(JsonElement entry) => entry.TryGetProperty("component", out _) ? "component" : "type";

    string TypeTextOf(JsonElement entry, string path, string slot)
    {
        string key = ClassKey(entry);
        // Reached only when the entry has neither key, since ClassKey answers "component" only if
        // that key is present.
        if (!entry.TryGetProperty(key, out var t)) throw Fail(path, null, slot, "missing \"type\"");
        if (t.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(t.GetString()))
            throw Fail(path, null, slot, "\"" + key + "\" must be a type name, got " + SceneValueReader.Describe(t));
        return t.GetString()!;
    }

    // ---------------------------------------------------------------- second pass: fields and overrides

    void ApplyFields()
    {
        // Setting a field must not add to _pending, because changing a List during its foreach
        // throws. Entries apply in queue order, so of two overrides that set the same field, the
        // later one is applied last.
        foreach (var p in _pending)
        {
            if (p.instanceRoot != null) ApplyOverride(p);
            else SetFields(p.component!, p.entry, p.objectPath, p.typeText, ClassKey(p.entry));
        }
    }

    /// <summary>
    /// Sets every key of the entry as a member, except the skipped ones that describe the entry
    /// itself. A component entry skips only its class key, so a field called "path" can still be
    /// set there; an override skips "path" as well.
    /// </summary>
    void SetFields(Component target, JsonElement entry, string objectPath, string typeText, string skipA, string? skipB = null)
    {
        _reader.objectPath = objectPath;
        _reader.component = typeText;
        // Repeats are refused within one entry only; separate overrides may name the same field.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name == skipA || p.Name == skipB) continue;
            if (!seen.Add(p.Name)) throw Fail(objectPath, typeText, p.Name, "set twice");
            _reader.SetMember(target, target.GetType(), p.Name, p.Value, p.Name);
        }
    }

    /// <summary>
    /// Finds the object and component that an override addresses, then sets its fields like those
    /// of an ordinary entry. For an instance at "Yard/Post", the path "Lamp/Bulb" changes a
    /// component on "Yard/Post/Lamp/Bulb".
    /// </summary>
    void ApplyOverride(Pending p)
    {
        var root = p.instanceRoot!;
        string relative = "";
        if (p.entry.TryGetProperty("path", out var pathValue))
        {
            if (pathValue.ValueKind != JsonValueKind.String)
                throw Fail(p.objectPath, null, "overrides", "\"path\" must be a text, got " + SceneValueReader.Describe(pathValue));
            // Outer slashes are dropped, so "", "/" and a missing path all mean the instance's
            // root.
            relative = pathValue.GetString()!.Trim('/');
        }
        string objectPath = relative.Length == 0 ? p.objectPath : p.objectPath + "/" + relative;
        GameObject target = root;
        if (relative.Length > 0)
        {
            // Starts at part 0 because an override path leaves out the instance's own name,
            // whereas ResolvePath has already matched its first part to a root.
            var found = FindBelow(root.transform, relative.Split('/'), 0, out string problem);
            if (found == null) throw Fail(p.objectPath, null, "overrides", "path '" + relative + "': " + problem + " inside the prefab instance");
            target = found;
        }
        string classKey = ClassKey(p.entry);
        if (!p.entry.TryGetProperty(classKey, out var typeValue) || typeValue.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(typeValue.GetString()))
            throw Fail(objectPath, null, "overrides", "an override names the component it changes with \"type\"");
        string typeText = typeValue.GetString()!;
        var type = ComponentRegistry.Find(typeText, out string error);
        if (type == null) throw Fail(objectPath, typeText, null, error);
        var component = target.GetComponent(type);
        // An override changes a component that is already there and does not add one; the
        // instance's "components" list does that.
        if (component == null) throw Fail(objectPath, typeText, null, "the prefab instance has no such component here");
        SetFields(component, p.entry, objectPath, typeText, classKey, "path");
    }

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// The object at a path of names from a root of this document ("Root/Child/Grandchild"), through prefab
    /// instances too. A name that matches two siblings is an error rather than a guess.
    /// </summary>
    public GameObject? ResolvePath(string path, out string problem)
    {
        // "/Root/Child/" reads as "Root/Child". An empty text splits into one empty part and
        // "Root//Child" has one in the middle, so the check below refuses both.
        var parts = path.Trim('/').Split('/');
        foreach (var part in parts)
            if (part.Length == 0) { problem = "'" + path + "' is not a path of object names"; return null; }
        GameObject? hit = null;
        int matches = 0;
        // Counts every match instead of stopping at the first, so that duplicate names can be
        // reported.
        foreach (var r in _roots)
            if (r.name == parts[0]) { hit ??= r; matches++; }
        if (matches == 0) { problem = "no object '" + parts[0] + "' at the top of this file (ref '" + path + "')"; return null; }
        if (matches > 1) { problem = matches + " top-level objects are named '" + parts[0] + "' (ref '" + path + "'); give them different names"; return null; }
        // When the path is only a root's name there is no part left to follow, and FindBelow
        // returns the root itself.
        var found = FindBelow(hit!.transform, parts, 1, out problem);
        if (found == null) problem += " (ref '" + path + "')";
        return found;
    }

    /// <summary>
    /// Follows parts[from] onwards, one level for each name, comparing exact case. On failure it
    /// returns null and problem says which step had no match or several; on success problem is
    /// empty.
    /// </summary>
    static GameObject? FindBelow(Transform start, string[] parts, int from, out string problem)
    {
        var t = start;
        for (int i = from; i < parts.Length; i++)
        {
            Transform? next = null;
            int matches = 0;
            foreach (var c in EnumerateChildren(t))
                if (c.gameObject.name == parts[i]) { next ??= c; matches++; }
            if (matches == 0) { problem = "no child '" + parts[i] + "' under '" + t.gameObject.name + "'"; return null; }
            if (matches > 1) { problem = matches + " children of '" + t.gameObject.name + "' are named '" + parts[i] + "'; give them different names"; return null; }
            t = next!;
        }
        problem = "";
        return t.gameObject;
    }

    static IEnumerable<Transform> EnumerateChildren(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Runs before the exception is rethrown, so a failed document leaves no half-built objects
    /// behind. The alive check skips an object that has already been destroyed.
    /// </summary>
    void DestroyMade()
    {
        foreach (var go in _made)
            if (EngineObject.IsAlive(go)) EngineObject.DestroyImmediate(go);
        _made.Clear();
    }
}
