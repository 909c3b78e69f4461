using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>Draws the live tree at the end of a frame; the headless renderer draws nothing.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);
}
