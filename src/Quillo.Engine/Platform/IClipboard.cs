namespace Quillo.Engine.Platform;

/// <summary>The desktop's clipboard, supplied by the window backend (a headless run has none).</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when it could not.</summary>
    bool SetText(string text);
}
