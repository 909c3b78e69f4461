using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The rate request ("Prefabs/RateView"): five stars open the app's store page and mark the player as having rated,
/// which ends the requests for good; closing it leaves the player unrated, so a later run may ask again.
/// </summary>
public sealed class QuilloRateComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/RateView";

    /// <summary>Opens the request; none (logged) when its resource is missing.</summary>
    public static QuilloRateComponent? CreateAndPop()
    {
        var dialog = Create<QuilloRateComponent>(ResourceName);
        dialog?.Popup();
        return dialog;
    }

    public void On5StarClicked()
    {
        if (IsClosed) return;
        PlayButtonSound();
        ShareManager.Instance.OpenMarket(AppConstant.PackageName);
        PlayerMan.Instance.SetRated();
        Close();
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }
}
