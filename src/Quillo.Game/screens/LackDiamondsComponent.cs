using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The not-enough-diamonds dialog ("Prefabs/LackDiamondsView"): offers 500 diamonds for a rewarded video. Unlike
/// the other dialogs it calls back <em>before</em> it leaves the stack, so the caller can try the payment again at
/// once; after a watched video the 500 diamonds are booked before that call. While it is shown the bottom banner
/// is up.
/// </summary>
public sealed class LackDiamondsComponent : BannerDialogComponent
{
    public const string ResourceName = "Prefabs/LackDiamondsView";
    public const string RewardName = "lack_diamonds";

    public Label? diamondText;
    public Action? endAction;

    /// <summary>Turns behind the reward.</summary>
    public Node? ndRays;

    private bool _closing;

    /// <summary>Opens the dialog; none (logged) when its resource is missing.</summary>
    public static LackDiamondsComponent? CreateAndPop(Action? action)
    {
        var dialog = Create<LackDiamondsComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.InitWith(action);
        dialog.Popup();
        return dialog;
    }

    public void InitWith(Action? action)
    {
        AudioPlayer.Instance.PlayEffectByKey("warning");
        if (diamondText != null) diamondText.text = "+" + AppsMan.Instance.GetWatchAdsDiamonds().ToString(CultureInfo.InvariantCulture);
        endAction = action;
    }

    protected override void OnFirstShown()
    {
        if (ndRays.IsAlive()) EffectMan.SpinGlow(ndRays!);
    }

    /// <summary>A watched video shows the 500 diamonds; dismissing that books them and then closes this dialog.</summary>
    public void OkClicked()
    {
        PlayButtonSound();
        AppsMan.Instance.CheckAndShowRewardVideo(RewardName, watched =>
        {
            if (!watched || !this.IsAlive() || IsClosed) return;
            var diamonds = AppsMan.Instance.GetWatchAdsDiamonds();
            GetItemComponent.CreateAndPop(Utils.GetSpriteFrame("UI", "diamond_2", false),
                "+" + diamonds.ToString(CultureInfo.InvariantCulture), _ =>
                {
                    PlayerMan.Instance.AddDiamonds(diamonds, RewardName, "none", 0, true);
                    CloseFirstCallingBack();
                });
        });
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        CloseFirstCallingBack();
    }

    /// <summary>The callback first, then the dialog leaves the stack; a second close does nothing.</summary>
    public void CloseFirstCallingBack()
    {
        if (_closing || IsClosed) return;
        _closing = true;
        var action = endAction;
        endAction = null;
        try
        {
            action?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "LackDiamondsComponent callback");
        }
        Close();
    }
}
