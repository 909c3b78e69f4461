/*
 * Follows the cross-promotion advert from a served document to what the player sees and taps. Play
 * points the game at a loopback PromotionHost, lets CrossPromoManager finish its downloads and
 * only then loads the game scene, where the CrossProm component picks a title or hides itself. The
 * tests then read that component, the log, the tracked events and the addresses handed to the URL
 * launcher. The last test runs the sample promotion folder through the same path.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Game.Tests.Dialogs;
using Quillo.Game.Tests.Framework;
using Quillo.Gameplay;
using Response = Quillo.Game.Tests.Services.LocalHttpServer.Response;

namespace Quillo.Game.Tests.Services;

/// <summary>The advert on the game scene, fed by a promotion host on loopback.</summary>
[Collection("Runtime")]
public sealed class CrossPromAdvertTests
{
    /// <summary>
    /// The frames are filled with different values, so they can be told apart when the player moves
    /// from one to the next.
    /// </summary>
    private static readonly byte[] TwoFrames = TinyGif.Make(2, 2, (TinyGif.Fill(4, 1), 10), (TinyGif.Fill(4, 3), 10));

    /// <summary>
    /// Looked up at each call, so it belongs to the scene loaded last. The lookup has to find the
    /// node while it is hidden too, since the tests read ActiveSelf on a hidden advert.
    /// </summary>
    private static Node AdvertNode() => Runtime.Current.World.Find("Canvas")!.Find("TopUI/CrossProm")!;

    private static CrossProm Advert() => AdvertNode().GetComponent<CrossProm>()!;

    /// <summary>A session whose promotion host served <paramref name="host"/>'s document before the game scene starts at <paramref name="level"/>.</summary>
    private static DialogSession Play(PromotionHost host, int level, List<string>? opened = null)
    {
        var s = new DialogSession();
        // The address has to be in place before the preparation below, which requests the document
        // from it.
        PromotionHost.Use(s.Game, host.Server.BaseUrl);
        if (opened != null)
        {
            // Stands in for the system's launcher: it records the arguments and answers true, so a
            // test opens no browser.
            s.Runtime.Platform.Urls.Launcher = (_, args) =>
            {
                opened.AddRange(args);
                return true;
            };
        }
        // The downloads must end before the scene loads, because the advert chooses among the
        // titles loaded by then.
        PromotionHost.PrepareAndWait(s.Game);
        // Set before the load as well, since the advert compares the player's level with the
        // document's limit when the scene starts.
        s.Player.ForceSetLevel(level);
        s.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        s.Game.RunFrames(1);
        return s;
    }

    [Fact]
    public void The_advert_plays_a_downloaded_gif_a_tap_opens_its_store_page_once_and_the_run_start_hides_it()
    {
        using var host = new PromotionHost();
        // The limit of 2 equals the player's level given to Play below, so reaching the limit is
        // enough to show the advert.
        host.Document(true, 2, ("Marblo", "https://store.example/marblo", "/marblo.gif"));
        host.Serve("/marblo.gif", Response.Bytes(TwoFrames));
        var opened = new List<string>();
        // Opened before Play, because the advert writes its lines while the scene starts.
        using var log = new LogLines();
        using var s = Play(host, 2, opened);

        var advert = Advert();
        Assert.True(AdvertNode().ActiveInHierarchy);
        Assert.Equal("Marblo", advert.crossItem!.name);
        Assert.True(advert.crossCfg!.open);
        var player = advert.animatedImage!;
        Assert.True(player.IsPlaying);
        var image = player.Node.GetComponent<Engine.UI.Image>()!;
        var first = image.sprite;
        s.RunSeconds(0.15f);
        Assert.NotSame(first, image.sprite);
        var lines = log.Texts(LogLevel.Info);
        Assert.Contains("Cross Prom UI Random Item:Marblo", lines);
        Assert.Contains($"Cross Prom UI Showed:Marblo, Url:{host.Url("/marblo.gif")}", lines);

        s.Tap(AdvertNode());

        Assert.Equal(new[] { "https://store.example/marblo" }, opened);
        // One showing and one click, in that order; a second event of either kind would fail the
        // comparison.
        Assert.Equal(new[] { "CrossShowed", "CrossClicked" },
            s.CallsTo("trackEvent").Select(c => c[0]).Where(n => n!.StartsWith("Cross", StringComparison.Ordinal)));
        Assert.Contains("button", s.SoundsNow());

        QuilloGameView.instance!.OnStartClicked();
        Assert.False(AdvertNode().ActiveInHierarchy);
    }

    /// <summary>
    /// In the first case level 3 is below the limit of 5. In the second, docLevel 0 selects a
    /// document without titles, so the level can't be what hides the advert.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "Cross Prom UI Closed: level limit:5")]
    [InlineData(0, 1, "Cross Prom UI No Items")]
    public void The_advert_hides_below_its_level_limit_and_with_no_title_to_show(int docLevel, int playerLevel, string line)
    {
        using var host = new PromotionHost();
        if (docLevel > 0)
        {
            host.Document(true, docLevel, ("Marblo", "https://store.example/marblo", "/marblo.gif"));
            host.Serve("/marblo.gif", Response.Bytes(TwoFrames));
        }
        else
        {
            host.Document(true, 0);
        }
        using var log = new LogLines();
        using var s = Play(host, playerLevel);

        Assert.False(AdvertNode().ActiveSelf);
        Assert.Null(Advert().crossItem);
        Assert.Contains(line, log.Texts(LogLevel.Info));
        Assert.DoesNotContain(s.CallsTo("trackEvent"), c => c[0] == "CrossShowed");
    }

    [Fact]
    public void A_closed_record_hides_the_advert_and_a_tap_on_nothing_opens_nothing()
    {
        using var host = new PromotionHost();
        host.Document(false, 0);
        var opened = new List<string>();
        using var log = new LogLines();
        using var s = Play(host, 1, opened);

        // The handler is called directly because the advert is hidden; with no title chosen it
        // must return without opening anything.
        Advert().OnAdsClicked();

        Assert.False(AdvertNode().ActiveSelf);
        Assert.Contains("Cross Prom UI Closed", log.Texts(LogLevel.Info));
        Assert.Empty(opened);
    }

    [Fact]
    public void The_sample_promotion_folder_serves_a_document_whose_gifs_download_pass_the_caps_and_play()
    {
        var folder = Path.Combine(RepositoryRoot(), "samples", "promotion");
        const string shippedHost = "http://127.0.0.1:8000";
        using var host = new PromotionHost();
        var doc = File.ReadAllText(Path.Combine(folder, "cross", "quilly_cross.json"));
        Assert.Contains(shippedHost + "/cross/", doc);
        // The sample document names a fixed local address. Replacing it with this server's own
        // address makes the image links lead to the files served below.
        host.Serve(PromotionHost.DocPath, Response.Text(doc.Replace(shippedHost, host.Server.BaseUrl)));
        foreach (var gif in Directory.GetFiles(Path.Combine(folder, "cross"), "*.gif"))
        {
            host.Serve("/cross/" + Path.GetFileName(gif), Response.Bytes(File.ReadAllBytes(gif)));
        }
        using var s = Play(host, 1);

        var items = CrossPromoManager.Instance.GetLoadedCrossItems();
        Assert.Equal(new[] { "Marblo", "Pondle" }, items.Select(i => i.name));
        Assert.All(items, i => Assert.StartsWith("https://", i.url));
        foreach (var item in items)
        {
            var gif = CrossPromoManager.Instance.LoadGif(item)!;
            // More than one frame means there is something to animate; the title's name is the
            // message if the check fails.
            Assert.True(gif.FrameCount > 1 && gif.Width <= GifAnimation.MaxSide, item.name);
        }
        // The player is at level 1, so the sample document also has to keep its limit at 1 or
        // lower.
        Assert.True(Advert().animatedImage!.IsPlaying);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder towards the drive root until a folder holds
        // Quillo.sln. Parent is null above the root, which ends the loop and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillo.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }
}
