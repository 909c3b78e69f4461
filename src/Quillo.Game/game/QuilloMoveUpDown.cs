using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Gameplay;

/// <summary>
/// A crusher: rises slowly along its own up axis to the top of its container's box, then drops fast to its
/// bottom, for ever. The bounds are the container's rendered box as it stands when the obstacle starts.
/// </summary>
public sealed class QuilloMoveUpDown : Component
{
    public Node? container;
    public float moveUpSpeed = 0.5f;
    public float moveDownSpeed = 2f;
    public float moveSpeed;

    private (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) _bounds;
    private MeshRenderer? _own;
    private bool _ready;

    protected override void Start()
    {
        var box = container.IsAlive() ? container!.GetComponentInChildren<MeshRenderer>(includeInactive: true) : null;
        _own = Node.GetComponentInChildren<MeshRenderer>();
        if (box == null || _own == null)
        {
            Log.Error($"QuilloMoveUpDown on {Node.Name}: no container or own mesh to bound the motion");
            return;
        }
        _bounds = box.Bounds;
        moveSpeed = moveUpSpeed;
        _ready = true;
    }

    protected override void FixedUpdate()
    {
        if (!_ready || !QuilloGameView.HazardsActive) return;
        Node.Translate(new System.Numerics.Vector3(0, moveSpeed * Time.deltaTime, 0));
        var own = _own!.Bounds;
        if (own.Max.Y > _bounds.Max.Y) moveSpeed = -MathF.Abs(moveDownSpeed);
        else if (own.Min.Y < _bounds.Min.Y) moveSpeed = MathF.Abs(moveUpSpeed);
    }
}
