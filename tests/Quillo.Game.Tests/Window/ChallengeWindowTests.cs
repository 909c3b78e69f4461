using System.Numerics;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The challenge list in the real window, opened and scrolled by the mouse, and a challenge entered from it. Needs an
/// X display, xdotool and ImageMagick's import; the shots stay in "window-shots/challenge" next to the test assembly.
/// </summary>
[Collection("Window")]
public sealed class ChallengeWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "challenge");

    // The game view's challenge button and the list's entry button in the 540 × 960 window.
    private static readonly Vector2 ChallengeButton = new(490, 135);
    private static readonly Vector2 EntryButton = new(270, 810);

    [SkippableFact]
    public void The_challenge_button_opens_the_list_and_a_mouse_drag_centres_the_next_card_with_its_locked_note()
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        var dir = Level6(out _);
        try
        {
            using var game = new WindowedGame(dir, Shots);
            game.Click(ChallengeButton);
            game.WaitForLog("dialog shown: ChallengeView");
            game.Shot("1-list");
            game.Press(new Vector2(420, 450));
            for (var x = 400; x >= 140; x -= 20) game.MoveTo(new Vector2(x, 455));
            game.Release();

            // The entry button of the bottom panel is the grey locked note, not the green diamond price, and the
            // centred card shows the second challenge's violet picture, darkened by its lock (the shot is taken again
            // until the snap to the card has ended).
            game.ShotWhen("2-next-card-locked", s => EntryColours(s) is { Green: 0 } c && c.Grey > c.Total / 2 && Violet(s) is var (v, all) && v > all / 2,
                "the second card centred, violet, with the locked note under it");
            Assert.True(game.Running, "the game stopped");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void A_challenge_entered_from_the_list_is_titled_by_its_challenge_and_reward()
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        var dir = Level6(out var settings);
        try
        {
            using var game = new WindowedGame(dir, Shots);
            game.Click(ChallengeButton);
            game.WaitForLog("dialog shown: ChallengeView");
            var mark = game.Mark();
            game.Click(EntryButton);
            game.WaitForLog("trackEvent:Quillo_ChallengeEnter", mark);
            game.WaitForLog("level path:", mark);
            // The entry was paid, in the write made before the challenge was entered.
            Assert.Contains("\\\"diamonds\\\":50,", File.ReadAllText(settings));

            // The gold reward line under the title, where the row of normal levels would be.
            var shot = game.ShotWhen("3-challenge-run-title", s => Count(s, 100, 440, 70, 100, p => p is { R: > 220, G: > 180, B: < 120 }) > 200,
                "the gold reward line under the title");
            var orange = Count(shot, 95, 145, 100, 140, p => p is { R: > 220, G: > 100 and < 170, B: < 80 });
            Assert.True(orange < 20, $"the level row's current marker shows ({orange} orange pixels)");
            Assert.True(game.Running, "the game stopped");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Level 6 with 150 diamonds: the list opens on challenge 1, whose first entry costs 100; challenge 2 opens at level 8.
    private static string Level6(out string settings)
    {
        var dir = Directory.CreateTempSubdirectory("quillo-challenge-").FullName;
        settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(settings,
            """{ "quillo_player_key": "{\"level\":6,\"diamonds\":150,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
        return dir;
    }

    // Violet pixels of the centred card's picture, of all looked at.
    private static (int Violet, int All) Violet(Shot shot)
    {
        var (violet, all) = (0, 0);
        for (var y = 300; y < 500; y += 4)
        {
            for (var x = 160; x < 380; x += 4)
            {
                var p = shot.At(x, y);
                if (p.B - p.G > 40 && p.R > p.G) violet++;
                all++;
            }
        }
        return (violet, all);
    }

    // Grey, green and all pixels of the bottom panel's entry button.
    private static (int Grey, int Green, int Total) EntryColours(Shot shot)
    {
        int grey = 0, green = 0, total = 0;
        for (var y = 785; y < 835; y++)
        {
            for (var x = 120; x < 420; x++)
            {
                var p = shot.At(x, y);
                if (Math.Abs(p.R - p.G) < 16 && Math.Abs(p.G - p.B) < 24 && p.G > 120) grey++;
                if (p.G - p.R > 60 && p.G - p.B > 60) green++;
                total++;
            }
        }
        return (grey, green, total);
    }

    private static int Count(Shot shot, int x0, int x1, int y0, int y1, Func<Pixel, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(shot.At(x, y))) n++;
            }
        }
        return n;
    }
}
