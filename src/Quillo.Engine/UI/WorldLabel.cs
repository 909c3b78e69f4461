using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Text attached to a 3D node (the numbers on pieces and walls): drawn beneath every canvas, centred on the node's
/// position plus <see cref="offset"/> as the first live camera sees it. Hidden while the node is inactive or the point
/// is behind the camera.
/// </summary>
public sealed class WorldLabel : TextComponent
{
    /// <summary>Added to the node's world position before projecting, in world units.</summary>
    public Vector3 offset { get; set; }

    /// <summary>
    /// When above 0, the size shrinks and grows with depth: <see cref="fontSize"/> holds at this distance in front of
    /// the camera. At 0 the size is the same at every depth.
    /// </summary>
    public float referenceDistance { get; set; }

    protected internal override void OnEnable() => UiSystem.For(Runtime.Current).AddWorldLabel(this);

    protected internal override void OnDisable()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime != null) UiSystem.For(runtime).RemoveWorldLabel(this);
    }
}
