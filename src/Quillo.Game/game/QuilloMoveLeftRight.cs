using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Framework;

namespace Quillo.Gameplay;

/// <summary>
/// Moves an obstacle back and forth between two marker nodes (siblings in the same parent), reflecting the
/// overshoot at each end. Only x is reflected; y and z follow the direction as computed before the turn.
/// </summary>
public sealed class QuilloMoveLeftRight : Component
{
    public float moveSpeed = 0.5f;
    public Node? hint1;
    public Node? hint2;
    public bool reverse;
    public Vector3 moveDir;

    private bool _ready;

    protected override void Start()
    {
        if (!hint1.IsAlive() || !hint2.IsAlive())
        {
            Log.Error($"lack hint: {Node.Name}");
            NoticeComponent.CreateAndPopYes("lack hint", null);
            return;
        }
        hint1!.SetActive(false);
        hint2!.SetActive(false);
        var d = hint2.LocalPosition - hint1.LocalPosition;
        moveDir = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        if (reverse) moveSpeed = -MathF.Abs(moveSpeed);
        _ready = true;
    }

    protected override void FixedUpdate()
    {
        if (!_ready || !QuilloGameView.HazardsActive) return;
        var t = Time.deltaTime;
        var p = Node.LocalPosition;
        var x = p.X + moveDir.X * t * moveSpeed;
        var y = p.Y + moveDir.Y * t * moveSpeed;
        var z = p.Z + moveDir.Z * t * moveSpeed;
        var right = hint2!.LocalPosition.X;
        var left = hint1!.LocalPosition.X;
        if (x > right)
        {
            moveSpeed = -MathF.Abs(moveSpeed);
            x = 2 * right - x;
        }
        else if (x < left)
        {
            moveSpeed = MathF.Abs(moveSpeed);
            x = 2 * left - x;
        }
        Node.LocalPosition = new Vector3(x, y, z);
    }
}
