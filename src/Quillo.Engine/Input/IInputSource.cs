namespace Quillo.Engine.Input;

/// <summary>Where a frame's raw input comes from: the window's mouse and keys, or touches a test injects.</summary>
public interface IInputSource
{
    /// <summary>Appends this frame's touches (with phases) and reports whether the back key was pressed.</summary>
    void Poll(List<Touch> touches, out bool backPressed);
}
