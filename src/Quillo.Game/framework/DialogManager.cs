using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// The stack of open dialogs and the one dimming overlay that lies directly under the top dialog. Dialogs and the
/// overlay are children of the scene's "Canvas", the overlay kept just before the top dialog in the child order
/// (so it covers everything else and takes the touches meant for what lies beneath). The overlay exists exactly
/// while a dialog is open. A push raises "DialogPoped", a close "DialogClosed" on the bus. While a dialog is open the
/// back key is the stack's: it presses the top dialog's close button (<see cref="IDialogCloseButton"/>); the confirm key
/// and the gamepad's A press its main button (<see cref="IDialogMainButton"/>, through the UI's focus walk, which starts
/// there).
/// Dialogs destroyed behind the stack's back (a scene load) count as closed and are dropped from it.
/// </summary>
public sealed class DialogManager : ManagerSingleton<DialogManager>
{
    public const string CanvasName = "Canvas";
    public const string OverlayName = "OverLay";

    public static readonly Color layerNormalColor = new(0f, 0f, 0f, 0.8f);
    public static readonly Color layerDarkColor = new(0.39215687f, 0.21960784f, 0.6862745f, 0.6f);
    public static readonly Color layerBlueColor = new(0.30980393f, 0.38431373f, 0.8235294f, 0.8f);

    /// <summary>Pop-up options; only the presence of a key counts.</summary>
    public const string WithoutAnim = "withoutAnim";
    public const string DarkColor = "darkColor";
    public const string BlueColor = "blueColor";

    public Node? overLay;

    /// <summary>Open dialogs, bottom first.</summary>
    public readonly List<Node> dialogStack = new();

    /// <summary>Pushes <paramref name="dlg"/> above everything under "Canvas" and shows it (with the pop-in unless an option says otherwise).</summary>
    public void Popup(Node dlg, Dictionary<string, string>? param)
    {
        DropDead();
        if (!overLay.IsAlive()) CreateOverlay();
        dialogStack.Add(dlg);
        AttachScene(dlg);
        RaiseTop();
        Present(dlg, param);
        NkEventDispatcher.Instance.DispatchEvent(AppConstant.DialogPoped, null);
    }

    /// <summary>Takes a dialog off the stack and destroys it at once; a dialog not on the stack is left alone.</summary>
    public void Close(Node dlg)
    {
        DropDead();
        var index = dialogStack.LastIndexOf(dlg);
        if (index < 0) return;
        dialogStack.RemoveAt(index);
        Log.Info("dialog closed: " + dlg.Name);
        Node.DestroyImmediate(dlg);
        NkEventDispatcher.Instance.DispatchEvent(AppConstant.DialogClosed, null);
        AfterRemoval();
    }

    /// <summary>Closes every dialog, top first.</summary>
    public void CloseAll()
    {
        DropDead();
        while (dialogStack.Count > 0) Close(dialogStack[^1]);
    }

    public bool HasDialog()
    {
        DropDead();
        return dialogStack.Count > 0;
    }

    public bool IsTopestDialog(Node obj)
    {
        DropDead();
        return dialogStack.Count > 0 && ReferenceEquals(dialogStack[^1], obj);
    }

    /// <summary>
    /// Puts <paramref name="obj"/> under the scene's "Canvas" at the canvas centre and scale 1. Without a "Canvas" in
    /// the scene one is made (and the lack logged), so a dialog always shows.
    /// </summary>
    public void AttachScene(Node obj)
    {
        var canvas = Runtime.Current.World.Find(CanvasName);
        if (canvas == null)
        {
            Log.Warning("DialogManager: the scene has no \"Canvas\"; dialogs go on a new one");
            canvas = new Node(CanvasName);
            canvas.AddComponent<Canvas>();
        }
        obj.SetParent(canvas, worldPositionStays: false);
        var rect = obj.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = Vector3.Zero;
        else obj.LocalPosition = Vector3.Zero;
        obj.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The overlay covers the whole canvas, whatever the window's shape (a fixed 1100 × 1865 would leave strips of the
    /// game undimmed, and touchable, at the top and bottom of a 1080 × 1920 canvas).
    /// </summary>
    public void CreateOverlay()
    {
        var node = new Node(OverlayName);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var image = node.AddComponent<Image>();
        image.sprite = Utils.GetSpriteFrame("UI", "white", false);
        image.type = ImageType.Sliced;
        image.color = layerNormalColor;
        image.raycastTarget = true;
        AttachScene(node);
        overLay = node;
    }

    /// <summary>
    /// The pop-in: from 0.8 to 1.05, 0.98 and 1 in x and y, elastic steps of 0.066, 0.05 and 0.084 s, on unscaled
    /// time, so a dialog over a game standing still (time scale 0) pops in all the same.
    /// </summary>
    public void ShowDialogAnim(Node panel)
    {
        panel.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        Sequence.Create(panel)
            .SetUnscaled()
            .Append(Tween.Scale(panel, new Vector3(1.05f, 1.05f, 1f), 0.066f).SetEase(Ease.OutElastic))
            .Append(Tween.Scale(panel, new Vector3(0.98f, 0.98f, 1f), 0.05f).SetEase(Ease.OutElastic))
            .Append(Tween.Scale(panel, Vector3.One, 0.084f).SetEase(Ease.OutElastic))
            .AppendCallback(() => Shown(panel));
    }

    /// <summary>The top dialog's main button while one is open; none otherwise.</summary>
    public Button? TopMainButton() => HasDialog() ? dialogStack[^1].GetComponent<IDialogMainButton>()?.MainButton : null;

    // Logged once a dialog stands at its full size, so whoever drives the window knows where its buttons are.
    private static void Shown(Node dlg) => Log.Info("dialog shown: " + dlg.Name);

    /// <summary>
    /// The back key presses the top dialog's close button, when it has one that can be pressed now. The back key is
    /// taken whenever a dialog is open, so nothing under the dialog acts on it.
    /// </summary>
    protected override void Update()
    {
        if (!HasDialog() || !Input.TakeBack()) return;
        var button = dialogStack[^1].GetComponent<IDialogCloseButton>()?.CloseButton;
        if (button.IsAlive() && button!.IsActiveAndEnabled) button.Click();
    }

    // Only the presence of an option counts: "withoutAnim" shows the dialog as it is, "darkColor" (else "blueColor")
    // tints the overlay instead of the pop-in; no option, or none of these, pops it in.
    private void Present(Node dlg, Dictionary<string, string>? param)
    {
        if (param != null && ShowsAsItIs(param)) Shown(dlg);
        else ShowDialogAnim(dlg);
    }

    private bool ShowsAsItIs(Dictionary<string, string> param)
    {
        if (param.ContainsKey(WithoutAnim)) return true;
        if (!param.ContainsKey(DarkColor) && !param.ContainsKey(BlueColor)) return false;
        SetOverlayColor(param.ContainsKey(DarkColor) ? layerDarkColor : layerBlueColor);
        return true;
    }

    private void SetOverlayColor(Color color)
    {
        var image = overLay?.GetComponent<Image>();
        if (image != null) image.color = color;
    }

    private void AfterRemoval()
    {
        if (dialogStack.Count == 0)
        {
            if (overLay.IsAlive()) Node.DestroyImmediate(overLay);
            overLay = null;
            return;
        }
        RaiseTop();
    }

    // The overlay goes last under its parent, then the top dialog after it.
    private void RaiseTop()
    {
        if (overLay.IsAlive()) overLay!.SetAsLastSibling();
        dialogStack[^1].SetAsLastSibling();
    }

    private void DropDead()
    {
        for (var i = dialogStack.Count - 1; i >= 0; i--)
        {
            if (!dialogStack[i].IsAlive()) dialogStack.RemoveAt(i);
        }
        if (!overLay.IsAlive()) overLay = null;
        else if (dialogStack.Count == 0)
        {
            Node.DestroyImmediate(overLay);
            overLay = null;
        }
    }
}
