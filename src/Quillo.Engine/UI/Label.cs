using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>Text in its node's rect, aligned inside it, with an optional outline. Sizes are in canvas units.</summary>
public sealed class Label : TextComponent
{
    public TextAlignment alignment { get; set; } = TextAlignment.MiddleCenter;
}
