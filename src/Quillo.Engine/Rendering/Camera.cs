using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>A perspective camera looking down its node's +z with +x to the right of the picture (left-handed, like the node axes); the renderer uses the first live one.</summary>
public sealed class Camera : Component
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClip { get; set; } = 0.1f;
    public float farClip { get; set; } = 300f;

    /// <summary>Background: the top and bottom of a vertical sky gradient.</summary>
    public Color skyTop { get; set; } = Color.FromBytes(120, 190, 255);
    public Color skyBottom { get; set; } = Color.FromBytes(220, 240, 255);

    /// <summary>Extra offset added by shakes (host vibration); not part of the node's transform.</summary>
    public Vector3 shakeOffset { get; set; }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Node.Position + shakeOffset;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Node.Forward, Node.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathUtil.DegToRad(fieldOfView), aspect, nearClip, farClip);

    /// <summary>Projects a world point to window pixels (origin top left); null when it is behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(width / (float)height));
        if (clip.W <= 0.0001f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X * 0.5f + 0.5f) * width, (1f - (ndc.Y * 0.5f + 0.5f)) * height);
    }
}
