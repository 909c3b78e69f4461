using Quillo.Framework;

namespace Quillo.Screens;

/// <summary>A dialog that keeps the bottom banner up from the moment it first shows until it is destroyed.</summary>
public abstract class BannerDialogComponent : DialogComponent
{
    public const string BannerPlacement = "bottom";

    private bool _bannerShown;
    private bool _bannerFoundUp;

    /// <summary>Whether a banner already up when the dialog first shows stays up after it: the screen under it owns that one.</summary>
    protected virtual bool LeavesBannerItFound => false;

    protected override void OnEnable()
    {
        if (_bannerShown) return;
        _bannerShown = true;
        _bannerFoundUp = LeavesBannerItFound && AdsManager.Instance.IsShowBannerAds(BannerPlacement);
        OnFirstShown();
        AdsManager.Instance.ShowBannerAd(BannerPlacement);
    }

    /// <summary>Starts what the dialog plays for as long as it is open (its turning rays, say); runs once, as it first shows.</summary>
    protected virtual void OnFirstShown()
    {
    }

    protected override void OnDestroy()
    {
        if (_bannerShown && !_bannerFoundUp && AdsManager.HasInstance) AdsManager.Instance.RemoveBannerAd(BannerPlacement);
    }
}
