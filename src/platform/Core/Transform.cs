namespace TarvelHero.Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a hierarchy. World values are cached and recomputed when the
/// transform or one of its ancestors changed.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _worldToLocal;
    private bool _inverseFresh;
    private bool _dirty = true;
    // Whether the stamps of this transform or of one below it were read since it was last marked moved.
    private bool _stampsRead = true;
    private uint _changeStamp, _worldStamp;
    private static uint _stampCounter;

    /// <summary>Changes whenever the world placement of this transform changes; lets physics notice hand-made moves.</summary>
    internal uint ChangeStamp
    {
        get { NoteStampsRead(); return _changeStamp; }
        private set => _changeStamp = value;
    }

    /// <summary>Changes on every move, physics write-backs included: for caches of world placement (render bounds).</summary>
    internal uint WorldStamp
    {
        get { NoteStampsRead(); return _worldStamp; }
    }

    private void NoteStampsRead()
    {
        for (var t = this; t is not null && !t._stampsRead; t = t._parent) t._stampsRead = true;
    }

    internal Transform() { }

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

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var v = Quaternion.Normalize(value);
            _localRotation = _parent is null ? v : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * v);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated, non-uniformly scaled parents introduce.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, localToWorldMatrix)</c> gives the world point.</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            // Kept until the placement changes: a group's parent is asked for it by every child it moves.
            if (!_inverseFresh)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseFresh = true;
            }
            return _worldToLocal;
        }
    }

    /// <summary>Both at once: the tree below is marked moved once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        var v = Quaternion.Normalize(rot);
        if (_parent is null)
        {
            _localPosition = pos;
            _localRotation = v;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(pos);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * v);
        }
        MarkDirty();
    }

    public void GetPositionAndRotation(out Vector3 pos, out Quaternion rot)
    {
        Refresh();
        pos = _localToWorld.Translation;
        rot = _worldRotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        if (d.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("a transform cannot become its own descendant");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        _parent?._children.Remove(this);
        if (_parent is null) gameObject._runtime.Scenes.RootDetached(gameObject);
        _parent = newParent;
        if (newParent is not null) newParent._children.Add(this);
        else gameObject._runtime.Scenes.RootAttached(gameObject);
        if (worldPositionStays)
        {
            _localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            _localRotation = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
        gameObject._runtime.RefreshActiveTree(gameObject);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? gameObject._runtime.Scenes.RootIndex(gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>A descendant at any depth with the name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    private void MarkDirty()
    {
        // Moved again before anyone looked: everything below is still marked (a clean transform has clean parents) and
        // nobody has seen the stamps since, so there is nothing to do. An agent's step, its turn and its pose in one
        // frame mark a puppet's tree once, not once each.
        if (_dirty && !_stampsRead) return;
        _dirty = true;
        _stampsRead = false;
        _changeStamp = ++_stampCounter;
        _worldStamp = _changeStamp;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Scale, rotation and translation written straight in: the same matrix as their product, without two products.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _inverseFresh = false;
        _dirty = false;
    }

    /// <summary>Sets world placement without touching the change stamp: physics writing its result back.</summary>
    internal void SetWorldFromPhysics(Vector3 pos, Quaternion rot)
    {
        // A body at rest (a kinematic one carried by its transform) writes back what is there: touching it would mark
        // the whole tree below it changed.
        GetPositionAndRotation(out var p0, out var r0);
        if (p0 == pos && r0 == rot) return;
        uint keep = ChangeStamp;
        position = pos;
        rotation = rot;
        ChangeStamp = keep;
        // That stamp was seen before: a hand-made move after this must mark afresh, or physics would miss it.
        NoteStampsRead();
    }
}
