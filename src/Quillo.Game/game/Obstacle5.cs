using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>A gate: its two halves are placed symmetrically either side of the track's centre, leaving a gap between them.</summary>
public sealed class Obstacle5 : Component
{
    public Node? left;
    public Node? right;

    protected override void Start()
    {
        if (left.IsAlive()) left!.LocalPosition = new Vector3(-1.87f, 0, 0);
        if (right.IsAlive()) right!.LocalPosition = new Vector3(1.87f, 0, 0);
    }
}
