using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Physics;

/// <summary>
/// The contact layer: colliders, rigid bodies, gravity and enter-once contacts, stepped at 0.02 s right after the
/// step hooks. A step integrates the dynamic bodies, computes every collider's world shape, sweeps the shapes
/// sorted by their lower z bound (the track axis) so only neighbours along the track are compared, pushes
/// dynamic solids out of static solids, and only then calls <see cref="Component.OnContact"/> for the pairs that
/// began to overlap in this step, on both sides. A contact is reported once; the pair must separate (or one side
/// leave the test) before it is reported again. The step allocates nothing once its arrays have grown.
/// </summary>
public sealed class PhysicsWorld
{
    private Collider[] _order = new Collider[1024];
    private int _orderCount;
    private bool _orderHasStale;
    private int _registeredCount;
    private int _nextId;

    // Moves on whenever a body comes or goes, so every collider looks for its body again.
    private int _bodiesVersion;

    private readonly List<Rigidbody> _bodies = new(512);

    // Sized for a busy level's touching pairs up front, so the sets do not grow during play.
    private HashSet<long> _current = new(1024);
    private HashSet<long> _previous = new(1024);
    private Enter[] _enters = new Enter[256];
    private int _enterCount;
    private readonly List<Component> _notifyScratch = new();

    private struct Enter
    {
        public Collider A;
        public Collider B;
        public int IdA;
        public int IdB;
    }

    /// <summary>Global gravity in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Colliders currently taking part in contacts.</summary>
    public int ColliderCount => _registeredCount;

    /// <summary>Live rigid bodies, kinematic or dynamic.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Called by the lifecycle whenever a component becomes live, stops being live or is destroyed.</summary>
    internal void ComponentLiveChanged(Component c)
    {
        if (c is Collider collider)
        {
            var live = collider.Live && !collider.IsDestroyed;
            if (live && !collider.Registered)
            {
                collider.Registered = true;
                collider.PhysicsId = ++_nextId;
                _registeredCount++;
                if (!collider.InOrder) AppendToOrder(collider);
            }
            else if (!live && collider.Registered)
            {
                collider.Registered = false;
                collider.Testing = false;
                _registeredCount--;
                _orderHasStale = true;
            }
        }
        else if (c is Rigidbody body)
        {
            _bodiesVersion++;
            var live = body.Live && !body.IsDestroyed;
            if (live && body.BodyIndex < 0)
            {
                body.BodyIndex = _bodies.Count;
                _bodies.Add(body);
            }
            else if (!live && body.BodyIndex >= 0)
            {
                var last = _bodies.Count - 1;
                var moved = _bodies[last];
                _bodies[body.BodyIndex] = moved;
                moved.BodyIndex = body.BodyIndex;
                _bodies.RemoveAt(last);
                body.BodyIndex = -1;
                body.PendingAcceleration = Vector3.Zero;
            }
        }
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        Integrate(dt);
        RemoveStale();
        PrepareShapes();
        SortByMinZ();
        Sweep();
        (_previous, _current) = (_current, _previous);
        FireEnters();
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var acceleration = body.PendingAcceleration;
            body.PendingAcceleration = Vector3.Zero;
            if (body.isKinematic || !body.Node.InWorld) continue;
            if (body.useGravity) acceleration += gravity;
            var v = body.velocity + acceleration * dt;
            body.velocity = v;
            if (v != Vector3.Zero) body.Node.Position += v * dt;
        }
    }

    private void AppendToOrder(Collider c)
    {
        if (_orderCount == _order.Length) Array.Resize(ref _order, _order.Length * 2);
        _order[_orderCount++] = c;
        c.InOrder = true;
    }

    // Colliders that left the test are dropped here rather than when they leave, so the sorted order survives.
    private void RemoveStale()
    {
        if (!_orderHasStale) return;
        _orderHasStale = false;
        var kept = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            if (c.Registered) _order[kept++] = c;
            else c.InOrder = false;
        }
        Array.Clear(_order, kept, _orderCount - kept);
        _orderCount = kept;
    }

    private void PrepareShapes()
    {
        for (var i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            var node = c.Node;
            c.Testing = c.Registered && c.Live && node.InWorld && !node.IsDestroyed;
            if (!c.Testing)
            {
                c.Body = null;
                // Parked past every live shape so the sweep passes over it cheaply.
                c.Shape.Min.Z = float.MaxValue;
                c.Shape.Max.Z = float.MaxValue;
                c.ShapeStale = true;
                continue;
            }
            // Most colliders stand still: their body and shape are found again only once their node's transform or
            // parent (or an ancestor's), the collider itself or the set of bodies changed.
            if (!c.ShapeStale && c.ShapeVersion == node.TransformVersion && c.BodiesVersion == _bodiesVersion) continue;
            c.Body = FindBody(node);
            c.ComputeShape(WorldMatrix(node), out c.Shape);
            c.ShapeStale = false;
            c.ShapeVersion = node.TransformVersion;
            c.BodiesVersion = _bodiesVersion;
        }
    }

    private static Rigidbody? FindBody(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && body.Live) return body;
            }
        }
        return null;
    }

    // The same matrix as Node.LocalToWorld, built with one multiply per level instead of three.
    private static Matrix4x4 WorldMatrix(Node node)
    {
        var m = LocalMatrix(node);
        for (var p = node.Parent; p != null; p = p.Parent) m *= LocalMatrix(p);
        return m;
    }

    private static Matrix4x4 LocalMatrix(Node node)
    {
        var m = Matrix4x4.CreateFromQuaternion(node.LocalRotation);
        var s = node.LocalScale;
        var p = node.LocalPosition;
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

    // Insertion sort: from one step to the next the order barely changes, so this is close to a single pass.
    private void SortByMinZ()
    {
        var order = _order;
        for (var i = 1; i < _orderCount; i++)
        {
            var c = order[i];
            var key = c.Shape.Min.Z;
            var j = i - 1;
            while (j >= 0 && order[j].Shape.Min.Z > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
    }

    private void Sweep()
    {
        _current.Clear();
        _enterCount = 0;
        var order = _order;
        for (var i = 0; i < _orderCount; i++)
        {
            var a = order[i];
            if (!a.Testing) break; // parked shapes sort last
            var maxZ = a.Shape.Max.Z;
            for (var j = i + 1; j < _orderCount; j++)
            {
                var b = order[j];
                if (b.Shape.Min.Z > maxZ) break;
                // Both static (no body) or moving with the same body: never a pair.
                if (a.Body == b.Body) continue;
                if (a.Shape.Min.X > b.Shape.Max.X || b.Shape.Min.X > a.Shape.Max.X
                    || a.Shape.Min.Y > b.Shape.Max.Y || b.Shape.Min.Y > a.Shape.Max.Y) continue;
                if (!Overlap.Test(a.Shape, b.Shape, out var normal, out var depth)) continue;
                Resolve(a, b, normal, depth);
                var key = PairKey(a.PhysicsId, b.PhysicsId);
                _current.Add(key);
                if (!_previous.Contains(key)) AddEnter(a, b);
            }
        }
    }

    private static long PairKey(int x, int y) =>
        x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    // A solid dynamic body leaves a solid static collider along the shortest way out and stops moving into it.
    private static void Resolve(Collider a, Collider b, Vector3 normal, float depth)
    {
        if (a.isTrigger || b.isTrigger) return;
        if (IsDynamic(a.Body) && !IsDynamic(b.Body)) PushOut(a, normal, depth);
        else if (IsDynamic(b.Body) && !IsDynamic(a.Body)) PushOut(b, -normal, depth);
    }

    private static bool IsDynamic(Rigidbody? body) => body != null && !body.isKinematic;

    private static void PushOut(Collider c, Vector3 normal, float depth)
    {
        if (depth <= 0) return;
        var body = c.Body!;
        var offset = normal * depth;
        body.Node.Position += offset;
        c.Shape.Translate(offset);
        var v = body.velocity;
        var into = Vector3.Dot(v, normal);
        if (into < 0) body.velocity = v - normal * into;
    }

    private void AddEnter(Collider a, Collider b)
    {
        if (_enterCount == _enters.Length) Array.Resize(ref _enters, _enters.Length * 2);
        ref var e = ref _enters[_enterCount++];
        e.A = a;
        e.B = b;
        e.IdA = a.PhysicsId;
        e.IdB = b.PhysicsId;
    }

    private void FireEnters()
    {
        for (var i = 0; i < _enterCount; i++)
        {
            var e = _enters[i];
            _enters[i] = default;
            Notify(e.A, e.IdA, e.B, e.IdB);
            Notify(e.B, e.IdB, e.A, e.IdA);
        }
        _enterCount = 0;
    }

    // Tells the collider's node, and the body's node when the body sits higher up, about the other collider.
    private void Notify(Collider self, int selfId, Collider other, int otherId)
    {
        if (!StillIn(self, selfId) || !StillIn(other, otherId)) return;
        var body = self.Body;
        NotifyNode(self.Node, self, selfId, other, otherId);
        if (body != null && body.Node != self.Node && body.IsAlive()) NotifyNode(body.Node, self, selfId, other, otherId);
    }

    private void NotifyNode(Node node, Collider self, int selfId, Collider other, int otherId)
    {
        // A callback may add or remove components; walk a copy and re-check before each call.
        var scratch = _notifyScratch;
        scratch.Clear();
        var components = node.Components;
        for (var i = 0; i < components.Count; i++) scratch.Add(components[i]);
        var otherNode = other.Node;
        for (var i = 0; i < scratch.Count; i++)
        {
            if (!StillIn(self, selfId) || !StillIn(other, otherId)) break;
            var c = scratch[i];
            if (!c.Live || c.IsDestroyed) continue;
            try
            {
                c.OnContact(otherNode);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.OnContact");
            }
        }
        scratch.Clear();
    }

    private static bool StillIn(Collider c, int id) =>
        c.Registered && c.PhysicsId == id && c.Live && !c.IsDestroyed && !c.Node.IsDestroyed && c.Node.InWorld;
}
