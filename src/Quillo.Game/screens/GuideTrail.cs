using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Screens;

/// <summary>
/// A streak of the control help that turns with the control picture. Its thickness is <see cref="width"/> times
/// <see cref="widthMultiplier"/>, so a screen taller than the layout's proportions can thin it.
/// </summary>
public sealed class GuideTrail : Component
{
    /// <summary>Thickness in canvas units at a multiplier of 1.</summary>
    public float width = 24f;

    private float _widthMultiplier = 1f;

    public float widthMultiplier
    {
        get => _widthMultiplier;
        set
        {
            _widthMultiplier = value;
            Apply();
        }
    }

    protected override void Awake() => Apply();

    private void Apply()
    {
        var rect = Node?.GetComponent<RectTransform>();
        if (rect != null) rect.sizeDelta = new Vector2(rect.sizeDelta.X, width * _widthMultiplier);
    }
}
