using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Bot;

/// <summary>
/// Goes through the autoplay bot's dialogs as a player who simply goes on: every so often it taps, through the
/// scripted touches, what the top dialog offers for going on (the plain claim, three chests and leave), else its
/// close button.
/// </summary>
internal sealed class QuilloDialogDriver
{
    // Frames between two taps on a dialog: its pop-in has settled, and a watcher can follow.
    private const int TapFrames = 30;

    private int _wait;

    /// <summary>Whether the top dialog was the chest room at the last <see cref="Drive"/>.</summary>
    public bool AtChestRoom { get; private set; }

    /// <summary>True while a dialog is open, and then the touches are the driver's for this frame.</summary>
    public bool Drive(ScriptedInput input)
    {
        AtChestRoom = false;
        if (!DialogManager.HasInstance || !DialogManager.Instance.HasDialog())
        {
            _wait = 0;
            return false;
        }
        var top = DialogManager.Instance.dialogStack[^1];
        AtChestRoom = top.GetComponent<QuilloBoxComponent>() != null;
        if (input.Pending > 0) return true;
        if (input.IsDown)
        {
            input.Release();
            return true;
        }
        if (++_wait < TapFrames) return true;
        _wait = 0;
        var button = top.GetComponent<IGoOnDialog>()?.GoOnButton ?? top.GetComponent<IDialogCloseButton>()?.CloseButton;
        if (!button.IsAlive() || !button!.IsActiveAndEnabled || !button.interactable) return true;
        var rect = button.Node.GetComponent<RectTransform>();
        if (rect == null)
        {
            button.Click();
            return true;
        }
        var r = rect.GetScreenRect();
        input.Tap(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        return true;
    }
}
