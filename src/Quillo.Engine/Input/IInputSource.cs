namespace Quillo.Engine.Input;

/// <summary>Where a frame's raw input comes from: the window's mouse and keys, or touches a test injects.</summary>
public interface IInputSource
{
    /// <summary>Appends this frame's touches (with phases) and reports whether the back key was pressed.</summary>
    void Poll(List<Touch> touches, out bool backPressed);

    /// <summary>
    /// The sideways steering keys held this frame: −1 left, 1 right, 0 none (or both). Called once per frame after
    /// <see cref="Poll"/>; a source without keys keeps 0.
    /// </summary>
    float PollSteer() => 0f;
}
