using Quillo.Engine.Core;

namespace Quillo.Screens;

/// <summary>
/// The fail dialog ("Prefabs/FailView"): restart closes it and calls the opener back; home closes it and goes to
/// the menu scene. The bottom banner is up while it is shown.
/// </summary>
public sealed class FailComponent : BannerDialogComponent
{
    public const string ResourceName = "Prefabs/FailView";

    public Action? reviveCallback;

    /// <summary>Opens the dialog; none (logged) when its resource is missing.</summary>
    public static FailComponent? CreateAndPop(Action? reviveCallback)
    {
        var dialog = Create<FailComponent>(ResourceName);
        if (dialog == null) return null;
        dialog.reviveCallback = reviveCallback;
        dialog.Popup();
        return dialog;
    }

    public void RestartClicked()
    {
        if (IsClosed) return;
        PlayButtonSound();
        Close();
        reviveCallback?.Invoke();
    }

    public void HomeClicked()
    {
        if (IsClosed) return;
        PlayButtonSound();
        Close();
        Runtime.Current.Scenes.LoadScene(QuilloMainHome.SceneName);
    }
}
