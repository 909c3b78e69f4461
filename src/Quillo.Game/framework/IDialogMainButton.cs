using Quillo.Engine.UI;

namespace Quillo.Framework;

/// <summary>A dialog whose main button (Claim, Continue, Retry …) the gamepad's A presses while it is the top dialog.</summary>
public interface IDialogMainButton
{
    /// <summary>The main button as the dialog stands now; none when it has none.</summary>
    Button? MainButton { get; }
}
