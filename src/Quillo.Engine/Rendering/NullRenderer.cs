using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>A renderer that draws nothing, for tests and headless runs.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(Runtime runtime) { }
}
