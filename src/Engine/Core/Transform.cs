using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to its parent, and the
/// world placement derived from them (cached, recomputed only after a change up the tree).
/// Left-handed, Y up, +Z forward; angles at the API are in degrees.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// The object's UI rectangle, when it has one: it owns the x and y of the local position (its anchored
    /// position laid out against the parent's rectangle), so writes of the position go through it and reads
    /// bring its layout up to date first.
    /// </summary>
    internal UI.RectTransform? _rect;

    private bool _dirty = true;

    /// <summary>
    /// Goes up whenever the world placement may have changed (on the step from clean to dirty), so world
    /// services such as physics can keep placement-derived data and refresh it only after a change.
    /// </summary>
    internal int _changeVersion;

    /// <summary>Told when the world placement may have changed (same moment as <see cref="_changeVersion"/>).</summary>
    internal List<ITransformListener>? _listeners;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal IReadOnlyList<Transform> Children => _children;

    // ---- local placement ------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get
        {
            if (_rect is { _dirty: true }) _rect.EnsureLayout();
            return _localPosition;
        }
        set
        {
            if (_rect is not null && !_rect.isDestroyed) _rect.TakeLocalPosition(value);
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    /// <summary>Sets local position and rotation in one step (one invalidation of the subtree).</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_rect is not null && !_rect.isDestroyed) _rect.TakeLocalPosition(position);
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world placement ------------------------------------------------------------------------

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_dirty) Recompute();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_dirty) Recompute();
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>Scale in the world, ignoring the skew that rotated, non-uniformly scaled parents create.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (_parent is null)
        {
            SetLocalPositionAndRotation(worldPosition, worldRotation);
            return;
        }
        SetLocalPositionAndRotation(_parent.InverseTransformPoint(worldPosition), Quaternion.Inverse(_parent.rotation) * worldRotation);
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector with rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about the local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Quat.Euler(eulerDegrees);
        if (relativeToSelf) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (relativeToSelf) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ------------------------------------------------------------------------------

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Can't parent {name} under its own child {newParent!.name}.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var world = gameObject.World;
        var oldScene = gameObject.scene;
        if (_parent is not null) _parent._children.Remove(this);
        else world?.Scenes.RemoveRoot(gameObject);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            gameObject._scene = null;
        }
        else
        {
            world?.Scenes.AddRoot(gameObject, oldScene);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        if (_rect is not null && !_rect.isDestroyed) _rect.ParentChanged(worldPositionStays);
        world?.Lifecycle.RefreshActiveTree(gameObject);

        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    public int GetSiblingIndex() => _parent is null ? gameObject.scene?.IndexOfRoot(gameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject.scene?.SetRootIndex(gameObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head"); null when absent.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>"Root/Child/Leaf": the names from the root down to this transform.</summary>
    public string GetPath()
    {
        if (_parent is null) return gameObject.name;
        return _parent.GetPath() + "/" + gameObject.name;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Attaches a child during construction of a tree (no activation, no world bookkeeping).</summary>
    internal void AddChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Writes the local position as the UI rectangle's layout placed it (no routing back to the rectangle).</summary>
    internal void SetLocalPlacementFromLayout(Vector3 position, Quaternion? rotation)
    {
        _localPosition = position;
        if (rotation is { } r) _localRotation = r;
        MarkDirty();
    }

    /// <summary>The stored local position, without bringing a UI rectangle's layout up to date.</summary>
    internal Vector3 _localPositionRaw => _localPosition;

    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        _changeVersion++;
        if (_listeners is not null)
            for (var i = 0; i < _listeners.Count; i++) _listeners[i].TransformChanged();
        foreach (var child in _children) child.MarkDirty();
    }

    private void Recompute()
    {
        // A UI rectangle whose layout is stale places the transform first.
        if (_rect is { _dirty: true } rt && !rt.isDestroyed) rt.EnsureLayout();
        var local = LocalMatrix(_localPosition, _localRotation, _localScale);
        var parent = _parent;
        if (parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            if (parent._dirty) parent.Recompute();
            _localToWorld = local * parent._localToWorld;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }

    /// <summary>Scale, then rotation, then translation, written out (the same matrix as multiplying the three).</summary>
    internal static Matrix4x4 LocalMatrix(Vector3 p, Quaternion q, Vector3 s)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.M41 = p.X;
        m.M42 = p.Y;
        m.M43 = p.Z;
        return m;
    }
}

/// <summary>An engine service's object that caches data derived from a transform's world placement.</summary>
internal interface ITransformListener
{
    void TransformChanged();
}
