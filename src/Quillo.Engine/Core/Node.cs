using System.Numerics;

namespace Quillo.Engine.Core;

/// <summary>
/// An object of the scene graph: a name, a tag, an active flag, a parent with ordered children,
/// a local transform and the components attached to it. World transforms are derived on demand and cached.
/// A destroyed node counts as none: <see cref="NodeExtensions.IsAlive(Node?)"/> is false for it.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private Node? _parent;
    private Matrix4x4 _localToWorld;
    private int _localToWorldVersion = -1;

    /// <summary>Creates a node as a new root of the live tree (when a runtime is running).</summary>
    public Node(string name = "") : this(name, detached: false)
    {
    }

    /// <summary>Creates a node outside the live tree, as the resource loader does while it builds an instance.</summary>
    internal Node(string name, bool detached)
    {
        Name = name;
        if (!detached) Runtime.CurrentOrNull?.World.AddRoot(this);
    }

    public string Name { get; set; }

    /// <summary>The tag the game's contact rules look at ("Grid", "Wall", …); empty when untagged.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Kept when a scene load destroys the other roots.</summary>
    public bool SurvivesLoads { get; internal set; }

    /// <summary>Hidden from hierarchy searches by name (singleton holders).</summary>
    public bool HiddenFromHierarchy { get; set; }

    public bool IsDestroyed { get; internal set; }

    internal bool QueuedForDestroy { get; set; }

    /// <summary>True while the node belongs to the runtime's live tree (a root or a descendant of one).</summary>
    public bool InWorld { get; internal set; }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so a holder that fills up during play never grows its list then.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public Node GetChild(int index) => _children[index];

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Changes whenever this node's world transform may have changed: its own local transform or parent, or an
    /// ancestor's. A cache of something derived from the world transform keeps the version it was made at.
    /// </summary>
    internal int TransformVersion { get; private set; }

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
            {
                if (!n._activeSelf) return false;
            }
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var before = ActiveInHierarchy;
        _activeSelf = active;
        if (before != ActiveInHierarchy) NotifyActivation(this);
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            TransformChanged(this);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            TransformChanged(this);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            TransformChanged(this);
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The matrix from this node's local space to world space (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Cached until the transform version moves on. The product is the one a fresh computation makes, in the
            // same order, so the cached matrix is bit for bit what recomputing the whole chain would give.
            if (_localToWorldVersion != TransformVersion)
            {
                var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? m : m * _parent.LocalToWorld;
                _localToWorldVersion = TransformVersion;
            }
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Product of the scales down the chain (rotation ignored), enough for sizes and bounds.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Moves the node along its own axes (space = self) by a local-axis offset.</summary>
    public void Translate(Vector3 localAxisOffset)
    {
        LocalPosition = _localPosition + Vector3.Transform(localAxisOffset, _localRotation);
    }

    /// <summary>Rotates about the node's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        LocalRotation = Quaternion.Normalize(_localRotation * MathUtil.FromEulerDegrees(eulerDegrees));
    }

    /// <summary>Rotates about its own axis (local space) by degrees.</summary>
    public void RotateAroundLocalAxis(Vector3 axis, float degrees)
    {
        if (axis == Vector3.Zero) return;
        LocalRotation = Quaternion.Normalize(_localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.DegToRad(degrees)));
    }

    /// <summary>Rotates the node about a world point and world axis, moving and turning it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.DegToRad(degrees));
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    // ---- hierarchy ----

    /// <summary>Re-parents the node; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"Node '{Name}' cannot become its own descendant.");
        }
        var wasActive = ActiveInHierarchy;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var runtime = Runtime.CurrentOrNull;
        if (_parent != null) _parent._children.Remove(this);
        else if (InWorld) runtime?.World.RemoveRoot(this);
        _parent = parent;
        TransformChanged(this);
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.InWorld && !InWorld) runtime?.Lifecycle.EnterWorld(this);
            else if (!parent.InWorld && InWorld)
            {
                SetInWorld(this, false);
                NotifyActivation(this, evenOutsideWorld: true);
            }
        }
        else if (InWorld)
        {
            runtime?.World.AddRoot(this);
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        if (wasActive != ActiveInHierarchy) NotifyActivation(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            Runtime.CurrentOrNull?.World.MoveRoot(this, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Body/Barrel").</summary>
    public Node? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in current._children)
            {
                if (!c.IsDestroyed && c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of this node and its descendants.</summary>
    public Node? FindInDescendants(Func<Node, bool> match)
    {
        if (match(this)) return this;
        foreach (var c in _children)
        {
            var hit = c.FindInDescendants(match);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- components ----

    /// <summary>Adds a component; its creation hook runs at once (for a node in the live tree).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c, runCreation: true);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c, runCreation: true);
        return c;
    }

    internal void Attach(Component c, bool runCreation)
    {
        c.Node = this;
        _components.Add(c);
        if (runCreation) Runtime.CurrentOrNull?.Lifecycle.Created(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var hit = child.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Collects matching components of this node and its descendants, depth first, into <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) into.Add(t);
        }
        foreach (var child in _children)
        {
            if (!child.IsDestroyed) child.GetComponentsInChildren(into, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Calls a public or private instance method by name on every component of this node that has one.</summary>
    public bool SendMessage(string method, object? argument)
    {
        var handled = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (MessageTable.TryInvoke(c, method, argument)) handled = true;
        }
        return handled;
    }

    // ---- destruction ----

    /// <summary>Queues the node for destruction at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(Node? node, float delay = 0)
    {
        if (!node.IsAlive()) return;
        var rt = Runtime.Current;
        if (delay > 0) rt.Timers.DestroyAfter(node!, delay);
        else rt.Lifecycle.QueueDestroy(node!);
    }

    /// <summary>Destroys the node and its subtree now, running destruction hooks before returning.</summary>
    public static void DestroyImmediate(Node? node)
    {
        if (!node.IsAlive()) return;
        Runtime.Current.Lifecycle.DestroyNow(node!);
    }

    /// <summary>Marks a root (or the root of this node) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root._parent != null) root = root._parent;
        root.SurvivesLoads = true;
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else if (InWorld) Runtime.CurrentOrNull?.World.RemoveRoot(this);
        _parent = null;
        TransformChanged(this);
    }

    // The one place a world transform goes stale: the node's and every descendant's, since each is derived from its parent's.
    private static void TransformChanged(Node node)
    {
        node.TransformVersion++;
        foreach (var c in node._children) TransformChanged(c);
    }

    internal static void SetInWorld(Node node, bool inWorld)
    {
        node.InWorld = inWorld;
        foreach (var c in node._children) SetInWorld(c, inWorld);
    }

    private static void NotifyActivation(Node node, bool evenOutsideWorld = false)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null || (!node.InWorld && !evenOutsideWorld)) return;
        rt.Lifecycle.ActivationChanged(node);
    }

    public override string ToString() => $"Node({Name})";
}
