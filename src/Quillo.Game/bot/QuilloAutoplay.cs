using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Bot;

/// <summary>
/// The built-in player of --autoplay. It steers through the same touch path a finger uses (a scripted touch
/// source): a sideways swipe starts the run, then it keeps dragging the group towards the lane the route planner
/// rates best, and in the sprint it presses on into the end walls; dialogs it leaves to the dialog driver. Each
/// finished level is reported as one JSON line on standard output once the next level has loaded, with what a
/// chest room paid after it; with a level count it asks the host to quit after that many. A watchdog ends a
/// headless run with <see cref="WatchdogExitCode"/> when no level has ended for <see cref="WatchdogFrames"/> frames.
/// </summary>
public sealed class QuilloAutoplay : Component
{
    /// <summary>Exit code of a run the watchdog ended.</summary>
    public const int WatchdogExitCode = 5;

    /// <summary>Frames without a level ending after which the watchdog ends the run: five minutes of game time, a dozen levels' worth.</summary>
    public const int DefaultWatchdogFrames = 60 * 60 * 5;

    private const int DecideEvery = 3;
    private const float Switch = 0.4f;

    // Frames the bot keeps its finger up after the UI took a touch meant for the track, as a player who lifts and tries again.
    private const int RetryFrames = 20;

    private readonly QuilloRoutePlanner _planner = new();
    private readonly QuilloDialogDriver _dialogs = new();
    private ScriptedInput _input = null!;
    private int _levelsToPlay;
    private int _levelsPlayed;
    private bool _watchdog;
    private long _lastEndFrame;
    private float _fingerX;
    private float _fingerY;
    private float _target;
    private bool _hasTarget;
    private int _frame;
    private int _retryWait;
    private int _startWait;
    private Record? _record;

    /// <summary>Frames without a level ending after which the watchdog ends a headless run.</summary>
    public int WatchdogFrames { get; set; } = DefaultWatchdogFrames;

    /// <summary>Levels reported so far.</summary>
    public int LevelsPlayed => _levelsPlayed;

    /// <summary>Steer around grey pieces instead of collecting them (to measure what collecting is worth).</summary>
    public bool DodgeGrey
    {
        get => _planner.GreyWeight < 0;
        set => _planner.GreyWeight = value ? -1f : 1f;
    }

    /// <summary>Starts the bot on a node that survives scene loads, driving the host's scripted touches (or its own).</summary>
    public static QuilloAutoplay Install()
    {
        var node = new Node("Autoplay");
        Node.DontDestroyOnLoad(node);
        var bot = node.AddComponent<QuilloAutoplay>();
        var host = GameHost.Current;
        var runtime = Runtime.Current;
        var input = host?.Touches;
        if (input == null || !ReferenceEquals(runtime.InputSource, input))
        {
            input = new ScriptedInput();
            runtime.InputSource = input;
        }
        bot._input = input;
        bot._levelsToPlay = host?.Options.Levels ?? 0;
        bot._watchdog = host != null && (host.Options.Headless || bot._levelsToPlay > 0);
        bot._lastEndFrame = Time.frameCount;
        Log.Info("autoplay on" + (bot._levelsToPlay > 0 ? ", levels:" + bot._levelsToPlay : ""));
        return bot;
    }

    protected override void Update()
    {
        var view = QuilloGameView.instance;
        if (_record != null && !ReferenceEquals(view, _record.View) && !_record.View.IsAlive())
        {
            if (_record.Finished) Report(_record);
            _record = null;
            if (_levelsToPlay > 0 && _levelsPlayed >= _levelsToPlay)
            {
                GameHost.Current?.RequestQuit(0);
                return;
            }
        }
        if (Watchdog(view)) return;
        // A stopped game is left on its stop screen for whoever watches; headless runs have ended already.
        if (LogicMan.Instance.stopReason != null) return;
        var inDialog = _dialogs.Drive(_input);
        if (_record != null && _dialogs.AtChestRoom) _record.ChestVisited = true;
        if (inDialog) return;
        if (view == null || !view.IsAlive() || view.level == null || view.stopped) return;
        if (_record == null)
        {
            _record = new Record(view, view.config.id, view.layoutId, Time.frameCount, Stopwatch.GetTimestamp());
            _planner.Scan(view);
            _hasTarget = false;
            // A retry starts a little later each time, as a player tries another moment: a replay of the same
            // level with the same start would end the same way for ever.
            _startWait = GameMan.HasInstance ? GameMan.Instance.failedCount * 7 % 20 : 0;
        }
        _planner.Observe();
        switch (view.gameStep)
        {
            case GameStep.TapToStart:
                if (_startWait > 0) _startWait--;
                else if (FingerFree()) Swipe(view);
                break;
            case GameStep.Start:
            case GameStep.PreWin:
                if (FingerFree()) Steer(view);
                break;
            default:
                Finish(view);
                break;
        }
    }

    // ---- touches ----

    // A finger the UI took (it came down on a widget or on the host's ad) never reaches the track, however far it
    // moves: lift it, wait a moment and press again.
    private bool FingerFree()
    {
        if (_retryWait > 0)
        {
            _retryWait--;
            return false;
        }
        if (!_input.IsDown || _input.Pending > 0 || !Runtime.Current.Input.IsClaimed(0)) return true;
        _input.Release();
        _retryWait = RetryFrames;
        return false;
    }

    private void Swipe(QuilloGameView view)
    {
        if (_input.Pending > 0) return;
        if (!_input.IsDown)
        {
            PressAtCentre();
            return;
        }
        var startPixels = (AppConstant.LeftRightMoveOffset + 5) * Scale(view);
        _fingerX += startPixels;
        _input.MoveTo(new Vector2(_fingerX, _fingerY));
    }

    private void Steer(QuilloGameView view)
    {
        if (_input.Pending > 0) return;
        if (!_input.IsDown)
        {
            PressAtCentre();
            return;
        }
        var holder = view.ndMoveGridHolder;
        if (!holder.IsAlive()) return;
        var x = holder!.LocalPosition.X;
        if (_frame++ % DecideEvery == 0 || !_hasTarget)
        {
            _target = _planner.Best(view, x, _hasTarget ? _target : x, Switch);
            _hasTarget = true;
        }
        var helper = QuilloGridHelper.Instance;
        var lo = -QuilloSteering.SideLimit - helper.maxLeftPosX + 0.01f;
        var hi = QuilloSteering.SideLimit - helper.maxRightPosX - 0.01f;
        var target = lo <= hi ? Math.Clamp(_target, lo, hi) : x;
        // A slow window's long frame moves as far as the time it covered, so the bot dodges as in time at any frame rate.
        var reach = QuilloRoutePlanner.MaxStepPerFrame * MathF.Max(1f, MathF.Round(Time.deltaTime * 60f, 1));
        var step = Math.Clamp(target - x, -reach, reach);
        if (MathF.Abs(step) < 0.005f) return;
        var pixels = step / QuilloSteering.DragToWorld * Scale(view);
        var next = _fingerX + pixels;
        var width = Runtime.Current.Window.Width;
        if (next < 8 || next > width - 8)
        {
            _input.Release();
            return;
        }
        _fingerX = next;
        _input.MoveTo(new Vector2(_fingerX, _fingerY));
    }

    private void PressAtCentre()
    {
        var window = Runtime.Current.Window;
        _fingerX = window.Width * 0.5f;
        _fingerY = window.Height * 0.72f;
        _input.Press(new Vector2(_fingerX, _fingerY));
    }

    private void Finish(QuilloGameView view)
    {
        if (_input.IsDown && _input.Pending == 0) _input.Release();
        if (_record == null || _record.Finished) return;
        _record.Finished = true;
        _record.Won = view.gameStep == GameStep.Win;
        _record.Multiplier = _record.Won ? view.rewardMulti : 0f;
        _record.Frames = Time.frameCount - _record.StartFrame;
        _record.EndFrame = Time.frameCount;
        _record.Millis = Stopwatch.GetElapsedTime(_record.StartTicks).TotalMilliseconds;
        _lastEndFrame = Time.frameCount;
    }

    // True when the watchdog has ended the run: a headless run must never hang silently.
    private bool Watchdog(QuilloGameView? view)
    {
        if (!_watchdog || Time.frameCount - _lastEndFrame < WatchdogFrames) return false;
        _watchdog = false;
        var dialog = DialogManager.HasInstance && DialogManager.Instance.HasDialog() ? DialogManager.Instance.dialogStack[^1].Name : "none";
        var where = view.IsAlive() ? $"level {view!.config.id}, step {view.gameStep}{(view.stopped ? ", stopped" : "")}" : "no game view";
        Log.Error($"autoplay watchdog: no level ended within {WatchdogFrames} frames ({where}, dialog {dialog}, finger {(_input.IsDown ? "down" : "up")}); quitting with code {WatchdogExitCode}");
        GameHost.Current?.RequestQuit(WatchdogExitCode);
        return true;
    }

    // Window pixels per canvas unit.
    private static float Scale(QuilloGameView view) => view.canvas.IsAlive() ? view.canvas!.scaleFactor : 1f;

    private void Report(Record r)
    {
        _levelsPlayed++;
        var diamonds = PlayerMan.HasInstance ? PlayerMan.Instance.GetDiamonds() : 0;
        // The visit's diamonds stay on the progression manager until the next visit starts.
        var chest = r.ChestVisited && GameMan.HasInstance ? GameMan.Instance.giftDiamonds : 0;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"level\":{r.Level},\"layout\":{r.Layout},\"outcome\":\"{(r.Won ? "win" : "fail")}\",\"multiplier\":{r.Multiplier:0.0},\"diamonds\":{diamonds},\"chest\":{chest},\"frames\":{r.Frames},\"endFrame\":{r.EndFrame},\"ms\":{r.Millis:0.0}}}");
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private sealed class Record
    {
        public Record(QuilloGameView view, int level, int layout, long startFrame, long startTicks)
        {
            View = view;
            Level = level;
            Layout = layout;
            StartFrame = startFrame;
            StartTicks = startTicks;
        }

        public readonly QuilloGameView View;
        public readonly int Level;
        public readonly int Layout;
        public readonly long StartFrame;
        public readonly long StartTicks;
        public bool Finished;
        public bool ChestVisited;
        public bool Won;
        public float Multiplier;
        public long Frames;
        public long EndFrame;
        public double Millis;
    }
}
