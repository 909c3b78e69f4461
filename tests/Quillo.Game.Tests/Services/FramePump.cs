using System.Diagnostics;

namespace Quillo.Game.Tests.Services;

public static class FramePump
{
    /// <summary>
    /// Runs frames, pausing a little between them so background network work can finish, until the condition
    /// holds; false when it did not within <paramref name="seconds"/>.
    /// </summary>
    public static bool PumpUntil(this GameFixture fx, Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            fx.RunFrames(1);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }
}
