using System.Numerics;

namespace Quillo.Engine.Rendering;

/// <summary>A UI picture: a texture and, for sliced drawing, its border in pixels (left, bottom, right, top).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Vector4 border = default)
    {
        this.name = name;
        Texture = texture;
        Border = border;
    }

    public string name { get; }
    public Texture Texture { get; }
    public Vector4 Border { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}
