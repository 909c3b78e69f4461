using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Bench;

/// <summary>A small per-frame hook: a gentle bob on the spot.</summary>
internal sealed class Bobber : Component
{
    private float _phase;
    private float _baseY;

    protected override void Start() => _baseY = Node.LocalPosition.Y;

    protected override void Update()
    {
        _phase += Time.deltaTime;
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(p.X, _baseY + 0.05f * MathF.Sin(_phase), p.Z);
    }
}
