using Quillo.Engine.UI;

namespace Quillo.Framework;

/// <summary>
/// A dialog that knows what a player who simply goes on presses next (the autoplay bot presses it); dialogs without
/// one are dismissed through their close button.
/// </summary>
public interface IGoOnDialog
{
    /// <summary>The button to press now; none while the dialog is busy (an animation, a flight).</summary>
    Button? GoOnButton { get; }
}
