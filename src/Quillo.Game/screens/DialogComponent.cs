using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// Base of every dialog: the component on the root of the dialog's screen resource. A dialog class offers a static
/// <c>CreateAndPop(…)</c> that loads its resource through <see cref="Create{T}"/>, initialises the component and
/// calls <see cref="Popup"/>; <see cref="Close"/> takes it off the dialog stack (destroying it) and then runs
/// <see cref="OnClosed"/>, where the dialog calls back its opener. Every button handler starts with
/// <see cref="PlayButtonSound"/>. A dialog closed twice does nothing the second time.
/// </summary>
public abstract class DialogComponent : Component, IDialogCloseButton, IDialogMainButton
{
    public const string ButtonSound = "button";

    private static readonly Dictionary<string, string> NoOptions = new();

    private bool _closed;

    /// <summary>The button the back key presses while this is the top dialog; none for dialogs that must not be dismissed.</summary>
    public Button? btnClose;

    Button? IDialogCloseButton.CloseButton => btnClose;

    /// <summary>
    /// The dialog's main button, set in its screen resource: the first of these that is shown. A dialog with a panel
    /// per state lists one button per panel (the result screen's Claim and Retry); the list is empty for a dialog
    /// with nothing to confirm.
    /// </summary>
    public List<Button> mainButtons = new();

    Button? IDialogMainButton.MainButton
    {
        get
        {
            foreach (var button in mainButtons)
            {
                if (button.IsAlive() && button.IsActiveAndEnabled) return button;
            }
            return null;
        }
    }

    /// <summary>True once <see cref="Close"/> ran.</summary>
    public bool IsClosed => _closed;

    /// <summary>
    /// Instantiates the screen resource <paramref name="resourceName"/> (under the game prefix unless
    /// <paramref name="gamePrefix"/> is false) and returns its dialog component. A missing resource, or one whose root
    /// lacks the component, is logged as an error and gives none (the half-made dialog is destroyed).
    /// </summary>
    protected static T? Create<T>(string resourceName, bool gamePrefix = true) where T : DialogComponent
    {
        var path = gamePrefix ? AppConstant.GamePrefix + resourceName : resourceName;
        var root = Resources.Instantiate(path);
        if (root == null)
        {
            Log.Error($"dialog {typeof(T).Name}: no screen resource {path}");
            return null;
        }
        var dialog = root.GetComponent<T>();
        if (dialog == null)
        {
            Log.Error($"dialog {typeof(T).Name}: the root of {path} has no {typeof(T).Name}");
            Node.DestroyImmediate(root);
        }
        return dialog;
    }

    /// <summary>Shows the dialog on the stack with the standard presentation (overlay, pop-in, "DialogPoped").</summary>
    public virtual void Popup() => DialogManager.Instance.Popup(Node, NoOptions);

    /// <summary>Takes the dialog off the stack and destroys it, then runs <see cref="OnClosed"/>.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        DialogManager.Instance.Close(Node);
        OnClosed();
    }

    /// <summary>Runs after the dialog left the stack: the place to call the opener back.</summary>
    protected virtual void OnClosed()
    {
    }

    /// <summary>The sound every button plays before it acts.</summary>
    protected internal static void PlayButtonSound() => AudioPlayer.Instance.PlayEffectByKey(ButtonSound);
}
