using System.Numerics;
using Quillo.Engine.UI;
using Quillo.Screens;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The keys' focus walk in the real window: the arrow keys and Enter through the game view to the home screen and
/// back, the gold ring around the button reached (xdotool, ImageMagick). The shots stay in "window-shots/focus".
/// </summary>
[Collection("Window")]
public sealed class FocusWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "focus");

    [SkippableFact]
    public void The_arrow_keys_walk_to_a_button_the_ring_marks_it_and_Enter_presses_it()
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        var dir = Directory.CreateTempSubdirectory("quillo-focus-window-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                """{ "quillo_player_key": "{\"level\":6,\"diamonds\":150,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
            var play = PlayButton(dir);
            using var game = new WindowedGame(dir, Shots, "540x960");
            // Over the game view: down to the settings button, down to the back button, Enter goes home.
            game.Key("Down");
            game.Key("Down");
            game.Key("Return");
            game.Wait(1.5);
            var before = Ring(game.Shot("1-home"), play);
            game.Key("Down");
            game.Wait(0.3);
            var after = Ring(game.Shot("2-play-marked"), play);
            Assert.True(before < 20 && after > 200, $"gold ring pixels around PLAY: {before} before the step, {after} after it");

            game.Key("Return");
            game.Wait(2);
            Assert.True(Ring(game.Shot("3-pressed"), play) < 20, "the home screen is still up after Enter");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // PLAY's rect in a headless home screen of the window's size.
    private static UiRect PlayButton(string dir)
    {
        using var game = new GameFixture(dataDir: dir);
        game.StartManagers();
        game.Runtime.Scenes.LoadSceneNow(QuilloMainHome.SceneName);
        game.RunFrames(2);
        return game.Runtime.World.Find("Canvas")!.Find("Start")!.GetComponent<RectTransform>()!.GetScreenRect();
    }

    // Gold pixels in the band just outside the rect, where the ring stands.
    private static int Ring(Shot shot, UiRect rect)
    {
        var count = 0;
        for (var y = rect.yMin - 10; y < rect.yMax + 10; y++)
        {
            for (var x = rect.xMin - 10; x < rect.xMax + 10; x++)
            {
                if (x >= rect.xMin + 2 && x < rect.xMax - 2 && y >= rect.yMin + 2 && y < rect.yMax - 2) continue;
                var p = shot.At(new Vector2(x, y));
                if (p.R > 220 && p.G is > 160 and < 225 && p.B < 120) count++;
            }
        }
        return count;
    }
}
