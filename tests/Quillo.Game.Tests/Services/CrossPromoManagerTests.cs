/*
 * Tests how CrossPromoManager fetches the promotion document, downloads its images one after
 * another and keeps the result as a JSON record in the settings plus one file per image.
 * PromotionHost serves scripted answers on loopback and lists the requested paths, so the tests
 * can tell a download from a cache hit. GameFixture.Restart begins a new run over the same
 * settings and data folder, which is how caching, replacement and recovery are checked. Most tests
 * call PrepareAndWait and then compare the record, the files and the log; the ones about bad input
 * also check that the remaining titles still work.
 */
using Newtonsoft.Json;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Game.Tests.Framework;
using Response = Quillo.Game.Tests.Services.LocalHttpServer.Response;

namespace Quillo.Game.Tests.Services;

/// <summary>
/// Shares its collection with the other runtime tests so that they don't run in parallel; the
/// managers used here are process-wide singletons.
/// </summary>
[Collection("Runtime")]
public sealed class CrossPromoManagerTests
{
    private const string DocPath = PromotionHost.DocPath;
    /// <summary>
    /// This image and the next differ in their pixels, so the bytes of a stored file tell which one
    /// was downloaded.
    /// </summary>
    private static readonly byte[] GifA = TinyGif.Make(2, 2, (TinyGif.Fill(4, 1), 10));
    private static readonly byte[] GifB = TinyGif.Make(2, 2, (TinyGif.Fill(4, 2), 10));

    /// <summary>
    /// The raw text of the saved record, so tests can compare it exactly, field order included.
    /// </summary>
    private static string Stored(GameFixture fx) => fx.Runtime.Platform.Settings.GetString(CrossPromoManager.CrossKey);

    /// <summary>
    /// An image is stored under the MD5 hash of its address, without an extension, so a changed
    /// address leads to a different file.
    /// </summary>
    private static string FileOf(GameFixture fx, string imageUrl) => Path.Combine(fx.DataDir, Utils.MD5Hash(imageUrl));

    /// <summary>
    /// Keeps the order of the items, so comparing the joined names checks the order as well.
    /// </summary>
    private static string Names(IEnumerable<CrossLocalItem> items) => string.Join(",", items.Select(i => i.name));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_promotion_host_or_without_a_network_the_record_stays_empty_and_closed(bool hostSet)
    {
        using var fx = new GameFixture();
        // An empty address switches the feature off; a closed port leaves it on but makes the
        // request fail.
        PromotionHost.Use(fx, hostSet ? "http://127.0.0.1:" + LocalHttpServer.ClosedPort() : "");
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.False(cross.GetCrossCfg().open);
        Assert.Empty(cross.GetCrossCfg().items);
        Assert.Null(cross.GetLoadedCrossItem());
        // Neither case may write a record, not even an empty one.
        Assert.False(fx.Runtime.Platform.Settings.HasKey(CrossPromoManager.CrossKey));
        // The log shows which of the two paths was taken, since the record looks the same after
        // both.
        var lead = hostSet ? "Cross Server Response:" : "Cross Prom off:";
        Assert.Contains(log.Texts(LogLevel.Info), l => l.StartsWith(lead, StringComparison.Ordinal));
    }

    [Fact]
    public void A_document_downloads_each_image_in_turn_and_a_second_run_finds_them_cached_and_saves_nothing()
    {
        using var host = new PromotionHost();
        host.Document(true, 5, ("Marblo", "https://store.example/marblo", "/a.gif"), ("Pondle", "https://store.example/pondle", "/b.gif"));
        host.Serve("/a.gif", Response.Bytes(GifA));
        // The delay keeps this request open for a while, so a manager that fetched images in
        // parallel would be likely to show up in MaxConcurrent.
        host.Serve("/b.gif", new Response(200, GifB, "image/gif", DelayMs: 50));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        using (var log = new LogLines())
        {
            var cross = PromotionHost.PrepareAndWait(fx);

            Assert.Equal(new[] { DocPath, "/a.gif", "/b.gif" }, host.Server.Paths);
            Assert.Equal(1, host.Server.MaxConcurrent);
            Assert.Equal(GifA, File.ReadAllBytes(FileOf(fx, host.Url("/a.gif"))));
            Assert.Equal(GifB, File.ReadAllBytes(FileOf(fx, host.Url("/b.gif"))));
            // Pins the saved format. The document's store link becomes url, and loaded is true for
            // both because their files have arrived.
            Assert.Equal("{\"open\":true,\"level\":5,\"items\":[" +
                         $"{{\"loaded\":true,\"url\":\"https://store.example/marblo\",\"imageUrl\":\"{host.Url("/a.gif")}\",\"name\":\"Marblo\"}}," +
                         $"{{\"loaded\":true,\"url\":\"https://store.example/pondle\",\"imageUrl\":\"{host.Url("/b.gif")}\",\"name\":\"Pondle\"}}]}}",
                Stored(fx));
            Assert.Equal("Marblo,Pondle", Names(cross.GetLoadedCrossItems()));
            var cross1 = log.Texts(LogLevel.Info).Where(l => l.StartsWith("Cross Prom", StringComparison.Ordinal)).ToArray();
            // The count line appears once per image, between its start and its end. The second run
            // below takes the absence of that line as the sign that nothing was saved.
            Assert.Equal(new[]
            {
                $"Cross Prom Downloading:Marblo,index:0,url:{host.Url("/a.gif")}",
                "Cross Prom Cached Count:1",
                $"Cross Prom Downloaded:Marblo,url:{host.Url("/a.gif")}",
                $"Cross Prom Downloading:Pondle,index:1,url:{host.Url("/b.gif")}",
                "Cross Prom Cached Count:2",
                $"Cross Prom Downloaded:Pondle,url:{host.Url("/b.gif")}",
            }, cross1);
        }

        var savedBefore = Stored(fx);
        // Settings and image files survive the restart, which is what the second run relies on.
        fx.Restart();
        using (var log = new LogLines())
        {
            var cross = PromotionHost.PrepareAndWait(fx);

            // The second run adds only the document request; both images come from their files.
            Assert.Equal(new[] { DocPath, "/a.gif", "/b.gif", DocPath }, host.Server.Paths);
            var lines = log.Texts(LogLevel.Info);
            Assert.Contains($"Cross Prom Cached:Marblo,url:{host.Url("/a.gif")}", lines);
            Assert.Contains($"Cross Prom Cached:Pondle,url:{host.Url("/b.gif")}", lines);
            Assert.DoesNotContain(lines, l => l.StartsWith("Cross Prom Cached Count:", StringComparison.Ordinal));
            Assert.Equal(savedBefore, Stored(fx));
            Assert.Equal("Marblo,Pondle", Names(cross.GetLoadedCrossItems()));
        }
    }

    [Fact]
    public void The_saved_record_serves_the_next_run_before_its_download_ends_and_prepare_runs_once()
    {
        using var host = new PromotionHost();
        host.Document(true, 2, ("Marblo", "https://store.example/marblo", "/a.gif"));
        host.Serve("/a.gif", Response.Bytes(GifA));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        PromotionHost.PrepareAndWait(fx);
        // From now on the document never arrives, so whatever the next run knows must come from
        // the saved record.
        host.Serve(DocPath, Response.Hanging);

        fx.Restart();
        var cross = CrossPromoManager.Instance;
        cross.Prepare();
        // The second call must do nothing; the single pending request at the end proves it.
        cross.Prepare();
        // Only a few frames are run instead of waiting for the preparation, because the hanging
        // document would keep it from ending.
        fx.RunFrames(2);

        Assert.True(cross.GetCrossCfg().open);
        Assert.Equal(2, cross.GetCrossCfg().level);
        Assert.Equal("Marblo", cross.GetLoadedCrossItem()?.name);
        Assert.Equal(1, HttpManager.Instance.PendingCount);
    }

    [Fact]
    public void A_new_image_address_replaces_the_entry_of_its_title_and_leaves_the_old_file()
    {
        using var host = new PromotionHost();
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a.gif"), ("Pondle", "https://store.example/pondle", "/b.gif"));
        host.Serve("/a.gif", Response.Bytes(GifA));
        host.Serve("/b.gif", Response.Bytes(GifB));
        host.Serve("/a2.gif", Response.Bytes(GifB));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        PromotionHost.PrepareAndWait(fx);

        // The new document moves Marblo to another image and no longer lists Pondle.
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a2.gif"));
        fx.Restart();
        var cross = PromotionHost.PrepareAndWait(fx);

        var items = cross.GetCrossCfg().items;
        // Marblo's old entry was removed and the new one added at the end, hence the changed
        // order. Pondle stays although the document dropped it.
        Assert.Equal("Pondle,Marblo", Names(items));
        Assert.Equal(host.Url("/a2.gif"), items[1].imageUrl);
        Assert.True(File.Exists(FileOf(fx, host.Url("/a.gif"))));
        Assert.Equal(GifB, File.ReadAllBytes(FileOf(fx, host.Url("/a2.gif"))));
        Assert.Contains(host.Url("/a2.gif"), Stored(fx));
        // A valid check, because the old address is not contained in the new one: "/a2.gif" has a
        // 2 where "/a.gif" has its dot.
        Assert.DoesNotContain(host.Url("/a.gif"), Stored(fx));
    }

    [Fact]
    public void A_closed_document_saves_the_record_closed_and_keeps_its_titles()
    {
        using var host = new PromotionHost();
        host.Document(true, 3, ("Marblo", "https://store.example/marblo", "/a.gif"));
        host.Serve("/a.gif", Response.Bytes(GifA));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        PromotionHost.PrepareAndWait(fx);

        // The closed document carries level 0 and no titles, yet the record below keeps level 3
        // and Marblo. A closed document changes the switch and nothing else.
        host.Document(false, 0);
        fx.Restart();
        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.False(cross.GetCrossCfg().open);
        Assert.StartsWith("{\"open\":false,\"level\":3,\"items\":[{\"loaded\":true", Stored(fx));
        Assert.Equal("Marblo", Names(cross.GetLoadedCrossItems()));
    }

    [Fact]
    public void A_changed_switch_or_level_is_saved_even_when_every_image_is_cached()
    {
        using var host = new PromotionHost();
        host.Document(false, 0);
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        PromotionHost.PrepareAndWait(fx);
        Assert.StartsWith("{\"open\":false,\"level\":0", Stored(fx));

        // This document has no titles, so no download can trigger the save; the changed switch and
        // level have to do it.
        host.Document(true, 7);
        fx.Restart();
        PromotionHost.PrepareAndWait(fx);
        Assert.StartsWith("{\"open\":true,\"level\":7", Stored(fx));

        // The third run gets the same document again, so there is nothing to save and the count
        // line must be missing.
        fx.Restart();
        using var log = new LogLines();
        PromotionHost.PrepareAndWait(fx);
        Assert.DoesNotContain(log.Texts(LogLevel.Info), l => l.StartsWith("Cross Prom Cached Count:", StringComparison.Ordinal));
    }

    [Fact]
    public void Images_that_fail_or_are_not_gifs_or_not_web_addresses_are_skipped_and_the_next_title_still_downloads()
    {
        using var host = new PromotionHost();
        // Every entry but the last fails in its own way: no such file, a page instead of a
        // picture, and two addresses that are not http or https. The good one comes last to show
        // that the failures before it don't stop the queue.
        var doc = new
        {
            open = true,
            level = 0,
            apps = new object[]
            {
                new { name = "Missing", google = "https://store.example/missing", imageUrl = host.Url("/missing.gif") },
                new { name = "Page", google = "https://store.example/page", imageUrl = host.Url("/page.html") },
                new { name = "Local", google = "https://store.example/local", imageUrl = "file:///etc/passwd" },
                new { name = "Ftp", google = "https://store.example/ftp", imageUrl = "ftp://127.0.0.1/x.gif" },
                new { name = "Good", google = "https://store.example/good", imageUrl = host.Url("/good.gif") },
            },
        };
        host.Serve(DocPath, Response.Text(JsonConvert.SerializeObject(doc)));
        host.Serve("/page.html", Response.Text("<html>a store page, not a picture</html>"));
        host.Serve("/good.gif", Response.Bytes(GifA));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        // The file and ftp entries are refused before a request is made, so they never reach the
        // server; the missing image and the page are requested and then dropped.
        Assert.Equal(new[] { DocPath, "/missing.gif", "/page.html", "/good.gif" }, host.Server.Paths);
        Assert.Equal("Good", Names(cross.GetCrossCfg().items));
        Assert.False(File.Exists(FileOf(fx, host.Url("/missing.gif"))));
        Assert.False(File.Exists(FileOf(fx, host.Url("/page.html"))));
        // Downloads use a .part file on the way, and a failed one must not leave it behind.
        Assert.Empty(Directory.GetFiles(fx.DataDir, "*.part"));
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom not a GIF:Page", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped Local:", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped Ftp:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limits are 1024 pixels a side and 32 MiB decoded. A 1024 x 1024 frame at 4 bytes a pixel
    /// takes 4 MiB, so nine frames need 36 MiB. The image in each frame is only 1 x 1, so the files
    /// stay small and the size on screen is what counts.
    /// </summary>
    public static IEnumerable<object[]> OversizedGifs() => new[]
    {
        new object[] { "wider than 1024", TinyGif.OnScreen(1025, 1, 1, 1, (new byte[] { 1 }, 10)), "1025 x 1 pixels" },
        new object[] { "taller than 1024", TinyGif.OnScreen(1, 1025, 1, 1, (new byte[] { 1 }, 10)), "1 x 1025 pixels" },
        new object[] { "nine 4 MiB frames", TinyGif.OnScreen(1024, 1024, 1, 1, Enumerable.Repeat((new byte[] { 1 }, 10), 9).ToArray()), "more than 32 MiB" },
    };

    [Theory]
    [MemberData(nameof(OversizedGifs))]
    public void A_gif_too_large_to_hold_is_refused_before_it_is_kept(string label, byte[] gif, string reason)
    {
        using var host = new PromotionHost();
        host.Document(true, 0, ("Huge", "https://store.example/huge", "/huge.gif"), ("Fine", "https://store.example/fine", "/fine.gif"));
        host.Serve("/huge.gif", Response.Bytes(gif));
        // Eight frames of 4 MiB make exactly 32 MiB, so this image sits on the limit and has to be
        // accepted.
        host.Serve("/fine.gif", Response.Bytes(TinyGif.OnScreen(1024, 1024, 1, 1, Enumerable.Repeat((new byte[] { 2 }, 10), 8).ToArray())));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.False(File.Exists(FileOf(fx, host.Url("/huge.gif"))), label);
        Assert.Empty(Directory.GetFiles(fx.DataDir, "*.part"));
        Assert.Equal("Fine", Names(cross.GetCrossCfg().items));
        var refused = Assert.Single(log.Texts(LogLevel.Warning), w => w.StartsWith("Cross Prom image refused:Huge", StringComparison.Ordinal));
        Assert.Contains(reason, refused);
        // The decoder called on its own refuses the same bytes for the same reason.
        Assert.Null(GifAnimation.Decode("huge", gif, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_body_cut_off_halfway_leaves_no_file_and_the_next_start_fetches_it_whole()
    {
        var gif = TinyGif.Make(8, 8, (TinyGif.Fill(64, 1), 10), (TinyGif.Fill(64, 2), 10));
        using var host = new PromotionHost();
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a.gif"));
        // The server sends only half of the image and then breaks off.
        host.Serve("/a.gif", Response.Cut(gif, gif.Length / 2));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);

        var cross = PromotionHost.PrepareAndWait(fx);
        // Only JSON files may remain, which rules out both a half image under its final name and a
        // leftover .part file.
        Assert.DoesNotContain(Directory.GetFiles(fx.DataDir), f => !f.EndsWith(".json", StringComparison.Ordinal));
        Assert.Empty(cross.GetCrossCfg().items);

        // The failed title was not recorded, so the next start requests it again and now gets the
        // whole body.
        host.Serve("/a.gif", Response.Bytes(gif));
        fx.Restart();
        cross = PromotionHost.PrepareAndWait(fx);
        Assert.Equal(gif, File.ReadAllBytes(FileOf(fx, host.Url("/a.gif"))));
        Assert.Equal("Marblo", Names(cross.GetLoadedCrossItems()));
    }

    [Fact]
    public void Prepare_sweeps_away_image_parts_a_stopped_run_left_and_nothing_else()
    {
        using var fx = new GameFixture();
        // With no address set the feature is off, and the sweep still has to happen.
        PromotionHost.Use(fx, "");
        // Only a lowercase MD5 name followed by .part counts as the manager's own leftover.
        // "notes.part" is not a hash and the third name has its hash in capitals, so both must
        // stay.
        var stale = FileOf(fx, "https://img.example/m.gif") + ".part";
        var foreign = Path.Combine(fx.DataDir, "notes.part");
        var upper = Path.Combine(fx.DataDir, Utils.MD5Hash("x").ToUpperInvariant() + ".part");
        foreach (var f in new[] { stale, foreign, upper }) File.WriteAllText(f, "half");

        PromotionHost.PrepareAndWait(fx);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(foreign));
        Assert.True(File.Exists(upper));
    }

    [Fact]
    public void A_cached_image_that_does_not_decode_is_deleted_and_fetched_again_at_the_next_start()
    {
        var gif = TinyGif.Make(2, 2, (TinyGif.Fill(4, 1), 10));
        using var host = new PromotionHost();
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a.gif"));
        host.Serve("/a.gif", Response.Bytes(gif));
        using var fx = new GameFixture();
        // Announced before the error occurs, as the broken image below is meant to log one.
        fx.ExpectError("Cross Prom UI Error:");
        PromotionHost.Use(fx, host.Server.BaseUrl);
        var path = FileOf(fx, host.Url("/a.gif"));
        PromotionHost.PrepareAndWait(fx);
        // Starts with a GIF signature but has no usable content, so it passes for a GIF by its
        // first bytes and fails only when decoded.
        File.WriteAllBytes(path, "GIF89a\u0002\u0000\u0002\u0000garbage"u8.ToArray());

        fx.Restart();
        var cross = PromotionHost.PrepareAndWait(fx);
        // The title is still offered, because the start-up check does not decode the cached file;
        // the damage shows only in LoadGif.
        var item = cross.GetLoadedCrossItem()!;
        using (var log = new LogLines())
        {
            Assert.Null(cross.LoadGif(item));
            Assert.Contains("fetched again at the next start", Assert.Single(log.Texts(LogLevel.Error)));
        }
        Assert.False(File.Exists(path));

        fx.Restart();
        cross = PromotionHost.PrepareAndWait(fx);
        // The three runs in order: document and image, document only because the damaged file
        // counted as cached, then document and image again after the file was deleted.
        Assert.Equal(new[] { DocPath, "/a.gif", DocPath, DocPath, "/a.gif" }, host.Server.Paths);
        Assert.Equal(gif, File.ReadAllBytes(path));
        Assert.NotNull(cross.LoadGif(cross.GetLoadedCrossItem()!));
    }

    [Fact]
    public void A_hostile_document_is_taken_title_by_title_skipping_the_bad_ones_and_never_fetching_without_bound()
    {
        // Limits how many requests the server takes, so a manager that kept fetching could not run
        // on without end.
        using var host = new PromotionHost(maxRequests: 40);
        // Besides one good title, the list holds an empty entry, an image address of the wrong
        // type, a bare number, a repeated image, a repeated store link and a store link that is
        // not a web address.
        var apps = new List<object>
        {
            new { name = "Good", google = "https://store.example/good", imageUrl = host.Url("/good.gif") },
            new { },
            new { name = "Typed", google = "https://store.example/typed", imageUrl = new[] { 1, 2 } },
            7,
            new { name = "SameImage", google = "https://store.example/other", imageUrl = host.Url("/good.gif") },
            new { name = "SameStore", google = "https://store.example/good", imageUrl = host.Url("/other.gif") },
            new { name = "AppStore", google = "market://details?id=x", imageUrl = host.Url("/market.gif") },
        };
        // Ten thousand empty entries follow the seven above, far more than the 20 the manager
        // looks at.
        apps.AddRange(Enumerable.Range(0, 10_000).Select(i => (object)new { }));
        host.Serve(DocPath, Response.Text(JsonConvert.SerializeObject(new { open = true, level = 0, apps })));
        host.Serve("/good.gif", Response.Bytes(GifA));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        // Repeated and invalid titles cause no request, so only the document and the one good
        // image are fetched.
        Assert.Equal(new[] { DocPath, "/good.gif" }, host.Server.Paths);
        Assert.Equal("Good", Names(cross.GetCrossCfg().items));
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped SameImage: an earlier title has the same image", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped SameStore: an earlier title has the same store link", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped AppStore: the store link", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped Typed: the image address", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("only the first 20 are looked at", StringComparison.Ordinal));
        // Of the first 20 entries one is good, six are the bad ones written out above and 13 are
        // empty. One warning for each of those 19 and one for the limit make 20; the range leaves
        // room for a few more.
        Assert.InRange(warnings.Count, 20, 24);
    }

    /// <summary>
    /// Covers a scheme that is not http, an address without a scheme and a plain word.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("127.0.0.1:8000")]
    [InlineData("promotions")]
    public void A_promotion_host_that_is_no_web_address_turns_the_feature_off(string setting)
    {
        using var fx = new GameFixture();
        PromotionHost.Use(fx, setting);
        using var log = new LogLines();

        CrossPromoManager.Instance.Prepare();

        // Prepare must give up before it queues a request, so no waiting is needed here.
        Assert.Equal(0, HttpManager.Instance.PendingCount);
        Assert.Contains(log.Texts(LogLevel.Warning), w => w.StartsWith("Cross Prom off: promotionHost is not an absolute http or https address", StringComparison.Ordinal));
        Assert.False(CrossPromoManager.Instance.GetCrossCfg().open);
    }

    /// <summary>
    /// The three cases are a document the server doesn't have, text that is not JSON, and valid
    /// JSON that is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_failed_or_unreadable_document_leaves_the_saved_record_as_it_was(string answer)
    {
        using var host = new PromotionHost();
        if (answer != "missing") host.Serve(DocPath, Response.Text(answer));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        const string saved = "{\"open\":true,\"level\":4,\"items\":[{\"loaded\":true,\"url\":\"https://store.example/m\",\"imageUrl\":\"https://img.example/m.gif\",\"name\":\"Marblo\"}]}";
        // Saved before the preparation, so that it plays the record left by an earlier run.
        fx.Runtime.Platform.Settings.SetString(CrossPromoManager.CrossKey, saved);

        var cross = PromotionHost.PrepareAndWait(fx);

        // Compared as exact text, so even rewriting the same record in another layout would fail.
        Assert.Equal(saved, Stored(fx));
        Assert.True(cross.GetCrossCfg().open);
        Assert.Equal(4, cross.GetCrossCfg().level);
        Assert.Equal("Marblo", Names(cross.GetLoadedCrossItems()));
    }

    [Fact]
    public void An_unreadable_saved_record_is_kept_aside_and_the_run_starts_from_an_empty_one()
    {
        using var fx = new GameFixture();
        PromotionHost.Use(fx, "");
        fx.ExpectError("stored CrossNewKey unreadable");
        // JSON cut off in the middle of a value, as a broken save would leave it.
        fx.Runtime.Platform.Settings.SetString(CrossPromoManager.CrossKey, "{\"open\": tru");

        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.False(cross.GetCrossCfg().open);
        Assert.Empty(cross.GetCrossCfg().items);
        // The unreadable text is moved to a key of its own, so starting from an empty record
        // doesn't lose it.
        Assert.Equal("{\"open\": tru", fx.Runtime.Platform.Settings.GetString(CrossPromoManager.CrossKey + ".unreadable"));
    }

    [Fact]
    public void Only_loaded_titles_are_offered_each_about_as_often()
    {
        using var fx = new GameFixture();
        PromotionHost.Use(fx, "");
        fx.Runtime.Platform.Settings.SetString(CrossPromoManager.CrossKey,
            "{\"open\":true,\"level\":0,\"items\":[" +
            "{\"loaded\":false,\"url\":\"u1\",\"imageUrl\":\"i1\",\"name\":\"Off\"}," +
            "{\"loaded\":true,\"url\":\"u2\",\"imageUrl\":\"i2\",\"name\":\"Marblo\"}," +
            "{\"loaded\":true,\"url\":\"u3\",\"imageUrl\":\"i3\",\"name\":\"Pondle\"}]}");
        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.Equal("Marblo,Pondle", Names(cross.GetLoadedCrossItems()));
        var draws = Enumerable.Range(0, 200).Select(_ => cross.GetLoadedCrossItem()!.name).ToArray();
        Assert.DoesNotContain("Off", draws);
        // With two loaded titles, 200 draws give about 100 each. The spread is about 7, so a limit
        // 40 away on either side hardly ever fails by chance, yet it catches a title that is
        // strongly preferred.
        Assert.InRange(draws.Count(n => n == "Marblo"), 60, 140);
    }

    [Fact]
    public void A_title_gif_decodes_once_and_a_missing_or_broken_file_reports_the_ui_error()
    {
        using var fx = new GameFixture();
        fx.ExpectError("Cross Prom UI Error:");
        // The manager is used without Prepare: LoadGif needs only an item and the file at its
        // path.
        var cross = CrossPromoManager.Instance;
        var good = new CrossLocalItem { loaded = true, url = "https://store.example/m", imageUrl = "https://img.example/m.gif", name = "Marblo" };
        var missing = new CrossLocalItem { loaded = true, url = "https://store.example/g", imageUrl = "https://img.example/gone.gif", name = "Gone" };
        var broken = new CrossLocalItem { loaded = true, url = "https://store.example/b", imageUrl = "https://img.example/b.gif", name = "Broken" };
        // Written straight to the path the item reports, without a download. No file is written
        // for the missing item, which is its test case.
        File.WriteAllBytes(good.GetGifPath(), TinyGif.Make(2, 2, (TinyGif.Fill(4, 1), 10), (TinyGif.Fill(4, 2), 25)));
        File.WriteAllText(broken.GetGifPath(), "<html>not a picture</html>");
        using var log = new LogLines();

        var gif = cross.LoadGif(good);

        Assert.NotNull(gif);
        Assert.Equal(2, gif!.FrameCount);
        // The same object comes back, so the second call did not decode the file again.
        Assert.Same(gif, cross.LoadGif(good));
        Assert.Equal(Path.Combine(fx.DataDir, Utils.MD5Hash(good.imageUrl)), good.GetGifPath());
        Assert.Null(cross.LoadGif(missing));
        Assert.Null(cross.LoadGif(broken));
        var errors = log.Texts(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("Cross Prom UI Error:", e));
        // Errors are logged in call order, so index 1 belongs to the broken file and index 0 to
        // the missing one.
        Assert.Contains("Broken is not a GIF", errors[1]);
    }

    [Fact]
    public void A_tap_opens_the_store_page_of_a_loaded_title_only_and_showing_one_is_reported()
    {
        using var fx = new GameFixture();
        var opened = new List<string>();
        // Records the address and reports success instead of opening a browser.
        fx.Runtime.Platform.Urls.Launcher = (_, args) =>
        {
            opened.AddRange(args);
            return true;
        };
        var cross = CrossPromoManager.Instance;
        var loaded = new CrossLocalItem { loaded = true, url = "https://store.example/marblo", imageUrl = "https://img.example/m.gif", name = "Marblo" };
        var notLoaded = new CrossLocalItem { loaded = false, url = "https://store.example/pondle", imageUrl = "https://img.example/p.gif", name = "Pondle" };

        cross.ReportShowed(loaded);
        // With no title, or one whose image is not loaded, the call returns false before it
        // reaches the launcher.
        Assert.False(cross.OpenStore(null));
        Assert.False(cross.OpenStore(notLoaded));
        Assert.True(cross.OpenStore(loaded));

        Assert.Equal(new[] { "https://store.example/marblo" }, opened);
        // Just these two events: the refused calls are not tracked as clicks, and both events
        // carry an empty JSON object as their data.
        Assert.Equal(new[] { "CrossShowed:{}", "CrossClicked:{}" },
            fx.Scripted.CallsTo("trackEvent").Select(c => c.Arg(0) + ":" + c.Arg(1)));
    }
}
