using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Bench;

/// <summary>Moves a kinematic bullet along the track by transform, wrapping at the end, and counts its contacts.</summary>
internal sealed class BulletMover : Component
{
    private const float Speed = 15f;

    public static long Contacts;

    protected override void Update()
    {
        var p = Node.LocalPosition;
        var z = p.Z + Speed * Time.deltaTime;
        if (z > EngineBench.TrackLength) z -= EngineBench.TrackLength;
        Node.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    protected override void OnContact(Node other) => Contacts++;
}
