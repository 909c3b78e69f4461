using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;

namespace Quillo.Engine.UI;

/// <summary>
/// Text attached to a 3D node (the numbers on pieces and walls): drawn beneath every canvas, centred on the node's
/// position plus <see cref="offset"/> as the first live camera sees it. Hidden while the node is inactive or the point
/// is behind the camera.
/// </summary>
public sealed class WorldLabel : Component
{
    private string _text = "";
    private long _number;
    private bool _showsNumber;

    /// <summary>The text; setting the same text again is free.</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _showsNumber = false;
        }
    }

    /// <summary>Text size in canvas units.</summary>
    public float fontSize { get; set; } = 48f;
    public Color color { get; set; } = Color.White;
    public Color outlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    public bool bold { get; set; }
    public FontAsset? font { get; set; }

    /// <summary>Added to the node's world position before projecting, in world units.</summary>
    public Vector3 offset { get; set; }

    /// <summary>
    /// When above 0, the size shrinks and grows with depth: <see cref="fontSize"/> holds at this distance in front of
    /// the camera. At 0 the size is the same at every depth.
    /// </summary>
    public float referenceDistance { get; set; }

    /// <summary>Shows a whole number, formatting it only when it differs from the one shown.</summary>
    public void SetNumber(long value)
    {
        if (_showsNumber && _number == value) return;
        _number = value;
        _text = value.ToString(CultureInfo.InvariantCulture);
        _showsNumber = true;
    }

    protected internal override void OnEnable() => UiSystem.For(Runtime.Current).AddWorldLabel(this);

    protected internal override void OnDisable()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime != null) UiSystem.For(runtime).RemoveWorldLabel(this);
    }
}
