using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;
using StbImageSharp;

namespace Quillo.Game.Tests.Window;

/// <summary>
/// The skin store in the real window, driven by a real mouse (xdotool) from the game view's skin button. Where to
/// press is measured headless over the same content first. The screenshots stay in "window-shots/skin-store" next
/// to the test assembly to be looked at. Without a display, or without xdotool and ImageMagick, it reports itself skipped.
/// </summary>
[Collection("Window")]
public sealed class SkinStoreWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "skin-store");

    private sealed record Layout(UiRect SkinButton, UiRect RandomUnlock, UiRect PageView, UiRect Board, List<UiRect> Cells, List<UiRect> Dots, UiRect Shortage, UiRect Screen);

    [SkippableFact]
    public void Store_from_the_skin_button_with_a_lottery_a_clipped_page_drag_and_the_all_unlocked_face()
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        Directory.CreateDirectory(Shots);
        var dir = Directory.CreateTempSubdirectory("quillo-store-window-").FullName;
        try
        {
            // Skins 1, 2, 3, 5, 7 owned, 5 current; 3400 diamonds buy two random unlocks at 1600.
            var layout = Prepare(dir, owned: [2, 3, 5, 7], current: 5, diamonds: 3400);
            using (var game = new WindowedGame(dir, Shots))
            {
                game.Click(layout.SkinButton.center);
                // Skin 1's cell an owned tile, skin 4's a locked one, and the frame on skin 5 alone (the shot is taken
                // again until the store stands still at its place: a frame of its pop-in is a little smaller).
                game.ShotWhen("1-page-owned-locked-current", s => IsWhite(TilePixel(s, layout.Cells[0])) && !IsWhite(TilePixel(s, layout.Cells[3]))
                    && Framed(s, layout.Cells) is [5], "the first page with skin 1 owned, skin 4 locked and skin 5 framed");

                var mark = game.Mark();
                game.Click(layout.RandomUnlock.center);
                game.Key("Escape"); // a frame after the lottery began, which runs for seconds: ignored
                // The lottery's frame hops from the current skin over the locked cells of the page.
                var hop = game.ShotWhen("2-lottery-mid-hop", s => Framed(s, layout.Cells) is [not 5], "the lottery's frame on another cell");
                Assert.Contains(Assert.Single(Framed(hop, layout.Cells)), new[] { 4, 6, 8, 9 }); // a locked cell of the first page
                game.WaitForLog("dialog shown: GetItemView", mark);
                game.Shot("3-landed-plus-one");
                Assert.Equal(-1, game.IndexOf("dialog closed: SkinView", mark));
                mark = game.Mark();
                game.Key("Escape"); // closes the "+1"
                game.WaitForLog("dialog closed: GetItemView", mark);

                var y = layout.PageView.center.Y;
                game.Drag(new Vector2(layout.PageView.xMax - 30, y), new Vector2(layout.PageView.x + 120, y), release: false);
                // Held there, the page follows the pointer: the second cell (an owned tile) has slid away from its place.
                var drag = game.ShotWhen("4-page-turning-clipped", s => !IsWhite(TilePixel(s, layout.Cells[1])), "the page following the drag");
                game.Release();
                var turned = game.ShotWhen("5-page-turned", s => IsBlue(s.At(layout.Dots[1].center)) && !IsBlue(s.At(layout.Dots[0].center)),
                    "the second page's dot lit");

                // Cells slide under the mask: between its edge and the board's, only the board shows.
                foreach (var x in new[] { (layout.Board.x + layout.PageView.x) / 2, (layout.Board.xMax + layout.PageView.xMax) / 2 })
                {
                    for (var py = layout.PageView.y + 10; py < layout.PageView.yMax - 10; py += 6)
                        Assert.False(IsWhite(drag.At(x, py)), $"a cell shows outside the page view at ({x}, {py})");
                }
                Assert.True(game.Running, "the game stopped");
            }
            var profile = Profile(dir);
            Assert.Equal(1800, (int)profile["diamonds"]!);
            Assert.Equal(6, ((JObject)profile["skinMap"]!).Count);

            layout = Prepare(dir, owned: Enumerable.Range(2, 23).ToArray(), current: 5, diamonds: 0);
            using (var game = new WindowedGame(dir, Shots))
            {
                game.Click(layout.SkinButton.center);
                // A green (buyable) random unlock never turns grey, so this waits in vain.
                var button = layout.RandomUnlock.center + new Vector2(24 - layout.RandomUnlock.width / 2, 30);
                game.ShotWhen("6-all-unlocked", s => IsWhite(TilePixel(s, layout.Cells[0])) && s.At(button) is var p && p.G - p.R < 30 && p.R > 120,
                    "the store open with its random unlock greyed");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void The_store_opens_on_the_current_skins_page_a_locked_cell_says_how_it_is_won_and_a_short_unlock_what_is_missing()
    {
        WindowSkip.UnlessDisplay("xdotool", "import");
        Directory.CreateDirectory(Shots);
        var dir = Directory.CreateTempSubdirectory("quillo-store-window-").FullName;
        try
        {
            // Skin 12 (third cell of the second page) is current; 1000 diamonds are 600 short of a random unlock.
            var layout = Prepare(dir, owned: [2, 3, 4, 5, 6, 7, 8, 9, 12], current: 12, diamonds: 1000);
            using var game = new WindowedGame(dir, Shots);
            game.Click(layout.SkinButton.center);
            var opened = game.ShotWhen("7-opened-on-page-2", s => IsBlue(s.At(layout.Dots[1].center)) && !IsBlue(s.At(layout.Dots[0].center))
                && Framed(s, layout.Cells) is [3] && IsWhite(TilePixel(s, layout.Cells[2])), "the store open on the second page, its third cell owned and framed");

            game.Click(layout.Cells[0].center); // skin 10, locked
            // The toast's dark pill, at the screen's middle, near its left end where no text is.
            var pill = layout.Screen.center + new Vector2(-layout.Screen.width * 0.35f, layout.Screen.height * 0.012f);
            game.ShotWhen("8-locked-cell-toast", s => Brightness(opened.At(pill)) - Brightness(s.At(pill)) > 40, "a toast at the middle");
            game.ShotWhen("8b-toast-gone", s => Brightness(opened.At(pill)) - Brightness(s.At(pill)) < 10, "the toast gone");

            game.Click(layout.RandomUnlock.center);
            var shortage = game.ShotWhen("9-shortage-line", s => Gold(s, layout.Shortage) > 40, "the shortage line");
            Assert.True(Gold(shortage, layout.Shortage) > 40);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Gold pixels of the shortage line's box.
    private static int Gold(Shot shot, UiRect box)
    {
        var gold = 0;
        for (var x = box.x; x < box.xMax; x += 2)
        {
            for (var y = box.y; y < box.yMax; y += 2)
            {
                var p = shot.At(x, y);
                if (p.R > 200 && p.G > 170 && p.B < 130) gold++;
            }
        }
        return gold;
    }

    // The profile is made and the places to press are measured in a headless game over the data folder the window uses.
    private static Layout Prepare(string dir, int[] owned, int current, int diamonds)
    {
        using var game = new GameFixture(dataDir: dir);
        game.StartManagers();
        var player = PlayerMan.Instance;
        player.ForceSetLevel(4);
        foreach (var id in owned) player.SetClaimedSkin(id);
        player.SetCurrentSkinId(current);
        player.AddDiamonds(diamonds - player.GetDiamonds(), "test", "", 0, false);
        player.SetClickedSkin();
        game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        game.RunFrames(2);
        var skin = Rect(QuilloGameView.instance!.ndSkin!);
        var store = QuilloStoreComponent.CreateAndPop()!;
        game.RunFrames(30);
        var layout = new Layout(skin, Rect(store.btnRandomUnlock!.Node), Rect(store.pageView!.Node), Rect(store.pageView.Node.Parent!),
            store.skinPageViews[store.currentPageIndex].cells.Select(c => Rect(c.Node)).ToList(), store.indicators.Select(d => Rect(d)).ToList(),
            Rect(store.lbShortage!.Node), Rect(store.Node));
        store.Close();
        return layout;
    }

    private static UiRect Rect(Node node) => node.GetComponent<RectTransform>()!.GetScreenRect();

    private static JObject Profile(string dir) =>
        JObject.Parse((string)JObject.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")))["quillo_player_key"]!);

    // A point of the tile's own face: near its top-left corner, clear of the picture and of the frame.
    private static Pixel TilePixel(Shot shot, UiRect cell) => shot.At(cell.x + cell.width * 0.14f, cell.y + cell.height * 0.2f);

    // Cells whose selection frame shows: its green ring just outside all four sides of the tile (a neighbour's ring
    // can reach into the gap on one side only).
    private static List<int> Framed(Shot shot, List<UiRect> cells) => cells.Select((c, i) => (c, i)).Where(p =>
            IsGreen(shot.At(p.c.center.X, p.c.y - 4)) && IsGreen(shot.At(p.c.center.X, p.c.yMax + 4))
            && IsGreen(shot.At(p.c.x - 4, p.c.center.Y)) && IsGreen(shot.At(p.c.xMax + 4, p.c.center.Y)))
        .Select(p => p.i + 1).ToList();

    private static bool IsWhite(Pixel p) => p.R > 225 && p.G > 225 && p.B > 225;
    private static int Brightness(Pixel p) => (p.R + p.G + p.B) / 3;
    private static bool IsGreen(Pixel p) => p.G > 150 && p.R < 140 && p.B < 140;
    private static bool IsBlue(Pixel p) => p.B > 200 && p.R < 120;
}
