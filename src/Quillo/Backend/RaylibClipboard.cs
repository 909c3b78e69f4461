using Quillo.Engine.Platform;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>The window's clipboard through raylib; on X11 the text stays there while the game runs (or a clipboard manager keeps it).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }
}
