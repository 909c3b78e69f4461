using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Physics;

namespace Quillo.Engine.Tests.Physics;

/// <summary>Builds small collider set-ups for the contact tests and records what each side heard.</summary>
internal static class PhysicsScene
{
    public static Node Box(string name, Vector3 position, Vector3 size, bool trigger = false, Node? parent = null)
    {
        var node = new Node(name);
        if (parent != null) node.SetParent(parent, worldPositionStays: false);
        node.LocalPosition = position;
        var box = node.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return node;
    }

    public static Node Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var node = new Node(name) { LocalPosition = position };
        var sphere = node.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return node;
    }

    public static Node Kinematic(this Node node)
    {
        node.AddComponent<Rigidbody>().isKinematic = true;
        return node;
    }

    public static ContactLog Listen(this Node node) => node.AddComponent<ContactLog>();

    /// <summary>Exactly one physics step per call.</summary>
    public static void Step(this EngineFixture fx, int steps = 1) => fx.RunFrames(steps, FrameClock.FixedStep);
}

/// <summary>Records the names of the other colliders' nodes, and any call that reached it while it was not live.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Hits { get; } = new();
    public int CallsWhileDead { get; private set; }

    protected internal override void OnContact(Node other)
    {
        if (!this.IsAlive() || !IsActiveAndEnabled || !other.IsAlive()) CallsWhileDead++;
        Hits.Add(other.Name);
    }
}

/// <summary>Destroys the other side at once from inside its contact callback.</summary>
internal sealed class DestroyOnContact : Component
{
    public int Calls { get; private set; }

    protected internal override void OnContact(Node other)
    {
        Calls++;
        Node.DestroyImmediate(other);
    }
}

/// <summary>Adds a fixed acceleration to its body every physics step, as an own-gravity component does.</summary>
internal sealed class StepAcceleration : Component
{
    public Vector3 Acceleration { get; set; }

    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Acceleration);
}
