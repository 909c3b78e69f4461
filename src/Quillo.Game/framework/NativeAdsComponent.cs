using Quillo.Engine.Core;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// Keeps the native ad "ads" of a screen out from under dialogs: it is asked for when the screen starts, removed
/// when a dialog pops and asked for again once as many dialogs closed as popped since.
/// </summary>
public sealed class NativeAdsComponent : Component
{
    public const string Placement = "ads";

    /// <summary>Vertical offset of the ad, set in the layout.</summary>
    public int offsetY;

    /// <summary>Dialogs popped and not yet closed since the screen started.</summary>
    public int popedCount;

    private bool _listening;

    protected override void Start()
    {
        var bus = NkEventDispatcher.Instance;
        bus.AddEventListener(AppConstant.DialogClosed, OnDialogClosed);
        bus.AddEventListener(AppConstant.DialogPoped, OnDialogPoped);
        _listening = true;
        AdsManager.Instance.ShowNativeAd(Placement, 0, offsetY);
    }

    private void OnDialogPoped(NkEvent e)
    {
        popedCount++;
        AdsManager.Instance.RemoveNativeAd(Placement);
    }

    private void OnDialogClosed(NkEvent e)
    {
        popedCount--;
        if (popedCount <= 0) AdsManager.Instance.ShowNativeAd(Placement, 0, offsetY);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        if (NkEventDispatcher.HasInstance)
        {
            NkEventDispatcher.Instance.RemoveEventListener(AppConstant.DialogClosed, OnDialogClosed);
            NkEventDispatcher.Instance.RemoveEventListener(AppConstant.DialogPoped, OnDialogPoped);
        }
        if (AdsManager.HasInstance) AdsManager.Instance.RemoveNativeAd(Placement);
    }
}
