/*
 * Plays a level with the banner showing and checks, at several moments, that what the game draws
 * ends above the banner's strip. The test samples the start, the run, the finish and a dialog, and
 * hands each moment to AssertAboveTheStrip, which rebuilds the UI draw list and measures every
 * visible item. Closing the dialog must then hide the banner and bring the strip back to zero.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.UI;
using Quillo.Gameplay;
using Quillo.Screens;

namespace Quillo.Game.Tests.Gameplay;

/// <summary>With the desktop host's banner switched on, the game keeps above its strip at any window shape.</summary>
[Collection("Runtime")]
public sealed class BannerLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 1000)]
    [InlineData(1000, 560)]
    public void No_widget_label_or_run_out_label_is_drawn_under_the_banner_in_play_at_the_finish_or_in_a_dialog(int width, int height)
    {
        var host = new DesktopHost { AutoCloseAds = true };
        // The window size and the banner setting go in through beforeScene, so the level is laid
        // out with both already in place.
        using var s = new GameplaySession(FixtureLevels.Level(40), host: host, beforeScene: game =>
        {
            var window = (HeadlessWindow)game.Runtime.Window;
            window.Width = width;
            window.Height = height;
            var settings = Path.Combine(game.DataDir, DesktopHostSettings.FileName);
            File.WriteAllText(settings, "{\"bannerReady\": true}");
            File.SetLastWriteTimeUtc(settings, DateTime.UtcNow.AddSeconds(5));
        });
        Assert.True(host.Ads.IsBannerShown);
        AssertAboveTheStrip(s.Game, "the level's start");

        s.StartRun();
        var runOutLabels = 0;
        while (s.View.gameStep is GameStep.Start or GameStep.PreWin)
        {
            // The same labels are drawn again in later samples, so the highest count in one sample
            // is kept, not a sum: 2, 4 and 3 give 4.
            runOutLabels = Math.Max(runOutLabels, AssertAboveTheStrip(s.Game, "step " + s.View.gameStep, label => label.StartsWith('X')));
            s.Game.RunFrames(20);
        }
        Assert.True(runOutLabels >= 3, $"only {runOutLabels} multiplier labels were drawn");

        var dialog = LackDiamondsComponent.CreateAndPop(null)!;
        s.Game.RunFrames(60);
        AssertAboveTheStrip(s.Game, "the shortage dialog");
        dialog.CloseClicked();
        s.Game.RunFrames(1);
        // The dialog takes the banner down as it goes, and the game has the whole window again.
        Assert.False(host.Ads.IsBannerShown);
        Assert.Equal(0f, s.Game.Runtime.GameArea.StripPixels(width, height));
    }

    /// <summary>Checks everything the game draws ends above the strip; returns how many world labels <paramref name="counted"/> picks.</summary>
    private static int AssertAboveTheStrip(GameFixture game, string when, Func<string, bool>? counted = null)
    {
        var window = game.Runtime.Window;
        var strip = game.Runtime.GameArea.StripPixels(window.Width, window.Height);
        Assert.True(strip > 0, "no banner strip");
        var top = window.Height - strip;
        var items = new List<UiDrawItem>();
        UiDrawList.Build(game.Runtime, items);
        // Items are read in draw order: a ClipBegin limits those after it until ClipEnd, and a
        // clipped item counts only down to the clip's lower edge.
        float? clipBottom = null;
        var count = 0;
        foreach (var item in items)
        {
            if (item.Kind == UiDrawKind.ClipBegin) clipBottom = item.Rect.yMax;
            if (item.Kind == UiDrawKind.ClipEnd) clipBottom = null;
            // Clip markers, fully transparent items and the host's own layer are not the game's
            // visible drawing, so they are left out.
            if (item.Kind is UiDrawKind.ClipBegin or UiDrawKind.ClipEnd || item.Color.a <= 0f || OnHostLayer(item.Node)) continue;
            var worldLabel = item.Node?.GetComponent<WorldLabel>() != null;
            if (worldLabel && counted != null && counted(item.Text ?? "")) count++;
            // A world label is measured from its pivot plus half its font size: a pivot at 500
            // with size 40 ends at 520. Y grows downwards.
            var bottom = worldLabel ? item.Pivot.Y + item.FontSize / 2 : item.Rect.yMax;
            if (clipBottom is { } clip) bottom = Math.Min(bottom, clip);
            // Half a pixel of overlap is allowed for rounding.
            Assert.True(bottom <= top + 0.5f, $"{when}: {item.Node?.Name} ({item.Kind} \"{item.Text}\") reaches {bottom:0.0} px; the strip starts at {top:0.0} px");
        }
        return count;
    }

    private static bool OnHostLayer(Node? node)
    {
        // The node itself and then each parent is tried; an item without a node is not on the host
        // layer and so is still measured.
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.Name == "DesktopHostLayer") return true;
        }
        return false;
    }
}
