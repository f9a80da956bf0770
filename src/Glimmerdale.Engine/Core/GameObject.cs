using System.Numerics;

namespace Glimmerdale.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a transform relative to its parent, ordered children (later children draw
/// above earlier ones), an active flag and components. Rotation is in degrees, counter-clockwise, kept in 0..360.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private int _version, _childListVersion;

    public GameObject(GameWorld world, string name, GameObject? parent = null)
    {
        World = world;
        Name = name;
        if (parent is null) world.AddRoot(this);
        else
        {
            Parent = parent;
            parent._children.Add(this);
            parent.ChildListChanged();
        }
        ActiveInHierarchy = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
    }

    public GameWorld World { get; }
    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Survives scene loads (only meaningful on root objects).</summary>
    public bool KeepAcrossScenes { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Free slot for the renderer's per-object cache.</summary>
    public object? RenderState { get; set; }

    // ---- transform ----

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    public float LocalRotation { get => _localRotation; set { _localRotation = Angles.Normalize(value); Moved(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Moved(); } }

    /// <summary>
    /// A uniform scale on top of <see cref="LocalScale"/>, owned by the interface-size setting, so that tweens of
    /// the local scale (a dialog's pop) keep their own values. 1 leaves every transform exactly as it was.
    /// </summary>
    public float DisplayScale { get => _displayScale; set { _displayScale = value; Moved(); } }

    private float _displayScale = 1;

    // The local matrix is asked for by every walk of the scene (drawing, hit tests) far more often than it changes.
    private Affine2 _localMatrix;
    private bool _localMatrixStale = true;

    private void Moved()
    {
        _localMatrixStale = true;
        Touch();
    }

    /// <summary>
    /// Changes whenever anything that decides where this object or anything under it draws or takes the pointer
    /// changes: a transform, a child added, removed or reordered, activity, a component or a graphic's box. Lets
    /// an index over many objects look again only at those that changed.
    /// </summary>
    public int Version => _version;

    /// <summary>Changes whenever a child is added, removed or reordered.</summary>
    public int ChildListVersion => _childListVersion;

    /// <summary>Notes a change here for this object and every ancestor.</summary>
    public void Touch()
    {
        for (var o = this; o is not null; o = o.Parent) o._version++;
    }

    private void ChildListChanged()
    {
        _childListVersion++;
        Touch();
    }

    public Affine2 LocalMatrix
    {
        get
        {
            if (_localMatrixStale)
            {
                _localMatrix = Affine2.FromTrs(new Vector2(_localPosition.X, _localPosition.Y), _localRotation,
                    new Vector2(_localScale.X * _displayScale, _localScale.Y * _displayScale));
                _localMatrixStale = false;
            }
            return _localMatrix;
        }
    }

    public Affine2 WorldMatrix => Parent is null ? LocalMatrix : Parent.WorldMatrix.Multiply(LocalMatrix);

    /// <summary>World position; z is the sum of the chain's z values.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent is null) return _localPosition;
            var p = Parent.WorldMatrix.TransformPoint(new Vector2(_localPosition.X, _localPosition.Y));
            return new Vector3(p, Parent.Position.Z + _localPosition.Z);
        }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            var p = Parent.WorldMatrix.Inverse().TransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(p, value.Z - Parent.Position.Z);
        }
    }

    /// <summary>World rotation: the sum of the chain's rotations, so quarter turns stay exact.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Angles.Normalize(Parent.Rotation + _localRotation);
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale as the product of the chain's scales (exact for uniform scales).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale * DisplayScale : Parent.LossyScale * _localScale * DisplayScale;

    public Vector2 TransformPoint(Vector2 local) => WorldMatrix.TransformPoint(local);
    public Vector2 InverseTransformPoint(Vector2 world) => WorldMatrix.Inverse().TransformPoint(world);

    // ---- hierarchy ----

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root). With <paramref name="keepWorldPosition"/>
    /// the world position, rotation and scale stay as they were; otherwise the local values are kept.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        if (parent is not null && parent.World != World) throw new InvalidOperationException("Objects of different worlds.");

        // Work relative to the nearest common ancestor rather than through the world, so moving a piece between
        // siblings of a scaled board stays exact in the board's own units.
        var common = CommonAncestor(Parent, parent);
        var relative = ChainMatrix(Parent, common).Multiply(LocalMatrix);
        var rotation = ChainRotation(Parent, common) + _localRotation;
        var scale = ChainScale(Parent, common) * _localScale;
        var z = ChainZ(Parent, common) + _localPosition.Z;

        if (Parent is null) World.RemoveRoot(this); else { Parent._children.Remove(this); Parent.ChildListChanged(); }
        Parent = parent;
        if (parent is null) World.AddRoot(this); else { parent._children.Add(this); parent.ChildListChanged(); }

        if (keepWorldPosition)
        {
            var parentScale = ChainScale(parent, common);
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            _localRotation = Angles.Normalize(rotation - ChainRotation(parent, common));
            var p = ChainMatrix(parent, common).Inverse().TransformPoint(new Vector2(relative.Tx, relative.Ty));
            _localPosition = new Vector3(p, z - ChainZ(parent, common));
        }
        _localMatrixStale = true;
        Touch();
        RefreshActive();
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        for (var x = a; x is not null; x = x.Parent)
            for (var y = b; y is not null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    /// <summary>The transform from <paramref name="node"/>'s frame to <paramref name="ancestor"/>'s (null: the world).</summary>
    private static Affine2 ChainMatrix(GameObject? node, GameObject? ancestor)
    {
        var m = Affine2.Identity;
        for (var o = node; o is not null && o != ancestor; o = o.Parent) m = o.LocalMatrix.Multiply(m);
        return m;
    }

    private static float ChainRotation(GameObject? node, GameObject? ancestor)
    {
        var r = 0f;
        for (var o = node; o is not null && o != ancestor; o = o.Parent) r += o._localRotation;
        return r;
    }

    private static Vector3 ChainScale(GameObject? node, GameObject? ancestor)
    {
        var s = Vector3.One;
        for (var o = node; o is not null && o != ancestor; o = o.Parent) s *= o._localScale * o.DisplayScale;
        return s;
    }

    private static float ChainZ(GameObject? node, GameObject? ancestor)
    {
        var z = 0f;
        for (var o = node; o is not null && o != ancestor; o = o.Parent) z += o._localPosition.Z;
        return z;
    }

    /// <summary>The point, given in this object's frame, in <paramref name="ancestor"/>'s frame (exact along the chain).</summary>
    public Vector2 PointIn(GameObject ancestor, Vector2 local) => ChainMatrix(this, ancestor).TransformPoint(local);

    /// <summary>This object's origin in <paramref name="ancestor"/>'s frame, or null when it is not below it.</summary>
    public Vector2? PositionIn(GameObject ancestor)
    {
        for (var o = Parent; o is not null; o = o.Parent)
            if (o == ancestor) return ChainMatrix(Parent, ancestor).TransformPoint(new Vector2(_localPosition.X, _localPosition.Y));
        return ancestor == Parent ? new Vector2(_localPosition.X, _localPosition.Y) : null;
    }

    /// <summary>Rotation relative to an ancestor's frame.</summary>
    public float RotationIn(GameObject ancestor) => Angles.Normalize(ChainRotation(this, ancestor));

    /// <summary>Places this object's origin at a point of an ancestor's frame.</summary>
    public void SetPositionIn(GameObject ancestor, Vector2 point)
    {
        var p = ChainMatrix(Parent, ancestor).Inverse().TransformPoint(point);
        LocalPosition = new Vector3(p, _localPosition.Z);
    }

    /// <summary>Places a loaded template under a holder keeping its local transform.</summary>
    public void SetParentKeepLocal(GameObject? parent) => SetParent(parent, keepWorldPosition: false);

    public int GetSiblingIndex() => Parent is null ? World.RootIndex(this) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? World.RootList : Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent?.ChildListChanged();
    }

    /// <summary>Brings this object, with everything under it, in front of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child of that name, or a path "a/b/c" of names.</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first object of that name anywhere below this one, depth first.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public void KeepAcross()
    {
        if (Parent is not null) SetParent(null);
        KeepAcrossScenes = true;
    }

    // ---- activity ----

    /// <summary>The object's own flag: whether it is shown when its parents are.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether it and every ancestor are active: only such objects draw, take input and update.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Touch();
        RefreshActive();
    }

    private void RefreshActive()
    {
        var now = !IsDestroyed && _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        _version++;
        foreach (var c in _components.ToArray()) World.Lifecycle.OnActiveChanged(c, now);
        foreach (var child in _children.ToArray()) child.RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component is attached already.");
        component.Attach(this);
        _components.Add(component);
        Touch();
        World.Lifecycle.OnAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o._components) if (c is T t) yield return t;
        }
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Touch();
    }

    /// <summary>Destroys this object, its children and their components now.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.Destroy();
        if (ActiveInHierarchy)
            foreach (var c in _components.ToArray()) World.Lifecycle.OnActiveChanged(c, false);
        ActiveInHierarchy = false;
        foreach (var c in _components.ToArray()) World.Lifecycle.OnDestroyed(c);
        IsDestroyed = true;
        World.Tweens.CancelAll(this);
        if (Parent is null) World.RemoveRoot(this); else { Parent._children.Remove(this); Parent.ChildListChanged(); }
        Parent = null;
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
