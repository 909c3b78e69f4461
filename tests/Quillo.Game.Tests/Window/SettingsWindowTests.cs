using System.Numerics;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The settings dialog in the real window, portrait and landscape, in the language the locale names, driven by a real
/// mouse and the arrow keys, Up and Down walking to the slider (xdotool). Where to press is measured headless over the same content and window size
/// first. The screenshots stay in "window-shots/settings" next to the test assembly to be looked at.
/// </summary>
[Collection("Window")]
public sealed class SettingsWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "settings");

    private sealed record Layout(UiRect Gear, UiRect EffectSlider, UiRect LanguageNext, UiRect LargeText, UiRect Close);

    [SkippableTheory]
    [InlineData(540, 960, "de_DE.UTF-8", "German", "French")]
    [InlineData(1000, 560, "pt_BR.UTF-8", "Portuguese", "English")]
    public void The_new_controls_work_with_the_mouse_and_the_keys(int width, int height, string locale, string language, string next)
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        var dir = Directory.CreateTempSubdirectory("quillo-settings-window-").FullName;
        var name = $"{language}-{width}x{height}";
        try
        {
            var layout = Prepare(dir, width, height);
            using (var game = new WindowedGame(dir, Shots, $"{width}x{height}", new Dictionary<string, string> { ["LANG"] = locale }))
            {
                game.Click(layout.Gear.center);
                game.WaitForLog("dialog shown: SettingView");
                game.Shot(name + "-1-opened");

                // A quarter along the effects track, then one step right with the arrow key.
                game.Click(new Vector2(layout.EffectSlider.x + layout.EffectSlider.width * 0.25f, layout.EffectSlider.center.Y));
                game.Key("Right");
                game.Key("Down"); // the music row's switch, then its slider, which takes the keys
                game.Key("Down");
                game.Key("Left");
                game.Click(layout.LargeText.center);
                var before = game.Shot(name + "-2-volume-and-larger-text");

                game.Click(layout.LanguageNext.center);
                game.ShotWhen(name + "-3-next-language", s => !s.SameAs(before), "the dialog in the next language");
                var mark = game.Mark();
                game.Click(layout.Close.center);
                // Each press was handled in a frame before the next one's: once closed, every change is written.
                game.WaitForLog("dialog closed: SettingView", mark);
                game.Shot(name + "-4-closed");
            }
            var settings = JObject.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
            Assert.Equal(30, (int)settings[AudioPlayer.EffectVolumeKey]!);
            Assert.Equal(95, (int)settings[AudioPlayer.MusicVolumeKey]!);
            Assert.Equal(1, (int)settings[DisplaySettings.LargeTextKey]!);
            Assert.Equal(next, (string)settings[DisplaySettings.LanguageKey]!);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The places to press, measured in a headless game of the same window size over the data folder the window uses.
    private static Layout Prepare(string dir, int width, int height)
    {
        using var game = new GameFixture(dataDir: dir);
        var window = (HeadlessWindow)game.Runtime.Window;
        window.Width = width;
        window.Height = height;
        game.StartManagers();
        game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        game.RunFrames(2);
        var gear = Rect(QuilloGameView.instance!.ndSetting!);
        var settings = SettingComponent.CreateAndPop()!;
        game.RunFrames(40);
        var layout = new Layout(gear, Rect(settings.sldEffectVolume!.Node.Find("Track")!), Rect(settings.Node.Find("Card/Language/Next")!),
            Rect(settings.Node.Find("Card/LargeText")!), Rect(settings.btnClose!.Node));
        settings.Close();
        return layout;
    }

    private static UiRect Rect(Node node) => node.GetComponent<RectTransform>()!.GetScreenRect();
}
