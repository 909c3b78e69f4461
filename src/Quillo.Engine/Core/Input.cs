using Quillo.Engine.Input;

namespace Quillo.Engine.Core;

/// <summary>Static view of the current frame's input, for component code.</summary>
public static class Input
{
    public static bool backPressed => Runtime.Current.Input.BackPressed;
    public static bool pausePressed => Runtime.Current.Input.PausePressed;

    /// <summary>Whether the back key was pressed this frame; the press is taken, so whoever reads it next sees none.</summary>
    public static bool TakeBack() => Runtime.Current.Input.TakeBack();
}
