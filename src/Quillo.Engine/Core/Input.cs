using Quillo.Engine.Input;

namespace Quillo.Engine.Core;

/// <summary>Static view of the current frame's touches, for component code.</summary>
public static class Input
{
    public static int touchCount => Runtime.Current.Input.Touches.Count;
    public static Touch GetTouch(int index) => Runtime.Current.Input.Touches[index];
    public static bool backPressed => Runtime.Current.Input.BackPressed;
}
