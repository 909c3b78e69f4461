/*
 * Checks the text sizes that are really drawn, by reading the built draw list instead of the
 * labels' own settings. Each case sets a window size, reserves the banner's strip, opens a few
 * dialogs in German, and compares the width of outlined text with its box. The pause dialog's menu
 * button also has its exact size pinned.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Content;

/// <summary>Outlined text in a small window with the banner up: raised to a size that reads, as far as its box has room.</summary>
[Collection("Runtime")]
public sealed class SmallWindowTextTests
{
    private static readonly (string Name, Func<Component?> Open)[] Dialogs =
    {
        ("pause", () => PauseComponent.CreateAndPop(null, null)),
        ("store", () => QuilloStoreComponent.CreateAndPop()),
        ("result win", () => QuilloResultComponent.CreateAndPop(true, 17, 20, 4f, null)),
        ("challenges", () => QuilloChallengeComponent.CreateAndPop()),
        ("chest room", () => QuilloBoxComponent.CreateAndPop(null)),
    };

    [Theory]
    [InlineData(1000, 560, 16f)] // 13.8 px at its own size, where the outline closed the umlaut's dots onto the u
    [InlineData(540, 960, 23.7f)] // its own size: nothing to raise
    public void Outlined_labels_are_raised_to_a_size_that_reads_and_none_leaves_its_box(int width, int height, float menuPixels)
    {
        using var game = new GameFixture();
        var window = (HeadlessWindow)game.Runtime.Window;
        // The size is set before the managers start and the scene loads, so the layout is made for
        // this window from the outset.
        window.Width = width;
        window.Height = height;
        game.StartManagers();
        game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        DisplaySettings.Instance.SetLanguage("German");
        game.Runtime.GameArea.BottomStrip = DesktopHostOverlay.BannerHeight;
        var metrics = UiSystem.For(game.Runtime).Metrics(null)!;
        var outside = new List<string>();
        foreach (var (name, open) in Dialogs)
        {
            var dialog = open()!;
            game.RunFrames(30);
            var items = new List<UiDrawItem>();
            UiDrawList.Build(game.Runtime, items);
            foreach (var item in items.Where(i => i.Kind == UiDrawKind.Text && i.OutlineWidth > 0 && i.Node!.GetComponent<WorldLabel>() == null))
            {
                // Widest measures at font size 1, so the product is in pixels: a line of width 3
                // drawn at 16 takes 48.
                var wide = metrics.Widest(item.Text!, out _) * item.FontSize;
                // The 0.1 percent allowance absorbs rounding: a box of 100 px accepts 100.1.
                if (wide > item.Rect.width * 1.001f) outside.Add($"{name}: \"{item.Text}\" is {wide:0.0} px wide in {item.Rect.width:0.0}");
            }
            if (name == "pause")
            {
                // Single fails unless exactly one drawn text reads "Menü", which also shows that
                // German is in force. The size below is compared to one decimal.
                var menu = items.Single(i => i.Text == "Menü");
                Assert.Equal(menuPixels, menu.FontSize, 1);
            }
            DialogManager.Instance.CloseAll();
            game.RunFrames(2);
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }
}
