namespace Quillo.Engine.Tweening;

/// <summary>The shape of a tween's progress over time. <see cref="OutQuad"/> is the default of every tween.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,

    /// <summary>Overshoots, rings down and settles exactly on the end value.</summary>
    OutElastic,

    /// <summary>Overshoots the end value a little and comes back.</summary>
    OutBack,

    /// <summary>Pulls back a little below the start before it goes.</summary>
    InBack,
}
