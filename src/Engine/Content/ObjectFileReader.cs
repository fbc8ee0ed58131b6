/*
 * Turns the JSON of one template or scene file into a tree of template objects. Build walks the
 * entries recursively, creates objects and attaches components, and queues each component's fields
 * and each "set" block together with the context path of that moment. Finish then works through
 * the queues, when the whole tree exists. The queues are never emptied, so an instance serves a
 * single read. Pushes on the context are matched by pops only on success; on an error the path
 * stays where it is, so the message names the failing spot.
 */
using System.Numerics;
using System.Text.Json;

namespace Quarry.Engine.Content;

/// <summary>
/// Builds the objects of a template or scene file as data-only templates, in two passes: first every
/// object and component of the file (placing other templates as copies), then every field, so that
/// <c>"#path"</c> references may point anywhere in the file, forwards or backwards. Any error throws
/// before the caller sees anything.
/// </summary>
internal sealed class ObjectFileReader
{
    /// <summary>
    /// The key lists are the full vocabulary: CheckKeys rejects anything else. A new key has to be
    /// added here as well as read in the matching method.
    /// </summary>
    private static readonly string[] EntryKeys = ["name", "active", "layer", "tag", "transform", "components", "children", "template", "set"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    private static readonly string[] SceneKeys = ["name", "objects"];

    private readonly ContentContext _context;
    /// <summary>
    /// Filled in build order, an object's own components before those of its children, and read
    /// back in that order by Finish.
    /// </summary>
    private readonly List<Pending> _components = new();
    private readonly List<Pending> _sets = new();
    /// <summary>
    /// Components attached only because another one required them and not yet claimed by an entry
    /// of the file. Compared by reference, so two components of equal content stay distinct.
    /// </summary>
    private readonly HashSet<Component> _autoAdded = new(ReferenceEqualityComparer.Instance);

    public ObjectFileReader(ContentContext context) => _context = context;

    /// <summary>A template file: one object entry at the root.</summary>
    public GameObject ReadTemplate(JsonElement json, string defaultName)
    {
        var root = Build(json, null, defaultName);
        // The root exists only once Build returns, and the context must have it before Finish
        // reads fields, which may hold "#path" references.
        _context.SetRoot(root, false);
        Finish();
        return root;
    }

    /// <summary>A scene file: its objects become children of a holder that the scene dissolves when it is built.</summary>
    public GameObject ReadScene(JsonElement json, string sceneName)
    {
        CheckKeys(json, SceneKeys, "scene");
        var holder = GameObject.CreateTemplate(sceneName);
        _context.SetRoot(holder, true);
        // The file's "name" is only checked to be a string; the holder is named after the
        // sceneName argument.
        if (json.TryGetProperty("name", out var name) && name.ValueKind != JsonValueKind.String)
            throw At("name", "expected a string, got " + ValueReader.Describe(name));
        // A scene without "objects" is valid and gives a holder with no children.
        if (json.TryGetProperty("objects", out var objects))
        {
            _context.Push("objects");
            if (objects.ValueKind != JsonValueKind.Array) throw _context.Error("expected an array of objects, got " + ValueReader.Describe(objects));
            var i = 0;
            foreach (var entry in objects.EnumerateArray())
            {
                _context.Push(i++);
                Build(entry, holder, "GameObject");
                _context.Pop();
            }
            _context.Pop();
        }
        Finish();
        return holder;
    }

    // ---- pass 1: objects and components ---------------------------------------------------------

    private GameObject Build(JsonElement entry, GameObject? parent, string defaultName)
    {
        // Keys are applied in the order of this method, not of the file. Whatever an entry leaves
        // out keeps the value from the placed template or from the newly created object.
        CheckKeys(entry, EntryKeys, "object");
        GameObject go;
        var placed = entry.TryGetProperty("template", out var template);
        if (placed)
        {
            _context.Push("template");
            if (template.ValueKind != JsonValueKind.String || !template.GetString()!.StartsWith('@'))
                throw _context.Error("expected a template reference \"@Path\", got " + ValueReader.Describe(template));
            var source = (GameObject)_context.ResolveResource(template.GetString()![1..], typeof(GameObject));
            _context.Pop();
            // The keys below rename, move and extend the object, so they work on a copy and leave
            // the resolved template as it was.
            var map = new ObjectCloner.CloneMap();
            go = ObjectCloner.CopyAsTemplate(source, map);
            map.CopyFields();
        }
        else
        {
            go = GameObject.CreateTemplate(defaultName);
        }

        if (entry.TryGetProperty("name", out var name))
            go.name = name.ValueKind == JsonValueKind.String ? name.GetString()! : throw At("name", "expected a string, got " + ValueReader.Describe(name));
        if (entry.TryGetProperty("active", out var active))
            go.SetActive(active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw At("active", "expected true or false, got " + ValueReader.Describe(active)),
            });
        if (entry.TryGetProperty("layer", out var layer)) go.layer = ReadLayer(layer);
        if (entry.TryGetProperty("tag", out var tag))
            go.tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw At("tag", "expected a string, got " + ValueReader.Describe(tag));
        if (entry.TryGetProperty("transform", out var transform))
        {
            _context.Push("transform");
            ReadTransform(go.transform, transform);
            _context.Pop();
        }

        // Only the root of a template file has no parent; a scene's entries get the holder.
        parent?.transform.AddChildRaw(go.transform);

        if (entry.TryGetProperty("components", out var components))
        {
            _context.Push("components");
            if (components.ValueKind != JsonValueKind.Array) throw _context.Error("expected an array of components, got " + ValueReader.Describe(components));
            var i = 0;
            foreach (var component in components.EnumerateArray())
            {
                _context.Push(i++);
                AddComponent(go, component);
                _context.Pop();
            }
            _context.Pop();
        }

        if (entry.TryGetProperty("children", out var children))
        {
            _context.Push("children");
            if (children.ValueKind != JsonValueKind.Array) throw _context.Error("expected an array of objects, got " + ValueReader.Describe(children));
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                _context.Push(i++);
                Build(child, go, "GameObject");
                _context.Pop();
            }
            _context.Pop();
        }

        if (entry.TryGetProperty("set", out var set))
        {
            _context.Push("set");
            if (!placed) throw _context.Error("\"set\" changes a placed template; this object has no \"template\"");
            if (set.ValueKind != JsonValueKind.Object) throw _context.Error("expected an object of component types, got " + ValueReader.Describe(set));
            // Only queued here, because its targets are looked up by name in Finish, once the
            // object is complete. The children above have already queued their own "set" blocks,
            // so an outer block comes after the inner ones.
            _sets.Add(new Pending(go, null, set, _context.Snapshot()));
            _context.Pop();
        }
        return go;
    }

    /// <summary>
    /// Attaches the component an entry names and queues its fields. Requirements are met at once,
    /// so later entries of the same object see the components added for them.
    /// </summary>
    private void AddComponent(GameObject go, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) throw _context.Error("expected a component object with \"$type\", got " + ValueReader.Describe(json));
        if (!json.TryGetProperty("$type", out var typeName)) throw _context.Error("a component needs \"$type\"");
        if (typeName.ValueKind != JsonValueKind.String) throw At("$type", "expected a type name, got " + ValueReader.Describe(typeName));
        var type = ResolveComponentType(typeName.GetString()!, "$type");

        var component = TakeAutoAdded(go, type);
        if (component is null)
        {
            // The attribute counts when inherited from a base type too. The test comes before
            // creation, and a component claimed by TakeAutoAdded skips it, since that one is
            // already on the object.
            if (type.IsDefined(typeof(DisallowMultipleComponentAttribute), true) && go.GetComponent(type) is not null)
                throw _context.Error($"{type.Name} may be on an object only once, and {go.name} already has one");
            component = Create(type);
            go.AttachComponent(component);
        }
        // A requirement that an earlier component meets adds nothing. An extra isn't queued here;
        // a later entry of exactly its type takes it over and queues its fields then.
        foreach (RequireComponentAttribute required in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
        {
            if (go.GetComponent(required.Type) is not null) continue;
            var extra = Create(required.Type);
            go.AttachComponent(extra);
            _autoAdded.Add(extra);
        }
        // The context moves on after this entry, so its path is saved, for example "objects", 2,
        // "components", 0, for errors found in the second pass.
        _components.Add(new Pending(go, component, json, _context.Snapshot()));
    }

    /// <summary>A component that an earlier one required and the file now lists itself: the listed entry fills it in.</summary>
    private Component? TakeAutoAdded(GameObject go, Type type)
    {
        foreach (var c in go.Components)
        {
            // Remove succeeds once per component. If A requires B and the file then lists B twice,
            // the first entry fills the added B and the second goes on to create another, or fails
            // where B may appear only once.
            if (c.GetType() == type && _autoAdded.Remove(c)) return c;
        }
        return null;
    }

    /// <summary>
    /// Needs a parameterless constructor. An exception thrown inside that constructor arrives
    /// wrapped, so the inner message is reported; a missing constructor or an abstract type has no
    /// inner one and reports its own. ContentLibrary.IsReadFault doesn't cover these exceptions, so
    /// without this catch they would leave as something other than a content error.
    /// </summary>
    private Component Create(Type type)
    {
        try
        {
            return (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            throw _context.Error($"{type.Name} couldn't be created: {(e.InnerException ?? e).Message}", e);
        }
    }

    /// <summary>
    /// The caller has pushed just the entry's index, so errors go through At, which adds the given
    /// key to the path.
    /// </summary>
    private Type ResolveComponentType(string name, string property)
    {
        if (!ComponentTypes.TryResolve(name, typeof(Component), out var type, out var error)) throw At(property, error);
        if (type == typeof(Transform)) throw At(property, "every object has its transform; set it with the object's \"transform\" key");
        return type!;
    }

    /// <summary>
    /// Accepts a number or a name. 8 gives layer 8, 8.5 fails as no integer and 32 fails the range;
    /// a string is looked up by ValueReader.Layer.
    /// </summary>
    private int ReadLayer(JsonElement json)
    {
        _context.Push("layer");
        int layer;
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (!json.TryGetInt32(out layer) || layer is < 0 or > 31) throw _context.Error($"layers are numbered 0 to 31, got {json.GetRawText()}");
        }
        else if (json.ValueKind == JsonValueKind.String)
        {
            layer = ValueReader.Layer(_context, json.GetString()!);
        }
        else
        {
            throw _context.Error("expected a layer name or number, got " + ValueReader.Describe(json));
        }
        _context.Pop();
        return layer;
    }

    /// <summary>
    /// Runs in the first pass, unlike component fields. Each key stands alone: a placed template
    /// given only "position" keeps its own rotation and scale.
    /// </summary>
    private void ReadTransform(Transform transform, JsonElement json)
    {
        CheckKeys(json, TransformKeys, "transform");
        if (json.TryGetProperty("position", out var position))
        {
            _context.Push("position");
            transform.localPosition = (Vector3)ValueReader.Read(_context, position, typeof(Vector3), null)!;
            _context.Pop();
        }
        if (json.TryGetProperty("rotation", out var rotation))
        {
            _context.Push("rotation");
            transform.localRotation = (Quaternion)ValueReader.Read(_context, rotation, typeof(Quaternion), null)!;
            _context.Pop();
        }
        if (json.TryGetProperty("scale", out var scale))
        {
            _context.Push("scale");
            // A single number scales evenly: 2 becomes (2, 2, 2).
            transform.localScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(scale.GetSingle())
                : (Vector3)ValueReader.Read(_context, scale, typeof(Vector3), null)!;
            _context.Pop();
        }
    }

    // ---- pass 2: fields -------------------------------------------------------------------------

    private void Finish()
    {
        // Components come before "set" blocks, so where both write the same field the "set" value
        // stays.
        foreach (var p in _components)
        {
            _context.Restore(p.Path);
            ReadFields(p.Component!, p.Json, true);
        }
        // An outer block is queued after those of its children, so it is applied later and wins on
        // a shared field. Targets are found now, which lets a block also reach components and
        // children that the file itself added.
        foreach (var p in _sets)
        {
            _context.Restore(p.Path);
            foreach (var property in p.Json.EnumerateObject())
            {
                _context.Push(property.Name);
                var target = FindSetTarget(p.Object, property.Name);
                if (property.Value.ValueKind != JsonValueKind.Object)
                    throw _context.Error("expected an object of fields, got " + ValueReader.Describe(property.Value));
                ReadFields(target, property.Value, false);
                _context.Pop();
            }
        }
    }

    /// <summary>"Type" is that component on the placed object (or, failing that, the first one inside it); "Child/Path/Type" names the object.</summary>
    private Component FindSetTarget(GameObject placed, string key)
    {
        // The part after the last slash is the type: "Body/Head/Light" gives path "Body/Head" and
        // type "Light". Without a slash, LastIndexOf gives -1, so the path is empty and the whole
        // key is the type.
        var slash = key.LastIndexOf('/');
        var path = slash < 0 ? string.Empty : key[..slash];
        var typeName = key[(slash + 1)..];
        var target = placed;
        if (path.Length > 0)
            target = placed.transform.Find(path)?.gameObject ?? throw _context.Error($"the placed template has no object '{path}'");
        if (!ComponentTypes.TryResolve(typeName, typeof(Component), out var type, out var error)) throw _context.Error(error);
        var component = target.GetComponent(type!);
        // Only a bare type name searches further down. A key with a path means exactly that
        // object, and a missing component there is an error.
        if (component is null && path.Length == 0) component = FindInTree(target, type!);
        return component ?? throw _context.Error($"the placed template has no {type!.Name}{(path.Length > 0 ? " on '" + path + "'" : string.Empty)}");
    }

    /// <summary>
    /// Depth first, the object itself before its children: a match deep inside the first child is
    /// found before one directly on the second.
    /// </summary>
    private static Component? FindInTree(GameObject go, Type type)
    {
        var own = go.GetComponent(type);
        if (own is not null) return own;
        foreach (var child in go.transform.Children)
        {
            var found = FindInTree(child.gameObject, type);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Writes each JSON property into the field of that name; fields not mentioned keep their
    /// value. isEntry is true for a "components" entry, whose "$type" was used up in the first
    /// pass. In a "set" block "$type" gets no such pass and is looked up like any other name.
    /// </summary>
    private void ReadFields(Component component, JsonElement json, bool isEntry)
    {
        var type = component.GetType();
        var fields = FieldMap.Of(type);
        foreach (var property in json.EnumerateObject())
        {
            if (isEntry && property.Name == "$type") continue;
            _context.Push(property.Name);
            var field = fields.Find(property.Name);
            if (field is not null)
            {
                field.SetValue(component, ValueReader.Read(_context, property.Value, field.FieldType, field.GetValue(component)));
            }
            else if (property.Name == "enabled")
            {
                // Reached only when the type has no mapped field called "enabled"; such a field
                // would take the value instead.
                if (component is not Behaviour behaviour) throw _context.Error($"{type.Name} is not a behaviour and can't be disabled");
                behaviour.SetEnabledRaw(property.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw _context.Error("expected true or false, got " + ValueReader.Describe(property.Value)),
                });
            }
            else
            {
                // A misspelled field stops the load rather than being ignored.
                throw _context.Error(fields.Unknown(property.Name, type));
            }
            _context.Pop();
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    private void CheckKeys(JsonElement json, string[] allowed, string what)
    {
        // The kind is tested first because EnumerateObject, and the callers' TryGetProperty, throw
        // on anything but an object. Names must match exactly, case included: "Position" is
        // unknown.
        if (json.ValueKind != JsonValueKind.Object) throw _context.Error($"expected an {what} object, got " + ValueReader.Describe(json));
        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw At(property.Name, $"unknown key '{property.Name}' of an {what}; expected one of {string.Join(", ", allowed)}");
        }
    }

    /// <summary>
    /// Returns the error for the caller to throw, which allows its use inside a conditional or
    /// switch expression. The pushed key is not popped, so the result must be thrown and the read
    /// abandoned.
    /// </summary>
    private ContentException At(string property, string reason)
    {
        _context.Push(property);
        return _context.Error(reason);
    }

    /// <summary>
    /// Work put off to the second pass. Component is null for a "set" block, whose targets are
    /// found from Object. Json points into the caller's JsonDocument, so Finish must run before
    /// that document is disposed.
    /// </summary>
    private readonly record struct Pending(GameObject Object, Component? Component, JsonElement Json, ContentContext.Segment[] Path);
}
