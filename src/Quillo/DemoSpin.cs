using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Desktop;

/// <summary>Turns its node about its own up axis at a steady rate (the demo scene's moving piece).</summary>
internal sealed class DemoSpin : Component
{
    public float degreesPerSecond { get; set; } = 30f;

    protected override void Update()
    {
        Node.RotateAroundLocalAxis(Vector3.UnitY, degreesPerSecond * Time.deltaTime);
    }
}
