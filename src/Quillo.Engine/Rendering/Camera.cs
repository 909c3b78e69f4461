using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;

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

    /// <summary>
    /// The projection for a window of <paramref name="width"/> × <paramref name="height"/> pixels. Above the host's
    /// bottom strip (<see cref="GameArea"/>) the picture is what a window of that shorter height would show; under the
    /// strip lies the world below its bottom edge, hidden by the host's layer.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(int width, int height)
    {
        var strip = Runtime.CurrentOrNull?.GameArea.StripPixels(width, height) ?? 0f;
        var pictureHeight = Math.Max(1f, height - strip);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathUtil.DegToRad(fieldOfView), width / pictureHeight, nearClip, farClip);
        if (strip <= 0f) return projection;
        // Squeezes the picture's height into the share k of the window and lifts it to the top: y' = k·y + (1 − k)·w.
        var k = pictureHeight / Math.Max(1, height);
        var lift = Matrix4x4.Identity;
        lift.M22 = k;
        lift.M42 = 1f - k;
        return projection * lift;
    }

    /// <summary>Projects a world point to window pixels (origin top left); null when it is behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(width, height));
        if (clip.W <= 0.0001f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X * 0.5f + 0.5f) * width, (1f - (ndc.Y * 0.5f + 0.5f)) * height);
    }
}
