using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// A short toast ("Prefabs/TipsView") over everything at the centre of the screen. It is not a dialog: it takes no
/// place on the dialog stack and no touches, and its own animation (a <see cref="ToastAnimation"/> in the
/// resource) destroys it at its end through <see cref="OnAnimEnd"/>.
/// </summary>
public sealed class TipsComponent : Component
{
    public const string ResourceName = "Prefabs/TipsView";

    public Label? lbTips;

    /// <summary>Shows <paramref name="tips"/>; none (logged) when the resource is missing.</summary>
    public static TipsComponent? CreateAndPop(string tips)
    {
        var path = AppConstant.GamePrefix + ResourceName;
        var root = Resources.Instantiate(path);
        var toast = root?.GetComponent<TipsComponent>();
        if (toast == null)
        {
            Log.Error($"TipsComponent: no toast resource {path} with a TipsComponent on its root");
            if (root != null) Node.DestroyImmediate(root);
            return null;
        }
        toast.InitWith(tips);
        toast.Popup();
        return toast;
    }

    public void InitWith(string tips)
    {
        if (lbTips != null) lbTips.text = tips ?? "";
    }

    /// <summary>Puts the toast on the scene's "Canvas", at its centre, drawn over everything else.</summary>
    public void Popup()
    {
        var canvas = Runtime.Current.World.Find(DialogManager.CanvasName);
        if (canvas == null)
        {
            Log.Warning("TipsComponent: the scene has no \"Canvas\"; the toast goes on a new one");
            canvas = new Node(DialogManager.CanvasName);
            canvas.AddComponent<Canvas>();
        }
        Node.SetParent(canvas, worldPositionStays: false);
        Node.LocalScale = Vector3.One;
        var rect = Node.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = Vector3.Zero;
        else Node.LocalPosition = Vector3.Zero;
        Node.SetAsLastSibling();
    }

    public void OnAnimEnd() => Node.Destroy(Node);
}
