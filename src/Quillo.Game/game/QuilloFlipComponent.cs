using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// A rocker: its z angle swings between <see cref="minAngle"/> and <see cref="maxAngle"/> with a full period of
/// 2 / <see cref="speed"/> seconds; <see cref="offsetAngle"/> shifts the phase in units of the ping-pong parameter.
/// </summary>
public sealed class QuilloFlipComponent : Component
{
    public float speed = 1f;
    public int minAngle = -90;
    public int maxAngle = 90;
    public int offsetAngle;
    public float elpasedTime;

    protected override void FixedUpdate()
    {
        if (!QuilloGameView.HazardsActive) return;
        elpasedTime += Time.deltaTime;
        var p = MathUtil.PingPong(elpasedTime * speed + offsetAngle, 1f);
        var e = Node.EulerAngles;
        Node.EulerAngles = new System.Numerics.Vector3(e.X, e.Y, p * (maxAngle - minAngle) + minAngle);
    }
}
