/*
 * Plays a real level with one obstacle until the result screen opens, then checks that the screen
 * names that obstacle as the reason for the loss.
 */
using Quillo.Game.Tests.Gameplay;
using Quillo.Gameplay;
using Quillo.Screens;

namespace Quillo.Game.Tests.LevelEnd;

[Collection("Runtime")]
public sealed class FailReasonTests
{
    /// <summary>
    /// Pairs an obstacle with a pattern for its line. The wall is built with 30 and must read 20 to
    /// 29, so the line gives what was left.
    /// </summary>
    public static TheoryData<string, string> Stoppers => new()
    {
        { FixtureLevels.Wall("W", 0, 8, 30), "A wall of 2\\d was still standing" },
        { FixtureLevels.Block("B", 0, 8), "A block stood in the way" },
        { "{\"prefab\":\"Quillo/Prefabs/LevelItems/Spinner\",\"name\":\"S\",\"position\":[0,0,8]}", "A moving trap caught your last cannon" },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void The_fail_screen_says_what_stopped_the_group(string stopper, string line)
    {
        using var s = new GameplaySession(FixtureLevels.Level(60, stopper));
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.Game.Runtime.World.FindComponent<QuilloResultComponent>() != null, 900));
        var screen = s.Game.Runtime.World.FindComponent<QuilloResultComponent>()!;
        Assert.False(screen.success);
        Assert.Matches("^" + line + "$", screen.lblFailReason!.text);
    }
}
