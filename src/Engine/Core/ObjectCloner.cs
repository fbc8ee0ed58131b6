/*
 * Copies an object tree in two passes. CopyTree first builds the copies and records every source
 * and copy pair in a CloneMap; CopyFields then fills the serialized fields through that map. The
 * split lets a field point anywhere in the tree, because its target's copy already exists by then.
 * Instantiate runs both passes, places the copy and brings it alive, while CopyAsTemplate runs
 * only the first and leaves CopyFields to the holder of the map.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quarry.Engine;

/// <summary>
/// Deep copies of object trees. Every object and component of the tree is copied with its serialized
/// fields; references that point into the tree are remapped to the copies, references outside it
/// (assets, scene objects) are kept. Lists, arrays and <see cref="SerializableAttribute"/> records are
/// copied; other reference types (clips, sprites, meshes) are shared.
/// </summary>
internal static class ObjectCloner
{
    // Assets loaded from content (data tables, controllers, clips) are shared by every copy that points at them.
    private static readonly ConditionalWeakTable<object, object> SharedAssets = new();

    /// <summary>Marks a loaded asset so that copies of objects referring to it keep referring to the same instance.</summary>
    public static T? MarkShared<T>(T? asset) where T : class
    {
        // Engine objects are left out because CloneValue settles them through the map before it
        // looks in this table. Marking an asset twice is harmless, and the weak table does not
        // keep it in memory.
        if (asset is not null && asset is not EngineObject) SharedAssets.AddOrUpdate(asset, asset);
        return asset;
    }

    /// <summary>
    /// Given a component, this copies its whole game object with all children and returns the
    /// matching component of the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        var world = World.Current;
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only objects and components can be copied.", nameof(original)),
        };

        var map = new CloneMap();
        var copyRoot = CopyTree(sourceRoot, map);
        map.CopyFields();
        copyRoot.name = sourceRoot.name + "(Clone)";

        // Place the copy before it comes alive, so Awake sees its final placement.
        if (parent is not null)
        {
            parent.AddChildRaw(copyRoot.transform);
            // Without this flag the local placement copied from the source now counts relative to
            // the new parent. An explicit position or rotation is applied later and so wins over
            // both.
            if (worldPositionStays)
            {
                copyRoot.transform.position = sourceRoot.transform.position;
                copyRoot.transform.rotation = sourceRoot.transform.rotation;
            }
        }
        if (position is not null) copyRoot.transform.position = position.Value;
        if (rotation is not null) copyRoot.transform.rotation = rotation.Value;

        // A parent without a world is itself a template, so the copy stays dormant beneath it.
        if (parent is null || parent.gameObject.World is not null)
        {
            if (parent is null) world.Scenes.AddRoot(copyRoot, null);
            world.Lifecycle.BringAlive(copyRoot);
        }

        return original switch
        {
            GameObject => (T)(EngineObject)copyRoot,
            _ => (T)(EngineObject)map.Get((Component)(EngineObject)original)!,
        };
    }

    /// <summary>Copies a tree as templates (no world), without bringing it alive. Content uses this to place templates inside templates.</summary>
    internal static GameObject CopyAsTemplate(GameObject source, CloneMap map)
    {
        var copy = CopyTree(source, map);
        return copy;
    }

    private static GameObject CopyTree(GameObject source, CloneMap map)
    {
        var copy = GameObject.CreateTemplate(source.name);
        copy._activeSelf = source._activeSelf;
        copy.layer = source.layer;
        copy.tag = source.tag;
        copy.transform.CopyLocalFrom(source.transform);
        map.Add(source, copy);
        // The transform comes with the new game object, so it is paired here and skipped in the
        // loop below.
        map.Add(source.transform, copy.transform);
        foreach (var c in source._components)
        {
            // Destroyed components get no map entry, so a field that refers to one keeps the old
            // reference.
            if (c is Transform || c._destroyed) continue;
            // Needs a public parameterless constructor; fields that are not serialized keep what
            // it and the initializers set.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Attach(copy);
            copy._components.Add(cc);
            if (cc is UI.RectTransform rt) copy.transform._rect = rt;
            map.Add(c, cc);
            // SerializedFields stops short of Behaviour, so the enabled state has to be carried
            // over by hand.
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledRaw(b.enabled);
        }
        foreach (var child in source.transform._children)
        {
            if (child._destroyed) continue;
            var childCopy = CopyTree(child.gameObject, map);
            copy.transform.AddChildRaw(childCopy.transform);
        }
        return copy;
    }

    internal sealed class CloneMap : ICloneMap
    {
        private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Component Source, Component Copy)> _components = new();
        /// <summary>
        /// Holds finished and half-filled copies of arrays, lists and records. Two fields that
        /// share one list therefore share one copied list, even across components.
        /// </summary>
        private readonly Dictionary<object, object> _records = new(ReferenceEqualityComparer.Instance);

        public void Add(EngineObject source, EngineObject copy)
        {
            _map[source] = copy;
            // Transforms are not queued for CopyFields, since CopyLocalFrom has already handled
            // them.
            if (source is Component sc && source is not Transform) _components.Add((sc, (Component)copy));
        }

        public Component? Get(Component source) => _map.TryGetValue(source, out var c) ? (Component)c : null;

        /// <summary>
        /// Falls back to the original when it lies outside the tree or its copy is not a T.
        /// </summary>
        public T? Map<T>(T? original) where T : class
        {
            if (original is EngineObject eo && _map.TryGetValue(eo, out var copy)) return copy as T ?? original;
            return original;
        }

        public void CopyFields()
        {
            foreach (var (source, copy) in _components)
            {
                foreach (var f in SerializedFields.Of(source.GetType()))
                    f.SetValue(copy, CloneValue(f.GetValue(source)));
                // Runs once this component's own fields are set; components later in the list may
                // still have theirs unfilled.
                copy.CallCopyFrom(source, this);
            }
        }

        public object? CloneValue(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case string:
                    return value;
                case EngineObject eo:
                    return _map.TryGetValue(eo, out var mapped) ? mapped : eo;
            }
            var type = value.GetType();
            if (type.IsValueType) return value;
            // Must precede the container cases, or a marked list or record would be duplicated.
            if (SharedAssets.TryGetValue(value, out _)) return value;
            if (_records.TryGetValue(value, out var done)) return done;
            if (value is Array array)
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                // Registered before its elements are cloned, so an array that contains itself
                // finds this copy instead of recursing forever.
                _records[value] = copy;
                for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i)), i);
                return copy;
            }
            // Matches List itself, not subclasses. It comes before the record case because List is
            // also marked serializable and would otherwise be copied by its internal fields.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                _records[value] = copy;
                foreach (var item in source) copy.Add(CloneValue(item));
                return copy;
            }
            if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
            {
                // No constructor runs, so skipped fields stay at zero or null. For a record A
                // whose field points to A, the entry below makes that field resolve to the new
                // copy.
                var copy = RuntimeHelpers.GetUninitializedObject(type);
                _records[value] = copy;
                // Reflection does not return a base class's private fields for the derived type,
                // so each level is visited.
                for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                        f.SetValue(copy, typeof(Delegate).IsAssignableFrom(f.FieldType) ? null : CloneValue(f.GetValue(value)));
                    }
                }
                return copy;
            }
            return value;
        }
    }
}
