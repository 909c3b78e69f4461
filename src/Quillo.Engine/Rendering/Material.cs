using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>A surface: a colour, an optional texture and how it is drawn. Loaded from JSON resources or made in code.</summary>
public sealed class Material
{
    public Material(string path, Color color)
    {
        Path = path;
        this.color = color;
    }

    /// <summary>Resource path, or a description for materials made in code.</summary>
    public string Path { get; }

    public Color color { get; set; }
    public Texture? mainTexture { get; set; }

    /// <summary>Lit by the scene's light (false: drawn in its flat colour, for roads' stripes, effects and skies).</summary>
    public bool lit { get; set; } = true;

    /// <summary>Shininess of the highlight, 0 (matte) to 1 (glossy).</summary>
    public float gloss { get; set; } = 0.3f;

    public string name => System.IO.Path.GetFileName(Path);
}
