using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>Draws the live tree at the end of a frame; the headless renderer draws nothing.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);
}

/// <summary>A renderer that draws nothing, for tests and headless runs.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(Runtime runtime) { }
}
