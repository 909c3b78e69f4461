using System.Numerics;
using Quillo.Engine.Physics;

namespace Quillo.Gameplay;

/// <summary>World-space axis-aligned bounds of a collider where it stands now, for the bot's and the forecast's look ahead.</summary>
public static class QuilloColliderBounds
{
    public static void Of(Collider c, out Vector3 min, out Vector3 max)
    {
        var m = c.Node.LocalToWorld;
        Vector3 half;
        if (c is BoxCollider box) half = box.size * 0.5f;
        else if (c is SphereCollider sphere) half = new Vector3(sphere.radius);
        else half = new Vector3(0.5f);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = c.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }
}
