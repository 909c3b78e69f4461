using Quillo.Desktop.Backend;

namespace Quillo.Game.Tests.Window;

public sealed class ScreenClearTests
{
    // A raylib build without the exported entry point would still draw right but quietly lose a tenth of the frame
    // on the software rasteriser, so the native library the game ships for this platform must have it.
    [SkippableFact]
    public void TheShippedRaylibLetsTheFrameClearItsStencil()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the entry point is checked on the Linux build of raylib");
        Assert.True(ScreenClear.ClearsStencil);
    }
}
