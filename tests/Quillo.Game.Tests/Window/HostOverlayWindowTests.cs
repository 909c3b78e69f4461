using Quillo.Desktop.Backend;
using Quillo.Engine.Host;
using Quillo.Gameplay;
using StbImageSharp;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The desktop host's layer in the real window, over the game scene: the banner strip and the rating card are
/// drawn on top of everything, and a share reaches the window's clipboard. Needs an X display (see WindowTests).
/// </summary>
[Collection("Window")]
public sealed class HostOverlayWindowTests
{
    [SkippableFact]
    public void The_banner_and_the_rating_card_are_drawn_over_the_game_and_a_share_reaches_the_clipboard()
    {
        WindowSkip.UnlessDisplay();
        var dir = Directory.CreateTempSubdirectory("quillo-hostlayer-").FullName;
        try
        {
            var shot = Path.Combine(dir, "layer.png");
            File.WriteAllText(Path.Combine(dir, DesktopHostSettings.FileName), "{\"bannerReady\": true}");
            using (var window = new RaylibWindow(540, 960, antiAliasing: false, targetFps: 0))
            {
                window.Open();
                using var renderer = new RaylibRenderer();
                using var audio = new RaylibAudio();
                var desktop = new DesktopHost();
                using var game = new GameHost(new GameHostOptions
                {
                    DataDir = dir,
                    Headless = false,
                    StartScene = LoadingScene.SceneName,
                    Host = desktop,
                    Window = window,
                    Renderer = renderer,
                    Audio = audio,
                    InputSource = new RaylibInput(),
                });
                game.Runtime.Platform.Clipboard = new RaylibClipboard();
                game.Boot();
                void Frames(int n)
                {
                    for (var i = 0; i < n; i++) game.Runtime.Frame(1f / 60f);
                }

                Frames(60);
                desktop.CallStatic("showBannerAd", "bottom");
                desktop.CallStatic("launchAppReview");
                desktop.CallStatic("systemShare", "", "Play Quillo with me");
                Frames(10);
                renderer.CaptureNextFrame(shot);
                Frames(1);

                Assert.Equal("Play Quillo with me", Raylib_cs.Raylib.GetClipboardText_());
            }

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // The card's white panel beside its rate button, and the banner's dark strip along the bottom edge.
            Assert.Equal((255, 255, 255), Pixel(image, 75, 600));
            var banner = Pixel(image, 400, 955);
            Assert.True(banner is { R: < 80, G: < 80, B: < 110 }, $"banner pixel {banner}");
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
