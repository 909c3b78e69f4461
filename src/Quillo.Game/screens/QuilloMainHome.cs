using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// The home screen, the component of the menu scene: start, the skin store and a button that erases every saved
/// setting (after asking). The bottom banner is up while it is shown; leaving it silences its sounds and closes its
/// dialogs.
/// </summary>
public sealed class QuilloMainHome : Component
{
    public const string BannerPlacement = "bottom";
    public const float PadScale = 1.2f;

    /// <summary>The menu scene of the current title ("Quillo_MenuScene").</summary>
    public static string SceneName => AppConstant.ScenePrefix + "MenuScene";

    /// <summary>The background, larger on tablets so it still covers their wider screen.</summary>
    public Node? bg;

    /// <summary>"Level N" of the level the start button plays.</summary>
    public Label? lblLevel;

    private bool _shown;

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        if (bg.IsAlive() && Utils.IsPad()) bg!.LocalScale *= PadScale;
        AdsManager.Instance.ShowBannerAd(BannerPlacement);
        ShowLevel();
    }

    public void StartClicked()
    {
        PlayButtonSound();
        Runtime.Current.Scenes.LoadScene(AppConstant.ScenePrefix + "GameScene");
    }

    public void SkinClicked()
    {
        PlayButtonSound();
        QuilloStoreComponent.CreateAndPop();
    }

    /// <summary>Erases every saved setting once the player confirms it.</summary>
    public void ClearClicked()
    {
        PlayButtonSound();
        ClearPlayerPreb.ConfirmThenEraseAll(ShowLevel);
    }

    protected override void OnDestroy()
    {
        if (AdsManager.HasInstance) AdsManager.Instance.RemoveBannerAd(BannerPlacement);
        if (AudioPlayer.HasInstance) AudioPlayer.Instance.ClearAll();
        if (DialogManager.HasInstance) DialogManager.Instance.CloseAll();
    }

    private void ShowLevel()
    {
        if (lblLevel == null) return;
        var level = PlayerMan.Instance.inited ? PlayerMan.Instance.GetLevel() : 1;
        lblLevel.text = Runtime.Current.Platform.Localization.Format("level_num_title", level);
    }

    private static void PlayButtonSound() => AudioPlayer.Instance.PlayEffectByKey(DialogComponent.ButtonSound);
}
