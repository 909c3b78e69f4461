using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// Moves the camera holder forward at the group's current speed while the run is under way, so the camera travels
/// with the group without being attached to it. It ignores dialogs and the view's stop flag.
/// </summary>
public sealed class QuilloCameraMove : Component
{
    public bool move;

    public void Move() => move = true;

    public void Stop() => move = false;

    protected override void Update()
    {
        var view = QuilloGameView.instance;
        if (!move || view == null) return;
        Node.Translate(new System.Numerics.Vector3(0, 0, view.GameMoveSpeed * Time.deltaTime));
    }
}
