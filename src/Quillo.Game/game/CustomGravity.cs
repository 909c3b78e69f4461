using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Physics;

namespace Quillo.Gameplay;

/// <summary>
/// Gives a body its own gravity: the engine's gravity is switched off for it and a scaled acceleration is added
/// every physics step (independent of mass), so loose pieces can fall faster or slower than the world's pull.
/// </summary>
public sealed class CustomGravity : Component
{
    /// <summary>The pull every instance scales, in units per second squared.</summary>
    public const float globalGravity = -9.81f;

    public float gravityScale = 1f;

    private Rigidbody? _body;

    protected override void OnEnable()
    {
        _body = Node.GetComponent<Rigidbody>();
        if (_body == null)
        {
            Log.Error($"CustomGravity on {Node.Name}: no rigid body");
            return;
        }
        _body.useGravity = false;
    }

    protected override void FixedUpdate()
    {
        if (_body.IsAlive()) _body!.AddForce(new Vector3(0, globalGravity * gravityScale, 0));
    }
}
