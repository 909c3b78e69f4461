using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;

namespace Quillo.Screens;

/// <summary>
/// The pause dialog ("Prefabs/PauseView"): resume and restart call the opener's action and then close; home closes,
/// restores normal speed, tells the opener and goes back to the title selection. The bottom banner is up while it is
/// shown, and a banner the run had up stays up after it. It opens over a game at time scale 0, so nothing of it may
/// run on game time.
/// </summary>
public sealed class PauseComponent : BannerDialogComponent
{
    public const string ResourceName = "Prefabs/PauseView";

    public Action? resumeAction;
    public Action? restartAction;

    /// <summary>Runs when home was pressed, after the dialog closed and before the title selection loads.</summary>
    public Action? homeAction;

    public Button? btnResume;
    public Button? btnRestart;

    // The run's banner stays as it stood: taking it down would give the resumed run a taller picture than it paused in.
    protected override bool LeavesBannerItFound => true;

    /// <summary>Opens the dialog; none (logged) when its resource is missing.</summary>
    public static PauseComponent? CreateAndPop(Action? resumeAction, Action? restartAction, Action? homeAction = null)
    {
        var dialog = Create<PauseComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.resumeAction = resumeAction;
        dialog.restartAction = restartAction;
        dialog.homeAction = homeAction;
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
        homeAction?.Invoke();
        BackComponent.LoadSelectScene();
    }
}
