using Quillo.Engine.UI;

namespace Quillo.Framework;

/// <summary>A dialog whose close button the back key (Esc on the desktop) presses while it is the top dialog.</summary>
public interface IDialogCloseButton
{
    /// <summary>The close button; none when the dialog has no way to be dismissed.</summary>
    Button? CloseButton { get; }
}
