using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// A swinging obstacle: from its placed position it falls towards the vertical under its anchor, swings through
/// and up the other side without loss, for ever. The angular speed integrates gravity on the physics step.
/// </summary>
public sealed class QuilloPendulum : Component
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    public Node? m_anchor;
    public float g = 9.8f;
    public float speed = 1f;
    public Vector3 m_rotateAxis;
    public float w;

    protected override void Start()
    {
        if (!m_anchor.IsAlive())
        {
            Log.Error($"QuilloPendulum on {Node.Name}: no anchor");
            return;
        }
        m_rotateAxis = Vector3.Cross(Node.Position - m_anchor!.Position, Down);
        Log.Info($"start axis:{Fmt(m_rotateAxis)}");
    }

    protected override void FixedUpdate()
    {
        if (!m_anchor.IsAlive() || !QuilloGameView.HazardsActive) return;
        var t = Time.deltaTime;
        var pos = Node.Position;
        var anchor = m_anchor!.Position;
        var l = Vector3.Distance(anchor, pos);
        if (l < 1e-5f) return;
        var h = Vector3.Distance(pos, new Vector3(anchor.X, pos.Y, anchor.Z));
        var s = Vector3.Dot(Vector3.Cross(pos - anchor, Down), m_rotateAxis) >= 0 ? 1f : -1f;
        w += t * g * (s * h / l) / l;
        Node.RotateAround(anchor, m_rotateAxis, speed * (t * w * 180f / MathF.PI * 0.5f));
    }

    private static string Fmt(Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
