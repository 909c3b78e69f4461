using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Framework;

namespace Quillo.Screens;

/// <summary>
/// The 3D reward item ("Prefabs/GetItem3DView"): "+count" over an object painted with the given material, and one
/// button that dismisses it and then calls back. While it is shown the bottom banner is up. Meshes are drawn in the
/// 3D scene beneath the canvas, so the object is held in front of the scene's camera while the dialog is open (and
/// goes with the dialog), and a swatch on the card shows the material's colour over the dimmed scene.
/// </summary>
public sealed class GetItem3DComponent : BannerDialogComponent
{
    public const string ResourceName = "Prefabs/GetItem3DView";

    public Label? itemCount;

    /// <summary>The object that shows the reward in its material.</summary>
    public MeshRenderer? itemImage;

    /// <summary>The card's picture of the reward, tinted with the material's colour.</summary>
    public Image? itemSwatch;

    public Action? endAction;

    /// <summary>Where the object is held in front of the camera, in the camera's space.</summary>
    public Vector3 itemOffset = new(0, 0, 4);

    /// <summary>Turns behind the reward.</summary>
    public Node? ndRays;

    /// <summary>Opens the dialog; none (logged) when its resource is missing.</summary>
    public static GetItem3DComponent? CreateAndPop(Material? material, int count, Action? endAction)
    {
        var dialog = Create<GetItem3DComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.InitWith(material, count, endAction);
        dialog.Popup();
        return dialog;
    }

    public void InitWith(Material? material, int count, Action? action)
    {
        endAction = action;
        if (itemCount != null) itemCount.text = "+" + count.ToString(CultureInfo.InvariantCulture);
        if (itemSwatch != null && material != null) itemSwatch.color = material.color;
        if (itemImage != null)
        {
            itemImage.material = material;
            HoldBeforeCamera(itemImage.Node);
        }
        AudioPlayer.Instance.PlayEffectByKey("get_items");
    }

    private void HoldBeforeCamera(Node item)
    {
        var camera = Runtime.Current.World.FindComponent<Camera>();
        if (camera == null) return;
        item.SetParent(camera.Node, worldPositionStays: false);
        item.LocalPosition = itemOffset;
    }

    protected override void OnFirstShown()
    {
        if (ndRays.IsAlive()) EffectMan.SpinGlow(ndRays!);
    }

    protected override void OnDestroy()
    {
        if (itemImage.IsAlive() && !IsInMyTree(itemImage!.Node)) Node.Destroy(itemImage.Node);
        base.OnDestroy();
    }

    private bool IsInMyTree(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (ReferenceEquals(n, Node)) return true;
        }
        return false;
    }

    public void OkClicked()
    {
        PlayButtonSound();
        Close();
    }

    protected override void OnClosed() => endAction?.Invoke();
}
