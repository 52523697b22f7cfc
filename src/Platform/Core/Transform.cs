using System.Numerics;

namespace Platform;

/// <summary>Position, rotation and scale of an object relative to its parent, and its place among siblings.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public ChildList Children => new(_children);

    /// <summary>
    /// The children, read only. A struct whose foreach walks the list directly: the scene is walked every frame
    /// (raycasts, drawing, layout), and an interface's enumerator would be garbage each time.
    /// </summary>
    public readonly struct ChildList(List<Transform> list) : IReadOnlyList<Transform>
    {
        public int Count => list.Count;
        public Transform this[int index] => list[index];
        public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
        IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
    }

    public int ChildCount => _children.Count;

    /// <summary>Bumped when a child is added, removed, reordered, replaced, shown or hidden (layout groups watch it).</summary>
    internal int ChildrenVersion
    {
        get => _childrenVersion;
        private set
        {
            _childrenVersion = value;
            DrawInputs.StructureChanged();
            if (ChildrenWatchers > 0) QueueForWatchers();
        }
    }

    private int _childrenVersion;

    /// <summary>Bumped when a child rectangle's anchors, size or place change (layout groups compare it).</summary>
    internal int ChildRectsVersion;

    /// <summary>Layout groups watching this transform's children: a change queues it for them instead of each group polling every frame.</summary>
    internal int ChildrenWatchers;

    private bool _childrenQueued;
    private static List<Transform> _childrenChanged = [];
    private static List<Transform> _childrenChangedSpare = [];

    private void QueueForWatchers()
    {
        if (_childrenQueued) return;
        _childrenQueued = true;
        _childrenChanged.Add(this);
    }

    /// <summary>The watched transforms whose children changed since the last call (the list is reused: read it before the next call).</summary>
    internal static List<Transform> TakeChildrenChanged()
    {
        var taken = _childrenChanged;
        (_childrenChanged, _childrenChangedSpare) = (_childrenChangedSpare, taken);
        _childrenChanged.Clear();
        foreach (var t in taken) t._childrenQueued = false;
        return taken;
    }

    internal void ChildrenChanged() => ChildrenVersion++;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Bumped whenever any transform changes; world-space caches stay valid while it holds.</summary>
    public static int ChangeEpoch { get; private set; }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    [NotSerialized]
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    /// <summary>Local to parent: scale, then rotate, then translate.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>About the size of a rect transform, for walks that ask for it ahead (<see cref="CacheHint"/>).</summary>
    internal const int HintBytes = 256;

    private Matrix4x4 _worldMatrix;
    // The epoch at which the cached values were last confirmed; whether this transform's own values changed since they
    // were derived; the parent's stamp they were derived from; and this one's, moved only when its values did.
    private int _checkedEpoch = -1;
    private bool _stale = true;
    private int _parentStamp;
    private int _stamp;
    private static int _stamps;

    /// <summary>Cached while neither this transform nor any of its parents changed (drawing and hit tests read it many times a frame).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Derive();
            return _worldMatrix;
        }
    }

    /// <summary>
    /// Brings the cached world values up to date and answers their stamp. Any change anywhere moves the epoch, but a
    /// transform whose own values and whose parent's derived values held keeps its cache: a relayout that moves a few
    /// rows leaves every other widget's matrix and rectangle as they were, without recomputing them.
    /// </summary>
    private protected int Derive()
    {
        var epoch = ChangeEpoch;
        if (_checkedEpoch == epoch) return _stamp;
        var parentStamp = Parent?.Derive() ?? 0;
        if (_stale || parentStamp != _parentStamp || _stamp == 0)
        {
            // Cleared first: reading the parent's values while deriving may not come back here.
            _stale = false;
            _parentStamp = parentStamp;
            if (Rederive() || _stamp == 0) _stamp = NextStamp();
        }
        _checkedEpoch = epoch;
        return _stamp;
    }

    private static int NextStamp()
    {
        var s = Interlocked.Increment(ref _stamps);
        return s != 0 ? s : Interlocked.Increment(ref _stamps);
    }

    /// <summary>Derives the cached values from this transform's own and its parent's; true when any changed.</summary>
    private protected virtual bool Rederive()
    {
        var m = Parent is null ? LocalMatrix : LocalMatrix * Parent._worldMatrix;
        var changed = !SameBits(m, _worldMatrix);
        _worldMatrix = m;
        return changed;
    }

    // Bit for bit, so a value recomputed the same keeps what was derived from it exactly (and NaN equals itself).
    private protected static bool SameBits<T>(in T a, in T b) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    [NotSerialized]
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    [NotSerialized]
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    [NotSerialized]
    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>Scale in world space, ignoring rotation skew.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 Right => TransformDirection(Vector3.UnitX);
    public Vector3 Up => TransformDirection(Vector3.UnitY);
    public Vector3 Forward => TransformDirection(Vector3.UnitZ);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public void Rotate(float x, float y, float z) => LocalRotation = Quaternion.Concatenate(Mathf.Euler(x, y, z), _localRotation);

    // ---- hierarchy ----

    /// <summary>Moves under a new parent (null: a root of the object's scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null) Parent.RemoveChild(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null)
        {
            parent.AddChild(this);
            if (parent.GameObject.Scene != GameObject.Scene) SetSceneRecursive(parent.GameObject.Scene);
        }
        else GameObject.Scene.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        OnParentChanged();
        Touch();
        GameObject.RefreshActive();
    }

    /// <summary>Parents a transform being built from content: no world-space fix-up, no lifecycle calls.</summary>
    internal void SetParentForBuild(Transform parent)
    {
        if (Parent is not null) Parent.RemoveChild(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        Parent = parent;
        parent.AddChild(this);
        SetSceneRecursive(parent.GameObject.Scene);
        OnParentChanged();
        Touch();
    }

    private void AddChild(Transform child)
    {
        _children.Add(child);
        ChildrenVersion++;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        ChildrenVersion++;
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Called after the parent changed; rect transforms refresh their layout here.</summary>
    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() =>
        Parent is not null ? Parent._children.IndexOf(this) : GameObject.Scene.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.ChildrenVersion++;
        Touch();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a name path ("Panel/Title"), active or not.</summary>
    public Transform? Find(string path)
    {
        // Animators look their curves' paths up every frame: the path is walked in place, not split.
        var t = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? default : rest[(cut + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (part.Equals(c.GameObject.Name, StringComparison.Ordinal)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search for a descendant with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>"Root/Child/Leaf", for logs and references.</summary>
    public string Path => Parent is null ? GameObject.Name : $"{Parent.Path}/{GameObject.Name}";

    protected void Touch()
    {
        _stale = true;
        ChangeEpoch = ChangeEpoch == int.MaxValue ? 0 : ChangeEpoch + 1;
        DrawInputs.Changed();
    }

    /// <summary>Takes over place, parent and children of the transform this one replaces.</summary>
    internal virtual void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        Parent = old.Parent;
        if (Parent is not null)
        {
            Parent._children[Parent._children.IndexOf(old)] = this;
            Parent.ChildrenVersion++;
        }
        foreach (var c in old._children)
        {
            c.Parent = this;
            _children.Add(c);
        }
        // Groups watching the old transform move over to this one when they next look.
        ChildrenWatchers = old.ChildrenWatchers;
        if (ChildrenWatchers > 0) QueueForWatchers();
        old._children.Clear();
        Touch();
    }

    internal void RemoveChildForDestroy(Transform child) => RemoveChild(child);

    internal void DetachForDestroy() => Parent = null;
}
