using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Cuts its node's subtree to the node's rect: nothing of it is drawn outside that rect on screen, and a touch
/// outside it reaches none of its widgets. Nested masks cut to the overlap of their rects. A turned rect clips to its
/// upright bounds on screen.
/// </summary>
public sealed class RectMask : Component
{
}
