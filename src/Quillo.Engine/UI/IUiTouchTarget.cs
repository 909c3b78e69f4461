using System.Numerics;

namespace Quillo.Engine.UI;

/// <summary>A widget that can take a touch: the hit test asks <see cref="AcceptsTouch"/>, the router delivers the phases.</summary>
internal interface IUiTouchTarget
{
    /// <summary>Live and interactable right now.</summary>
    bool AcceptsTouch { get; }

    /// <summary>A press that turns into a sideways drag is handed to the enclosing paged scroll view.</summary>
    bool YieldsDragToScroll { get; }

    void TouchBegan(Vector2 position);
    void TouchMoved(Vector2 position);
    void TouchEnded(Vector2 position, bool canceled);
}
