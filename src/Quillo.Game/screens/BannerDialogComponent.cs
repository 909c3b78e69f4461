using Quillo.Framework;

namespace Quillo.Screens;

/// <summary>A dialog that keeps the bottom banner up from the moment it first shows until it is destroyed.</summary>
public abstract class BannerDialogComponent : DialogComponent
{
    public const string BannerPlacement = "bottom";

    private bool _bannerShown;

    protected internal override void OnEnable()
    {
        if (_bannerShown) return;
        _bannerShown = true;
        AdsManager.Instance.ShowBannerAd(BannerPlacement);
    }

    protected internal override void OnDestroy()
    {
        if (_bannerShown && AdsManager.HasInstance) AdsManager.Instance.RemoveBannerAd(BannerPlacement);
    }
}
