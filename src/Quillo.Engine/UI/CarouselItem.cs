using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Base of the component an item view of a <see cref="CarouselView"/> carries. The carousel places, scales and fades
/// the item's node as it moves towards the centre or away from it.
/// </summary>
public abstract class CarouselItem : Component
{
    /// <summary>The carousel that shows this item; none until one is set or takes it.</summary>
    public CarouselView? carousel { get; set; }
}
