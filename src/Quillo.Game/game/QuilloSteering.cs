using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// The player's steering of the group: a finger's sideways drag and the held steering keys (the gamepad's among
/// them) are one drag, which before the run starts it and during the run moves the group sideways between the side
/// limits. All the drag's motion counts, up to the release: a fast flick steers as far as the same drag done slowly.
/// </summary>
public sealed class QuilloSteering
{
    /// <summary>How far the outermost piece may go from the track's centre line.</summary>
    public const float SideLimit = 2.8f;

    /// <summary>World units the group moves per canvas unit of sideways drag.</summary>
    public const float DragToWorld = 0.01f;

    /// <summary>Canvas units a second that a held steering key drags the group, as a finger would.</summary>
    public const float KeySteerSpeed = 480f;

    private readonly QuilloGameView _view;

    /// <summary>The finger's reference point, in local units of the canvas.</summary>
    public Vector3 lastTouchLocation;

    /// <summary>A touch is being tracked.</summary>
    public bool hasTouch;

    // The steering keys' drag since its reference point, in canvas units (a finger's is lastTouchLocation).
    private float _keyDrag;
    private bool _keysFree;

    internal QuilloSteering(QuilloGameView view) => _view = view;

    // The held finger's next reading only moves the reference point (after a pause the finger may stand elsewhere).
    private bool _reanchor;

    /// <summary>Lets go of the drag in hand, so the next one starts from where the finger or keys are then.</summary>
    internal void Release()
    {
        hasTouch = false;
        _keyDrag = 0f;
    }

    /// <summary>Keeps the drag in hand but takes the finger's next reading as its new reference point, steering nothing.</summary>
    internal void Reanchor()
    {
        _reanchor = hasTouch;
        _keyDrag = 0f;
    }

    internal void StartTouch()
    {
        var touches = Runtime.Current.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    hasTouch = OnTouchBegan(t.Position);
                    break;
                case TouchPhase.Moved:
                    if (hasTouch) OnTouchMoved(t.Position);
                    break;
                case TouchPhase.Stationary:
                    if (hasTouch && _reanchor) OnTouchMoved(t.Position);
                    break;
                // A release is the drag's last reading: a flick moved and lifted within one frame moves only there.
                case TouchPhase.Ended:
                    if (hasTouch) OnTouchMoved(t.Position);
                    hasTouch = false;
                    break;
                case TouchPhase.Canceled:
                    hasTouch = false;
                    break;
            }
        }
    }

    /// <summary>
    /// Held steering keys (arrows, A/D) are a finger sliding sideways at <see cref="KeySteerSpeed"/>: they go through
    /// the same drag as a touch, with its start threshold and its side limits.
    /// </summary>
    internal void StartKeys(float dt)
    {
        var axis = Runtime.Current.Input.Steer;
        if (axis == 0f)
        {
            _keyDrag = 0f;
            _keysFree = true;
            return;
        }
        // A key still held from the level before steers nothing here, as a finger held over a scene load does not.
        if (!_keysFree) return;
        _keyDrag += axis * KeySteerSpeed * dt;
        if (Drag(_keyDrag)) _keyDrag = 0f;
    }

    private bool OnTouchBegan(Vector2 position)
    {
        if (_view.gameStep is not (GameStep.TapToStart or GameStep.Start or GameStep.PreWin)) return false;
        lastTouchLocation = ToCanvas(position);
        hasTouch = true;
        return true;
    }

    private void OnTouchMoved(Vector2 position)
    {
        var point = ToCanvas(position);
        if (_reanchor)
        {
            _reanchor = false;
            lastTouchLocation = point;
            return;
        }
        if (Drag(point.X - lastTouchLocation.X)) lastTouchLocation = point;
    }

    /// <summary>
    /// A sideways drag of <paramref name="dx"/> canvas units since the reference point, from a finger or the steering
    /// keys. Before the run it starts the run once it is wider than <see cref="AppConstant.LeftRightMoveOffset"/>, and
    /// what lies beyond that threshold steers at once; during the run it steers. True when the drag was used, so the
    /// caller's reference point moves on.
    /// </summary>
    private bool Drag(float dx)
    {
        var step = _view.gameStep;
        var started = false;
        if (step == GameStep.TapToStart)
        {
            var threshold = AppConstant.LeftRightMoveOffset;
            if (MathF.Abs(dx) <= threshold) return false;
            _view.OnStartClicked();
            started = true;
            // The first threshold's worth of drag started the run; the rest is steering, however fast it came.
            dx -= MathF.CopySign(threshold, dx);
            step = _view.gameStep;
        }
        if (step is not (GameStep.Start or GameStep.PreWin) || !_view.ndMoveGridHolder.IsAlive()) return started;
        MoveSideways(_view.ndMoveGridHolder!, dx * DragToWorld);
        return true;
    }

    /// <summary>
    /// Moves the group sideways by <paramref name="m"/> world units, as far as the side limits let its outermost pieces
    /// go: a move past a limit stops at it, and a group already past one (a wide join) only moves back in.
    /// </summary>
    private static void MoveSideways(Node holder, float m)
    {
        var helper = QuilloGridHelper.Instance;
        var holderX = holder.LocalPosition.X;
        if (m < 0) m = MathF.Max(m, MathF.Min(0f, -SideLimit - (helper.maxLeftPosX + holderX)));
        else if (m > 0) m = MathF.Min(m, MathF.Max(0f, SideLimit - (helper.maxRightPosX + holderX)));
        if (m != 0) holder.LocalPosition += new Vector3(m, 0, 0);
    }

    private Vector3 ToCanvas(Vector2 windowPixel)
    {
        var canvas = _view.canvas;
        var p = canvas.IsAlive() ? canvas!.ScreenToCanvas(windowPixel) : windowPixel;
        return new Vector3(p.X, p.Y, 0);
    }
}
