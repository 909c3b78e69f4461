using System.Globalization;
using Raylib_cs;

namespace Quillo.Bench;

/// <summary>
/// The anchor the window benchmark measures the game against: a bare raylib window opened exactly as the game
/// opens its own (resizable, 4× multisampling, uncapped) that only clears each frame. It is run as a child process
/// like the game and reports in the game's frame-stats words, so its launch and frames are timed the same way.
/// </summary>
internal static class BareWindow
{
    public const string Mode = "bare";

    /// <param name="args">width, height, frames.</param>
    public static int Run(string[] args)
    {
        var width = int.Parse(args[0], CultureInfo.InvariantCulture);
        var height = int.Parse(args[1], CultureInfo.InvariantCulture);
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        AnchorLoop.Open(width, height, "Quillo bench anchor");
        AnchorLoop.Run(width, height, count, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 200, 255, 255));
            Raylib.EndDrawing();
        });
        return 0;
    }
}
