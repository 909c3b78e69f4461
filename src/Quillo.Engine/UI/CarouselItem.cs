using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Base of the component an item view of a <see cref="CarouselView"/> carries. The carousel places, scales and fades
/// the item's node as it moves towards the centre or away from it; an item that dims itself its own way reads
/// <see cref="focus"/>.
/// </summary>
public abstract class CarouselItem : Component
{
    /// <summary>The carousel that shows this item; none until one is set or takes it.</summary>
    public CarouselView? carousel { get; set; }

    /// <summary>1 at the centre of its carousel, falling to 0 one spacing away and beyond; 1 outside a carousel.</summary>
    public float focus { get; internal set; } = 1f;
}
