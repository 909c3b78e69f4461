using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>The scene's one light, shining along its node's +z, plus the ambient colour.</summary>
public sealed class DirectionalLight : Component
{
    public Color color { get; set; } = Color.White;
    public float intensity { get; set; } = 1f;
    public Color ambient { get; set; } = Color.FromBytes(110, 115, 135);
}
