using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;

namespace Quillo.Screens;

/// <summary>
/// The pause dialog ("Prefabs/PauseView"): resume and restart call the opener's action and then close; home closes,
/// restores normal speed and goes back to the title selection. The bottom banner is up while it is shown.
/// </summary>
public sealed class PauseComponent : BannerDialogComponent
{
    public const string ResourceName = "Prefabs/PauseView";

    public Action? resumeAction;
    public Action? restartAction;
    public Button? btnResume;
    public Button? btnRestart;

    /// <summary>Opens the dialog; none (logged) when its resource is missing.</summary>
    public static PauseComponent? CreateAndPop(Action? resumeAction, Action? restartAction)
    {
        var dialog = Create<PauseComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.resumeAction = resumeAction;
        dialog.restartAction = restartAction;
        dialog.Popup();
        return dialog;
    }

    public void ResumeClicked()
    {
        if (IsClosed) return;
        PlayButtonSound();
        resumeAction?.Invoke();
        Close();
    }

    public void RestartClicked()
    {
        if (IsClosed) return;
        PlayButtonSound();
        restartAction?.Invoke();
        Close();
    }

    public void HomeClicked()
    {
        if (IsClosed) return;
        PlayButtonSound();
        Close();
        Time.timeScale = 1f;
        BackComponent.LoadSelectScene();
    }
}
