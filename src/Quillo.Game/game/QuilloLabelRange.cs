using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Gameplay;

/// <summary>
/// Draws the number of a piece, wall or step only once the camera has come within <see cref="range"/> of it along
/// the track: further away the text is too small to read, and the run-out alone holds over a hundred of them. The
/// camera only ever moves forward, so a label once shown stays shown and this component goes quiet.
/// </summary>
public sealed class QuilloLabelRange : Component
{
    public float range = 40f;

    private WorldLabel? _label;
    private float _z;

    protected override void Awake() => _label = Node.GetComponent<WorldLabel>();

    // Numbers sit on things that stand still until the camera is near, so where they stand is read once.
    protected override void Start()
    {
        _z = Node.Position.Z;
        if (_label != null) _label.Enabled = false;
        Update();
    }

    protected override void Update()
    {
        var camera = QuilloGameView.instance?.cameraHolder;
        if (_label == null || (camera.IsAlive() && _z - camera!.Position.Z >= range)) return;
        _label.Enabled = true;
        Enabled = false;
    }
}
