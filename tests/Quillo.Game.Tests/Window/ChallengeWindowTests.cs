using StbImageSharp;

namespace Quillo.Game.Tests.Window;

/// <summary>The challenge list in the real window, opened and scrolled by the mouse. Needs an X display and xdotool.</summary>
[Collection("Window")]
public sealed class ChallengeWindowTests
{
    [SkippableFact]
    public async Task The_challenge_button_opens_the_list_and_a_mouse_drag_centres_the_next_card_with_its_locked_note()
    {
        WindowSkip.UnlessDisplay("xdotool");
        var dir = Directory.CreateTempSubdirectory("quillo-challenge-").FullName;
        try
        {
            // Level 6: challenge 1 is open (the list opens on it), challenge 2 opens at level 8.
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                """{ "quillo_player_key": "{\"level\":6,\"diamonds\":150,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
            var shot = Path.Combine(dir, "list.png");
            using var game = GameProcess.Start(["--frames", "600", "--screenshot", shot, "--data-dir", dir]);
            var stderr = game.StandardError.ReadToEndAsync();
            var window = GameProcess.WaitForWindow("Quillo", TimeSpan.FromSeconds(30));
            Thread.Sleep(3000);
            // A press must last a frame or more; moves need a frame each.
            GameProcess.Xdotool($"mousemove --window {window} 490 135 sleep 0.1 mousedown 1 sleep 0.1 mouseup 1");
            Thread.Sleep(1500);
            var drag = $"mousemove --window {window} 420 450 sleep 0.1 mousedown 1 sleep 0.05";
            for (var x = 400; x >= 140; x -= 20) drag += $" mousemove --window {window} {x} 455 sleep 0.04";
            GameProcess.Xdotool(drag + " sleep 0.3 mouseup 1");
            if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            var errors = await stderr;
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{errors}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // The entry button of the bottom panel is the grey locked note, not the green diamond price.
            int grey = 0, green = 0, total = 0;
            for (var y = 785; y < 835; y++)
            {
                for (var x = 120; x < 420; x++)
                {
                    var (r, g, b) = Pixel(image, x, y);
                    if (Math.Abs(r - g) < 16 && Math.Abs(g - b) < 24 && g > 120) grey++;
                    if (g - r > 60 && g - b > 60) green++;
                    total++;
                }
            }
            Assert.True(grey > total / 2 && green == 0, $"entry button: {grey} grey and {green} green of {total} pixels");
            // The centred card shows the second challenge's violet picture, darkened by its lock.
            int violet = 0, picture = 0;
            for (var y = 300; y < 500; y += 4)
            {
                for (var x = 160; x < 380; x += 4)
                {
                    var (r, g, b) = Pixel(image, x, y);
                    if (b - g > 40 && r > g) violet++;
                    picture++;
                }
            }
            Assert.True(violet > picture / 2, $"only {violet} of {picture} picture pixels are violet");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_challenge_entered_from_the_list_is_titled_by_its_challenge_and_reward()
    {
        WindowSkip.UnlessDisplay("xdotool");
        var dir = Directory.CreateTempSubdirectory("quillo-challenge-").FullName;
        try
        {
            // Level 6 with 150 diamonds: the list opens on challenge 1, whose first entry costs 100.
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                """{ "quillo_player_key": "{\"level\":6,\"diamonds\":150,\"clickedSkin\":true,\"guided\":true,\"rated\":true}" }""");
            var shot = Path.Combine(AppContext.BaseDirectory, "window-shots", "challenge-run-title.png");
            Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
            using var game = GameProcess.Start(["--frames", "720", "--screenshot", shot, "--data-dir", dir]);
            var stderr = game.StandardError.ReadToEndAsync();
            var window = GameProcess.WaitForWindow("Quillo", TimeSpan.FromSeconds(30));
            Thread.Sleep(3000);
            GameProcess.Xdotool($"mousemove --window {window} 490 135 sleep 0.1 mousedown 1 sleep 0.1 mouseup 1");
            Thread.Sleep(1500);
            GameProcess.Xdotool($"mousemove --window {window} 270 810 sleep 0.1 mousedown 1 sleep 0.1 mouseup 1");
            if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            var errors = await stderr;
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{errors}");
            var profile = File.ReadAllText(Path.Combine(dir, "settings.json"));
            Assert.Contains("\\\"diamonds\\\":50,", profile); // the entry was paid

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // The gold reward line under the title, where the row of normal levels would be.
            int gold = 0, orange = 0;
            for (var y = 70; y < 100; y++)
            {
                for (var x = 100; x < 440; x++)
                {
                    var (r, g, b) = Pixel(image, x, y);
                    if (r > 220 && g > 180 && b < 120) gold++;
                }
            }
            for (var y = 100; y < 140; y++)
            {
                for (var x = 95; x < 145; x++)
                {
                    var (r, g, b) = Pixel(image, x, y);
                    if (r > 220 && g is > 100 and < 170 && b < 80) orange++;
                }
            }
            Assert.True(gold > 200, $"the reward line shows {gold} gold pixels");
            Assert.True(orange < 20, $"the level row's current marker shows ({orange} orange pixels)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
