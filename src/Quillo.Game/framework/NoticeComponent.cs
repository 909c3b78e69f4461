using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Screens;

namespace Quillo.Framework;

/// <summary>
/// The generic notice ("Prefabs/NoticeView" under the game prefix): a message with either one button (and the
/// close button, which answers like it) or two buttons (and no close button). Whatever button is pressed, the
/// dialog leaves the stack first and the matching callback runs after. A destructive question (one that erases
/// something) paints its yes button red and its no button, the safe way out, bright.
/// </summary>
public sealed class NoticeComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/NoticeView";

    /// <summary>Characters per line of the message; labels do not wrap by themselves.</summary>
    public const int InfoLineChars = 28;

    public Node? ndYesParent;
    public Node? ndYesNoParent;
    public Label? lbOk;
    public Label? lbYes;
    public Label? lbNo;
    public Label? lbTitle;
    public Label? lbInfo;
    public Node? ndClose;
    public Action? okCallback;
    public Action? noCallback;

    /// <summary>The faces of the two buttons, and the looks a destructive question gives them.</summary>
    public Image? imgYes;
    public Image? imgNo;
    public Sprite? sprDanger;
    public Color dangerOutline = Color.Black;
    public Sprite? sprSafe;
    public Color safeOutline = Color.Black;

    /// <summary>One button labelled with the term "ok_title".</summary>
    public static NoticeComponent? CreateAndPopYes(string info, Action? okAction) =>
        CreateAndPopYes(info, okAction, Runtime.Current.Platform.Localization.Get("ok_title"));

    /// <summary>One button labelled <paramref name="button"/>; none (logged) when the resource is missing.</summary>
    public static NoticeComponent? CreateAndPopYes(string info, Action? okAction, string button)
    {
        var dialog = Create<NoticeComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.InitWithYes(info, okAction, button);
        dialog.Popup();
        return dialog;
    }

    /// <summary>Two buttons; none (logged) when the resource is missing.</summary>
    public static NoticeComponent? CreateAndPopYesNo(string info, string yesInfo, string cancelInfo, Action? okAction, Action? noAction) =>
        CreateAndPopYesNo(info, yesInfo, cancelInfo, okAction, noAction, destructive: false);

    /// <summary>Two buttons; a <paramref name="destructive"/> question has a red yes and a bright no.</summary>
    public static NoticeComponent? CreateAndPopYesNo(string info, string yesInfo, string cancelInfo, Action? okAction, Action? noAction, bool destructive)
    {
        var dialog = Create<NoticeComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.InitWithYesNo(info, yesInfo, cancelInfo, okAction, noAction);
        if (destructive) dialog.MarkDestructive();
        dialog.Popup();
        return dialog;
    }

    public void InitWithYes(string info, Action? okAction, string button)
    {
        Show(ndYesNoParent, false);
        Show(ndYesParent, true);
        SetText(lbInfo, DialogText.Wrap(info, InfoLineChars));
        SetText(lbOk, button);
        okCallback = okAction;
    }

    public void InitWithYesNo(string info, string yesInfo, string cancelInfo, Action? okAction, Action? noAction)
    {
        Show(ndYesNoParent, true);
        Show(ndYesParent, false);
        SetText(lbYes, yesInfo);
        SetText(lbNo, cancelInfo);
        SetText(lbInfo, DialogText.Wrap(info, InfoLineChars));
        okCallback = okAction;
        noCallback = noAction;
        Show(ndClose, false);
    }

    /// <summary>Yes erases something: the yes button turns red, the no button bright.</summary>
    public void MarkDestructive()
    {
        Paint(imgYes, lbYes, sprDanger, dangerOutline);
        Paint(imgNo, lbNo, sprSafe, safeOutline);
    }

    private static void Paint(Image? face, Label? label, Sprite? sprite, Color outline)
    {
        if (face != null && sprite != null) face.sprite = sprite;
        if (label != null) label.outlineColor = outline;
    }

    public void OkClicked() => CloseThen(okCallback);

    public void ConfirmClicked() => CloseThen(okCallback);

    public void CancelClicked() => CloseThen(noCallback);

    public void CloseClicked() => CloseThen(okCallback);

    private void CloseThen(Action? callback)
    {
        if (IsClosed) return;
        PlayButtonSound();
        Close();
        callback?.Invoke();
    }

    private static void Show(Node? node, bool shown)
    {
        if (node.IsAlive()) node!.SetActive(shown);
    }

    private static void SetText(Label? label, string? text)
    {
        if (label != null) label.text = text ?? "";
    }
}
