using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>Fades a UI subtree (alpha multiplies down through nested groups) and can switch its touches off.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    /// <summary>When false no widget in the subtree takes touches; they pass to what lies below.</summary>
    public bool interactable { get; set; } = true;
}
