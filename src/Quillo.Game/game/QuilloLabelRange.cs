using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Gameplay;

/// <summary>
/// Draws the number of a piece, wall or step only while the camera is within <see cref="range"/> along the track:
/// further away the text is too small to read, and the run-out alone holds over a hundred of them.
/// </summary>
public sealed class QuilloLabelRange : Component
{
    public float range = 40f;

    private WorldLabel? _label;

    protected internal override void Awake() => _label = Node.GetComponent<WorldLabel>();

    protected internal override void Update()
    {
        if (_label == null) return;
        var view = QuilloGameView.instance;
        var camera = view?.cameraHolder;
        if (camera == null || !camera.IsAlive())
        {
            if (!_label.Enabled) _label.Enabled = true;
            return;
        }
        var ahead = Node.Position.Z - camera.Position.Z;
        var near = ahead < range;
        if (_label.Enabled != near) _label.Enabled = near;
    }
}
