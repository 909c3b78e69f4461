using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Gameplay;

namespace Quillo.Screens;

/// <summary>
/// The stop screen ("Prefabs/StopView" under the game prefix): says that the game cannot go on and why — the file
/// and the place in it — and offers one way out, a quit button that the back key presses too.
/// </summary>
public sealed class StopComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/StopView";

    /// <summary>Characters per line of the reason; file paths are cut too, so no line runs out of the card.</summary>
    public const int ReasonLineChars = 40;

    public Label? lbInfo;

    /// <summary>Shows the stop screen with <paramref name="reason"/>; none (logged) when its resource is missing.</summary>
    public static StopComponent? CreateAndPop(string reason)
    {
        var dialog = Create<StopComponent>(ResourceName);
        if (dialog == null) return null;
        if (dialog.lbInfo != null) dialog.lbInfo.text = DialogText.WrapAnywhere(reason, ReasonLineChars);
        dialog.Popup();
        return dialog;
    }

    /// <summary>Ends the process with the exit code of a start that cannot go on.</summary>
    public void QuitClicked()
    {
        PlayButtonSound();
        GameHost.Current?.RequestQuit(LogicMan.CannotGoOnExitCode);
    }
}
