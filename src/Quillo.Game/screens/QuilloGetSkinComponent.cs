using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The skin unlock dialog ("Prefabs/SkinUnlock") the result screen opens when the skin progress bar is full: it
/// offers the skin being earned (the profile's waiting skin) for a rewarded video. A watched video makes the skin
/// owned and current, clears the progress and shows it as "+1"; dismissing that closes this dialog too. Closing
/// without watching grants nothing. The close action runs after the dialog left the stack.
/// </summary>
public sealed class QuilloGetSkinComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/SkinUnlock";
    public const string RewardName = "watch_get_skins";

    /// <summary>Picture of the skin being earned.</summary>
    public Image? skin;

    /// <summary>The watch button's node; hidden when there is no skin to offer.</summary>
    public Node? ndWatchAds;

    /// <summary>Turns behind the skin.</summary>
    public Node? ndRays;

    public Action? closeAction;

    private SkinConfig? _skin;
    private bool _granted;

    /// <summary>Opens the dialog; none (logged) when its resource is missing.</summary>
    public static QuilloGetSkinComponent? CreateAndPop(Action? closeAction)
    {
        var dialog = Create<QuilloGetSkinComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.Init(closeAction);
        dialog.Popup();
        return dialog;
    }

    /// <summary>
    /// Shows the waiting skin. A waiting id the skin table does not hold is logged and the watch button is hidden,
    /// so no video is watched for nothing; the dialog can still be closed.
    /// </summary>
    public void Init(Action? closeAction)
    {
        this.closeAction = closeAction;
        var id = PlayerMan.Instance.player.waitSkinId;
        _skin = ConfigMan.Instance.GetSkinConfig(id);
        if (_skin == null)
        {
            Log.Warning("QuilloGetSkinComponent: no skin " + id + " to offer");
            ndWatchAds?.SetActive(false);
        }
        if (skin != null)
        {
            skin.sprite = _skin != null ? Utils.GetSpriteFrame(SkinConfig.Atlas, _skin.image, false) : null;
            skin.Enabled = skin.sprite != null;
        }
        if (ndRays.IsAlive()) EffectMan.SpinGlow(ndRays!);
    }

    public void WatchAdsClicked()
    {
        PlayButtonSound();
        if (_granted || _skin == null) return;
        StoreMan.Instance.CheckAndShowRewardVideo(RewardName, watched =>
        {
            if (!watched || _granted || !this.IsAlive() || IsClosed) return;
            _granted = true;
            var cfg = _skin;
            var player = PlayerMan.Instance;
            player.Transact(() =>
            {
                GameMan.Instance.OnWatchAdsSkinOwned(cfg);
                player.SetSkinPercent(0);
                player.SetWaitSkinId(0);
            });
            GetItemComponent.CreateAndPop(cfg.GetSprite(), "+1", _ => Close());
        });
    }

    public void CloseClicked()
    {
        PlayButtonSound();
        Close();
    }

    protected override void OnClosed() => closeAction?.Invoke();
}
