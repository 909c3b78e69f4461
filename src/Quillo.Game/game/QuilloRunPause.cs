using System.Globalization;
using Quillo.Bot;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Screens;

namespace Quillo.Gameplay;

/// <summary>
/// The pause of a run. During the run (steps <see cref="GameStep.Start"/> and <see cref="GameStep.PreWin"/>), with no
/// dialog open and no bot playing, the back key, the pause key, the pause button and the window losing focus open the
/// pause dialog and set the game's time scale to 0: movement, physics, timers, tweens and the run's clock all run on
/// game time, so the whole run stands still while the dialog's own pop-in runs on unscaled time. Resume (and the back
/// key in the dialog, the pause key again) goes on from exactly there; restart plays the level again; home leaves it.
/// Neither touches the profile: an abandoned run is not a fail. Each is reported once as "LevelQuit" ("ChallengeQuit"
/// in a challenge run) with the level, the way out and the share of the track covered, so quits are counted apart
/// from the fails they are not.
/// </summary>
public sealed class QuilloRunPause
{
    private readonly QuilloGameView _view;
    private PauseComponent? _dialog;

    internal QuilloRunPause(QuilloGameView view) => _view = view;

    /// <summary>The pause dialog is open and the run stands still.</summary>
    public bool IsPaused => _dialog != null && _dialog.IsAlive() && !_dialog.IsClosed;

    /// <summary>Whether the run can be paused now.</summary>
    public bool CanPause =>
        _view.gameStep is GameStep.Start or GameStep.PreWin
        && !_view.stopped
        && _view.level != null
        && !IsPaused
        && !DialogManager.Instance.HasDialog()
        && IsOffered;

    /// <summary>A run can be paused at all, and the pause button shows in it: not while the bot plays.</summary>
    public bool IsOffered => Runtime.Current.World.FindComponent<QuilloAutoplay>() == null;

    /// <summary>
    /// The view's frame while paused: the pause key resumes (the back key is the dialog stack's); true while the run
    /// stands still, and then the view does nothing else this frame.
    /// </summary>
    internal bool WhilePaused()
    {
        if (!IsPaused) return false;
        if (Input.pausePressed) _dialog!.ResumeClicked();
        return true;
    }

    /// <summary>After the view's step for this frame: a pause asked for by a key takes effect from the next frame on.</summary>
    internal void AfterStep()
    {
        if (!Input.pausePressed && !Input.backPressed) return;
        if (!CanPause) return;
        Input.TakeBack();
        Pause();
    }

    /// <summary>Opens the pause dialog and stops the run, when <see cref="CanPause"/>; true when it did.</summary>
    public bool Pause()
    {
        if (!CanPause) return false;
        var dialog = PauseComponent.CreateAndPop(Resume, Restart, Home);
        if (dialog == null) return false;
        _dialog = dialog;
        Time.timeScale = 0f;
        Log.Info("run paused, level:" + _view.config.id);
        return true;
    }

    /// <summary>The view is going away: a paused game never leaves the next scene standing still.</summary>
    internal void OnViewDestroyed()
    {
        if (_dialog == null) return;
        _dialog = null;
        Time.timeScale = 1f;
    }

    private void Resume()
    {
        _dialog = null;
        Time.timeScale = 1f;
        _view.steering.Reanchor();
        Log.Info("run resumed, level:" + _view.config.id);
    }

    private void Restart()
    {
        _dialog = null;
        Time.timeScale = 1f;
        TrackQuit("restart");
        GameMan.Instance.CheckAndEnterGameScene();
    }

    // Home leaves a challenge run, so the next run from the home screen is a normal one.
    private void Home()
    {
        _dialog = null;
        TrackQuit("home");
        GameMan.Instance.challenges.active = false;
    }

    private void TrackQuit(string way)
    {
        var game = GameMan.Instance;
        var challenge = game.isChallenge;
        if (!challenge && game.IsRandomLevel()) return;
        var level = challenge ? game.challengeLevel : _view.config.id;
        AnalyseManager.Instance.TrackEvent(challenge ? "ChallengeQuit" : "LevelQuit", new Dictionary<string, string>
        {
            ["level"] = level.ToString(CultureInfo.InvariantCulture),
            ["way"] = way,
            ["progress"] = ((int)(_view.GetLevelProgress() * 100f)).ToString(CultureInfo.InvariantCulture),
        }, false);
    }
}
