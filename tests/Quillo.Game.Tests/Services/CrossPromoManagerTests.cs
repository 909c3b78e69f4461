/*
 * Runs CrossPromoManager against a local HTTP server and checks how it turns a promotion document
 * into downloaded GIFs, a saved record and titles to offer. Usually PromotionHost serves a
 * document and its images, Use points a GameFixture at that server, and PrepareAndWait runs the
 * preparation to its end. The test then reads the record, the data folder, the log and the
 * server's list of requests, which is compared in order, so one request too many fails it. Restart
 * begins a new run over the same settings and files, which is how caching and recovery are tested.
 */
using Newtonsoft.Json;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Game.Tests.Framework;
using Response = Quillo.Game.Tests.Services.LocalHttpServer.Response;

namespace Quillo.Game.Tests.Services;

[Collection("Runtime")]
public sealed class CrossPromoManagerTests
{
    private const string DocPath = PromotionHost.DocPath;
    /// <summary>
    /// Two valid 2 x 2 images that differ only in their fill value, so comparing bytes tells which
    /// one was stored.
    /// </summary>
    private static readonly byte[] GifA = TinyGif.Make(2, 2, (TinyGif.Fill(4, 1), 10));
    private static readonly byte[] GifB = TinyGif.Make(2, 2, (TinyGif.Fill(4, 2), 10));

    /// <summary>
    /// Reads the record's text straight from the settings, so a test sees what was saved and not
    /// what the manager holds in memory.
    /// </summary>
    private static string Stored(GameFixture fx) => fx.Runtime.Platform.Settings.GetString(CrossPromoManager.CrossKey);

    /// <summary>
    /// An image is stored in the data folder under the MD5 hash of its address, with no extension.
    /// The address is therefore the cache key, and a changed address means a new file.
    /// </summary>
    private static string FileOf(GameFixture fx, string imageUrl) => Path.Combine(fx.DataDir, Utils.MD5Hash(imageUrl));

    /// <summary>
    /// Joins the names in record order, so one comparison checks both which titles are there and
    /// how they are ordered.
    /// </summary>
    private static string Names(IEnumerable<CrossLocalItem> items) => string.Join(",", items.Select(i => i.name));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_promotion_host_or_without_a_network_the_record_stays_empty_and_closed(bool hostSet)
    {
        using var fx = new GameFixture();
        // The true case uses a port on which nothing listens, so the request fails; the false case
        // sets an empty host, so there is nothing to ask.
        PromotionHost.Use(fx, hostSet ? "http://127.0.0.1:" + LocalHttpServer.ClosedPort() : "");
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.False(cross.GetCrossCfg().open);
        Assert.Empty(cross.GetCrossCfg().items);
        Assert.Null(cross.GetLoadedCrossItem());
        // Nothing is saved at all, not even an empty record.
        Assert.False(fx.Runtime.Platform.Settings.HasKey(CrossPromoManager.CrossKey));
        var lead = hostSet ? "Cross Server Response:" : "Cross Prom off:";
        Assert.Contains(log.Texts(LogLevel.Info), l => l.StartsWith(lead, StringComparison.Ordinal));
    }

    [Fact]
    public void A_document_downloads_each_image_in_turn_and_a_second_run_finds_them_cached_and_saves_nothing()
    {
        using var host = new PromotionHost();
        host.Document(true, 5, ("Marblo", "https://store.example/marblo", "/a.gif"), ("Pondle", "https://store.example/pondle", "/b.gif"));
        host.Serve("/a.gif", Response.Bytes(GifA));
        // Holding this answer back for 50 ms gives overlapping downloads time to show up in
        // MaxConcurrent, which must stay at 1.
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
            // Comparing the whole text pins the names and the order of the stored fields. Renaming
            // a property would change the format that the next run has to read.
            Assert.Equal("{\"open\":true,\"level\":5,\"items\":[" +
                         $"{{\"loaded\":true,\"url\":\"https://store.example/marblo\",\"imageUrl\":\"{host.Url("/a.gif")}\",\"name\":\"Marblo\"}}," +
                         $"{{\"loaded\":true,\"url\":\"https://store.example/pondle\",\"imageUrl\":\"{host.Url("/b.gif")}\",\"name\":\"Pondle\"}}]}}",
                Stored(fx));
            Assert.Equal("Marblo,Pondle", Names(cross.GetLoadedCrossItems()));
            var cross1 = log.Texts(LogLevel.Info).Where(l => l.StartsWith("Cross Prom", StringComparison.Ordinal)).ToArray();
            // The order matters: each image is counted as cached before its download is reported
            // and before the next one starts, so the images are handled strictly one after
            // another.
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
        fx.Restart();
        using (var log = new LogLines())
        {
            var cross = PromotionHost.PrepareAndWait(fx);

            // The second run adds only the fourth request, for the document; both images are found
            // on disk.
            Assert.Equal(new[] { DocPath, "/a.gif", "/b.gif", DocPath }, host.Server.Paths);
            var lines = log.Texts(LogLevel.Info);
            Assert.Contains($"Cross Prom Cached:Marblo,url:{host.Url("/a.gif")}", lines);
            Assert.Contains($"Cross Prom Cached:Pondle,url:{host.Url("/b.gif")}", lines);
            // This log line is taken as the sign of a save. Comparing the stored text alone would
            // not notice the same text being written again.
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
        // From now on the document never arrives, so whatever the manager knows in the second run
        // must come from the saved record.
        host.Serve(DocPath, Response.Hanging);

        fx.Restart();
        var cross = CrossPromoManager.Instance;
        cross.Prepare();
        cross.Prepare();
        fx.RunFrames(2);

        Assert.True(cross.GetCrossCfg().open);
        Assert.Equal(2, cross.GetCrossCfg().level);
        Assert.Equal("Marblo", cross.GetLoadedCrossItem()?.name);
        // A second Prepare that did its work again would leave two requests pending.
        Assert.Equal(1, HttpManager.Instance.PendingCount);
    }

    [Fact]
    public void A_new_image_address_replaces_the_entry_of_its_title_and_its_old_image_is_deleted()
    {
        using var host = new PromotionHost();
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a.gif"), ("Pondle", "https://store.example/pondle", "/b.gif"));
        host.Serve("/a.gif", Response.Bytes(GifA));
        host.Serve("/b.gif", Response.Bytes(GifB));
        host.Serve("/a2.gif", Response.Bytes(GifB));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        PromotionHost.PrepareAndWait(fx);

        // The new document gives one title a new image address and leaves the other title out.
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a2.gif"));
        fx.Restart();
        var cross = PromotionHost.PrepareAndWait(fx);

        var items = cross.GetCrossCfg().items;
        // The old entry is removed and the new one added at the end, hence the changed order. A
        // title missing from the document keeps its entry and its image.
        Assert.Equal("Pondle,Marblo", Names(items));
        Assert.Equal(host.Url("/a2.gif"), items[1].imageUrl);
        Assert.False(File.Exists(FileOf(fx, host.Url("/a.gif"))));
        Assert.True(File.Exists(FileOf(fx, host.Url("/b.gif"))));
        Assert.Equal(GifB, File.ReadAllBytes(FileOf(fx, host.Url("/a2.gif"))));
        Assert.Contains(host.Url("/a2.gif"), Stored(fx));
        Assert.DoesNotContain(host.Url("/a.gif"), Stored(fx));
    }

    /// <summary>
    /// What an earlier run might have left: one loaded title and level 4. Tests put it into the
    /// settings before Prepare and then check that it survives or which image it protects.
    /// </summary>
    private const string SavedRecord =
        "{\"open\":true,\"level\":4,\"items\":[{\"loaded\":true,\"url\":\"https://store.example/m\",\"imageUrl\":\"https://img.example/m.gif\",\"name\":\"Marblo\"}]}";

    /// <summary>
    /// Each row holds a document and the start of the reason expected in the warning. After five
    /// rows written by hand, every field is combined with each JSON kind it does not allow: five
    /// for "open", five for "level" and four for "apps", so 19 rows in all.
    /// </summary>
    public static IEnumerable<object[]> MistypedDocuments()
    {
        // The last two rows are numbers and still refused: 5.5 has a fraction, and 3000000000 is
        // above the largest int, 2147483647.
        var rows = new List<object[]>
        {
            new object[] { "{\"open\":\"yes\"}", "\"open\" is a JSON string" },
            new object[] { "{\"open\":true,\"level\":\"5\"}", "\"level\" is a JSON string" },
            new object[] { "{\"open\":true,\"apps\":{}}", "\"apps\" is a JSON object" },
            new object[] { "{\"open\":true,\"level\":5.5}", "\"level\" is a JSON number where a whole number belongs" },
            new object[] { "{\"open\":true,\"level\":3000000000}", "\"level\" is a JSON number where a whole number belongs" },
        };
        var wrong = new Dictionary<string, string> { ["string"] = "\"x\"", ["number"] = "1", ["boolean"] = "true", ["object"] = "{}", ["array"] = "[]", ["null"] = "null" };
        // Only "apps" may be null; the other two fields must hold a value of their own kind.
        var fields = new (string Name, string Good, string[] Allowed)[]
        {
            ("open", "true", new[] { "boolean" }),
            ("level", "0", new[] { "number" }),
            ("apps", "[]", new[] { "array", "null" }),
        };
        foreach (var (name, _, allowed) in fields)
        {
            foreach (var (kind, value) in wrong)
            {
                if (allowed.Contains(kind)) continue;
                // The other two fields keep good values, so only one can be blamed. For "level"
                // and the kind string this builds {"open":true,"level":"x","apps":[]}.
                var members = fields.Select(f => $"\"{f.Name}\":{(f.Name == name ? value : f.Good)}");
                rows.Add(new object[] { "{" + string.Join(",", members) + "}", $"\"{name}\" is a JSON {kind} where" });
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(MistypedDocuments))]
    public void A_document_with_a_field_of_the_wrong_type_is_ignored_whole_and_the_record_stays(string document, string named)
    {
        using var host = new PromotionHost();
        host.Serve(DocPath, Response.Text(document));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        // The record has to be in place before Prepare, which loads it.
        fx.Runtime.Platform.Settings.SetString(CrossPromoManager.CrossKey, SavedRecord);
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.Equal(SavedRecord, Stored(fx));
        Assert.Equal((true, 4), (cross.GetCrossCfg().open, cross.GetCrossCfg().level));
        // No image is requested, since a document with one bad field is dropped as a whole.
        Assert.Equal(new[] { DocPath }, host.Server.Paths);
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.StartsWith("Cross Prom document ignored: " + named, warning);
        Assert.EndsWith("; the saved record stays as it is", warning);
    }

    [Theory]
    [InlineData("name", "7")]
    [InlineData("google", "true")]
    [InlineData("ios", "{}")]
    [InlineData("imageUrl", "[\"/a.gif\"]")]
    [InlineData("weight", "\"heavy\"")]
    [InlineData("weight", "null")]
    public void A_title_with_a_field_of_the_wrong_type_is_skipped_naming_it_and_the_next_still_downloads(string field, string value)
    {
        using var host = new PromotionHost();
        // A title with a valid value in each field. Spoiling a single field leaves just one
        // possible reason for skipping it.
        var broken = new Dictionary<string, string>
        {
            ["name"] = "\"Broken\"",
            ["google"] = "\"https://store.example/broken\"",
            ["ios"] = "\"\"",
            ["imageUrl"] = $"\"{host.Url("/broken.gif")}\"",
            ["weight"] = "1",
        };
        broken[field] = value;
        var title = "{" + string.Join(",", broken.Select(kv => $"\"{kv.Key}\":{kv.Value}")) + "}";
        // This title has neither "ios" nor "weight" and is accepted, so a field may be missing,
        // although a "weight" of null is refused.
        var good = $"{{\"name\":\"Good\",\"google\":\"https://store.example/good\",\"imageUrl\":\"{host.Url("/good.gif")}\"}}";
        host.Serve(DocPath, Response.Text($"{{\"open\":true,\"level\":0,\"apps\":[{title},{good}]}}"));
        // The broken title's image is available too, so its absence from the requests shows that
        // the manager did not ask for it.
        host.Serve("/broken.gif", Response.Bytes(GifB));
        host.Serve("/good.gif", Response.Bytes(GifA));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.Equal(new[] { DocPath, "/good.gif" }, host.Server.Paths);
        Assert.Equal("Good", Names(cross.GetCrossCfg().items));
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains($": \"{field}\" is a JSON ", warning);
    }

    [Fact]
    public void Of_two_titles_with_one_store_link_the_later_is_kept()
    {
        using var host = new PromotionHost();
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a.gif"), ("Marblo 2", "https://store.example/marblo", "/b.gif"));
        host.Serve("/a.gif", Response.Bytes(GifA));
        host.Serve("/b.gif", Response.Bytes(GifB));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);

        var cross = PromotionHost.PrepareAndWait(fx);

        // The store link identifies a title, so the second one takes the place of the first
        // instead of standing beside it.
        var item = Assert.Single(cross.GetCrossCfg().items);
        Assert.Equal(("Marblo 2", host.Url("/b.gif")), (item.name, item.imageUrl));
        // The first image was stored before its title was replaced, and it must be deleted along
        // with the entry.
        Assert.False(File.Exists(FileOf(fx, host.Url("/a.gif"))));
        Assert.Equal(GifB, File.ReadAllBytes(FileOf(fx, host.Url("/b.gif"))));
    }

    /// <summary>
    /// The setting is a JSON string whose content is itself JSON. Even the bare object is therefore
    /// of the wrong type, although it looks like a record.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("7")]
    [InlineData("true")]
    [InlineData("{\"open\":true}")]
    [InlineData("null")]
    public void A_saved_record_of_the_wrong_json_type_is_kept_aside_and_the_run_starts_from_an_empty_one(string value)
    {
        using var host = new PromotionHost();
        host.Document(true, 2, ("Marblo", "https://store.example/marblo", "/a.gif"));
        host.Serve("/a.gif", Response.Bytes(GifA));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        // SetJson stores the value as it stands, where SetString would wrap it in a string and
        // make the type right.
        fx.Runtime.Platform.Settings.SetJson(CrossPromoManager.CrossKey, value);
        fx.ExpectError("stored CrossNewKey unreadable (a JSON ");
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.Single(log.Texts(LogLevel.Error));
        // The old value moves to a key of its own, because the new record is then saved under the
        // usual one.
        Assert.Equal(value, fx.Runtime.Platform.Settings.GetJson(CrossPromoManager.CrossKey + ".unreadable"));
        Assert.Equal("Marblo", Names(cross.GetCrossCfg().items));
        Assert.StartsWith("{\"open\":true,\"level\":2,", Stored(fx));
    }

    [Fact]
    public void Over_five_starts_of_twenty_new_images_each_the_folder_holds_only_the_record_s_images()
    {
        // Five starts with twenty images and one document each need 5 * 21 = 105 requests, which
        // is exactly the limit given to the server.
        const int titles = 20;
        // The images are as large as HttpManager.MaxBytes, or at most two bytes smaller, so a
        // leftover one weighs heavily in the folder's total size.
        var image = Padded(GifA, HttpManager.MaxBytes);
        using var host = new PromotionHost(maxRequests: 5 * (titles + 1), lifetimeSeconds: 120);
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        for (var start = 0; start < 5; start++)
        {
            // Names and store links are the same at each start, but the image addresses contain
            // the start's number, so all twenty images are replaced each time.
            var apps = Enumerable.Range(0, titles).Select(i => ($"Title {i}", $"https://store.example/t{i}", $"/s{start}/t{i}.gif")).ToArray();
            foreach (var (_, _, path) in apps) host.Serve(path, Response.Bytes(image));
            host.Document(true, 0, apps);
            if (start > 0) fx.Restart();

            var cross = PromotionHost.PrepareAndWait(fx);

            var record = cross.GetCrossCfg().items;
            Assert.Equal(titles, record.Count);
            // An MD5 hash in hexadecimal has 32 characters, which tells stored images from the
            // other files in the folder.
            var images = Directory.GetFiles(fx.DataDir).Where(f => Path.GetFileName(f).Length == 32).ToArray();
            Assert.Equal(record.Select(i => i.GetGifPath()).Order(), images.Order());
            var files = Directory.GetFiles(fx.DataDir, "*", SearchOption.AllDirectories).Select(f => new FileInfo(f).Length).ToArray();
            // Apart from the twenty images, the folder may hold at most 64 KiB. The cast makes the
            // product a long, so it cannot overflow an int.
            Assert.InRange(files.Sum() - (long)titles * image.Length, 0, 64 * 1024);
        }
    }

    // The GIF with a comment block after its colour table that brings it to size bytes.
    private static byte[] Padded(byte[] gif, int size)
    {
        // A GIF starts with a 6-byte signature and a 7-byte screen descriptor; the 12 bytes after
        // them are a table of four colours of three bytes each. The comment must go exactly here,
        // between two blocks.
        const int afterPalette = 13 + 12;
        var comment = new List<byte> { 0x21, 0xFE };
        // Three bytes go to the comment's frame: the two that open it and the zero that closes it.
        var room = size - gif.Length - 3;
        while (room > 0)
        {
            // Each sub-block is a length byte and up to 255 bytes of data. With 300 bytes of room
            // the first takes 255 + 1 and leaves 44, and the second takes 43 + 1 and leaves none.
            // A single byte of room holds no data, so the loop stops there and the file ends up
            // one byte short.
            var n = Math.Min(255, room - 1);
            if (n <= 0) break;
            comment.Add((byte)n);
            comment.AddRange(new byte[n]);
            room -= n + 1;
        }
        // A sub-block of length zero ends the comment; without it a decoder would read the image
        // data as more comment.
        comment.Add(0);
        var padded = gif.Take(afterPalette).Concat(comment).Concat(gif.Skip(afterPalette)).ToArray();
        Assert.InRange(padded.Length, size - 2, size);
        return padded;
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

        host.Document(false, 0);
        fx.Restart();
        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.False(cross.GetCrossCfg().open);
        // A closed document changes only the switch: level 3 stays although the document says 0,
        // and the title stays loaded.
        Assert.StartsWith("{\"open\":false,\"level\":3,\"items\":[{\"loaded\":true", Stored(fx));
        Assert.Equal("Marblo", Names(cross.GetLoadedCrossItems()));
    }

    [Fact]
    public void A_changed_switch_or_level_is_saved_even_when_every_image_is_cached()
    {
        using var host = new PromotionHost();
        // The documents in this test name no titles, so only the switch or the level can give a
        // reason to save.
        host.Document(false, 0);
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        PromotionHost.PrepareAndWait(fx);
        Assert.StartsWith("{\"open\":false,\"level\":0", Stored(fx));

        host.Document(true, 7);
        fx.Restart();
        PromotionHost.PrepareAndWait(fx);
        Assert.StartsWith("{\"open\":true,\"level\":7", Stored(fx));

        // The same document once more: nothing differs from the record, so this run must not save.
        fx.Restart();
        using var log = new LogLines();
        PromotionHost.PrepareAndWait(fx);
        Assert.DoesNotContain(log.Texts(LogLevel.Info), l => l.StartsWith("Cross Prom Cached Count:", StringComparison.Ordinal));
    }

    [Fact]
    public void Images_that_fail_or_are_not_gifs_or_not_web_addresses_are_skipped_and_the_next_title_still_downloads()
    {
        using var host = new PromotionHost();
        // The document is built by hand because two of its addresses do not point to the test
        // server.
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

        // The file and ftp addresses are refused before any request. The missing image and the
        // page are requested, and they fail on the answer and on the content.
        Assert.Equal(new[] { DocPath, "/missing.gif", "/page.html", "/good.gif" }, host.Server.Paths);
        Assert.Equal("Good", Names(cross.GetCrossCfg().items));
        Assert.False(File.Exists(FileOf(fx, host.Url("/missing.gif"))));
        Assert.False(File.Exists(FileOf(fx, host.Url("/page.html"))));
        // Downloads are written under a ".part" name first, and failed ones must not leave such a
        // file behind.
        Assert.Empty(Directory.GetFiles(fx.DataDir, "*.part"));
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom not a GIF:Page", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped Local:", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped Ftp:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two are one pixel over the side limit. The third keeps to it, but each 1024 x 1024
    /// frame takes 4 MiB when decoded, so nine make 36 MiB. The images drawn on these screens are a
    /// single pixel, which keeps the files small: it is the decoded size that is refused.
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
        // Eight such frames make exactly 32 MiB and are accepted, so the limit itself is still
        // allowed.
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
        // The decoder must refuse the same bytes for the same reason. If the two checks drifted
        // apart, an image could be stored that can never be shown.
        Assert.Null(GifAnimation.Decode("huge", gif, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_body_cut_off_halfway_leaves_no_file_and_the_next_start_fetches_it_whole()
    {
        var gif = TinyGif.Make(8, 8, (TinyGif.Fill(64, 1), 10), (TinyGif.Fill(64, 2), 10));
        using var host = new PromotionHost();
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a.gif"));
        // The server announces the whole image but breaks off after half of it.
        host.Serve("/a.gif", Response.Cut(gif, gif.Length / 2));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);

        var cross = PromotionHost.PrepareAndWait(fx);
        // Apart from JSON files the folder is empty, so neither a partial file nor a finished one
        // was kept.
        Assert.DoesNotContain(Directory.GetFiles(fx.DataDir), f => !f.EndsWith(".json", StringComparison.Ordinal));
        Assert.Empty(cross.GetCrossCfg().items);

        host.Serve("/a.gif", Response.Bytes(gif));
        // Nothing was recorded for the title, so the next start treats its image as new and
        // downloads it.
        fx.Restart();
        cross = PromotionHost.PrepareAndWait(fx);
        Assert.Equal(gif, File.ReadAllBytes(FileOf(fx, host.Url("/a.gif"))));
        Assert.Equal("Marblo", Names(cross.GetLoadedCrossItems()));
    }

    [Fact]
    public void Prepare_sweeps_away_image_parts_and_images_the_record_does_not_name_and_nothing_else()
    {
        using var fx = new GameFixture();
        // With no host set nothing is downloaded, so the sweep must also happen when the feature
        // is off.
        PromotionHost.Use(fx, "");
        fx.Runtime.Platform.Settings.SetString(CrossPromoManager.CrossKey, SavedRecord);
        // The record names this image, so it stays. The next two have the form of stored images
        // but no entry, and must go. The rest do not match that form: "notes" is no hash, two
        // names are in upper case and one has an extension.
        var own = FileOf(fx, "https://img.example/m.gif");
        var stale = own + ".part";
        var unnamed = FileOf(fx, "https://img.example/gone.gif");
        var foreign = Path.Combine(fx.DataDir, "notes.part");
        var upper = Path.Combine(fx.DataDir, Utils.MD5Hash("x").ToUpperInvariant());
        var upperPart = upper + ".part";
        var withExtension = FileOf(fx, "https://img.example/y.gif") + ".gif";
        foreach (var f in new[] { own, stale, unnamed, foreign, upper, upperPart, withExtension }) File.WriteAllText(f, "bytes");

        PromotionHost.PrepareAndWait(fx);

        Assert.Equal(new[] { own, foreign, upper, upperPart, withExtension }.Order(), Directory.GetFiles(fx.DataDir).Where(f => !f.EndsWith(".json", StringComparison.Ordinal)).Order());
    }

    [Fact]
    public void A_cached_image_that_does_not_decode_is_deleted_and_fetched_again_at_the_next_start()
    {
        var gif = TinyGif.Make(2, 2, (TinyGif.Fill(4, 1), 10));
        using var host = new PromotionHost();
        host.Document(true, 0, ("Marblo", "https://store.example/marblo", "/a.gif"));
        host.Serve("/a.gif", Response.Bytes(gif));
        using var fx = new GameFixture();
        fx.ExpectError("Cross Prom UI Error:");
        PromotionHost.Use(fx, host.Server.BaseUrl);
        var path = FileOf(fx, host.Url("/a.gif"));
        PromotionHost.PrepareAndWait(fx);
        // The signature and size are valid, so the start accepts the file as cached; only decoding
        // the rest fails.
        File.WriteAllBytes(path, "GIF89a\u0002\u0000\u0002\u0000garbage"u8.ToArray());

        fx.Restart();
        var cross = PromotionHost.PrepareAndWait(fx);
        var item = cross.GetLoadedCrossItem()!;
        using (var log = new LogLines())
        {
            // The failed decode deletes the file. It does not download in the same run, but the
            // next start finds the image missing and fetches it.
            Assert.Null(cross.LoadGif(item));
            Assert.Contains("fetched again at the next start", Assert.Single(log.Texts(LogLevel.Error)));
        }
        Assert.False(File.Exists(path));

        fx.Restart();
        cross = PromotionHost.PrepareAndWait(fx);
        // The first run fetches document and image, the second only the document, and the third
        // both again.
        Assert.Equal(new[] { DocPath, "/a.gif", DocPath, DocPath, "/a.gif" }, host.Server.Paths);
        Assert.Equal(gif, File.ReadAllBytes(path));
        Assert.NotNull(cross.LoadGif(cross.GetLoadedCrossItem()!));
    }

    [Fact]
    public void A_hostile_document_is_taken_title_by_title_skipping_the_bad_ones_and_never_fetching_without_bound()
    {
        using var host = new PromotionHost(maxRequests: 40);
        // After one good title come an empty one, a list for an address, a bare number, a repeated
        // image, a repeated store link and a link that is no web address. Titles without a usable
        // name are logged by their index from zero, so the number 7 is "title 3".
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
        // Ten thousand empty titles make the list far longer than the manager is willing to read.
        apps.AddRange(Enumerable.Range(0, 10_000).Select(i => (object)new { }));
        host.Serve(DocPath, Response.Text(JsonConvert.SerializeObject(new { open = true, level = 0, apps })));
        host.Serve("/good.gif", Response.Bytes(GifA));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        using var log = new LogLines();

        var cross = PromotionHost.PrepareAndWait(fx);

        // The later title of a store link is fetched too, to replace the earlier one; its image is missing here.
        Assert.Equal(new[] { DocPath, "/good.gif", "/other.gif" }, host.Server.Paths);
        Assert.Equal("Good", Names(cross.GetCrossCfg().items));
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped SameImage: an earlier title has the same image", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped AppStore: the store link", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped Typed: \"imageUrl\" is a JSON array where a text belongs", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Cross Prom skipped title 3: not a title record", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("only the first 20 are looked at", StringComparison.Ordinal));
        // Of the first 20 titles 18 are skipped, five from the list above and 13 empty ones, and
        // the note about the limit makes 19 warnings. The upper bound shows that the thousands
        // beyond the limit are not logged one by one.
        Assert.InRange(warnings.Count, 19, 24);
    }

    /// <summary>
    /// A wrong scheme, an address without a scheme, and a plain word.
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

        // No frame has run since Prepare, so the setting is judged within the call and no request
        // is queued.
        Assert.Equal(0, HttpManager.Instance.PendingCount);
        Assert.Contains(log.Texts(LogLevel.Warning), w => w.StartsWith("Cross Prom off: promotionHost is not an absolute http or https address", StringComparison.Ordinal));
        Assert.False(CrossPromoManager.Instance.GetCrossCfg().open);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_failed_or_unreadable_document_leaves_the_saved_record_as_it_was(string answer)
    {
        using var host = new PromotionHost();
        // For "missing" nothing is served and the request fails. The other two answers arrive but
        // hold no JSON object.
        if (answer != "missing") host.Serve(DocPath, Response.Text(answer));
        using var fx = new GameFixture();
        PromotionHost.Use(fx, host.Server.BaseUrl);
        const string saved = "{\"open\":true,\"level\":4,\"items\":[{\"loaded\":true,\"url\":\"https://store.example/m\",\"imageUrl\":\"https://img.example/m.gif\",\"name\":\"Marblo\"}]}";
        fx.Runtime.Platform.Settings.SetString(CrossPromoManager.CrossKey, saved);

        var cross = PromotionHost.PrepareAndWait(fx);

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
        // The text breaks off in the middle of a word, as a half-written record would.
        fx.Runtime.Platform.Settings.SetString(CrossPromoManager.CrossKey, "{\"open\": tru");

        var cross = PromotionHost.PrepareAndWait(fx);

        Assert.False(cross.GetCrossCfg().open);
        Assert.Empty(cross.GetCrossCfg().items);
        // The damaged text is kept unchanged under its own key, so it can still be looked at.
        Assert.Equal("{\"open\": tru", fx.Runtime.Platform.Settings.GetString(CrossPromoManager.CrossKey + ".unreadable"));
    }

    [Fact]
    public void Only_loaded_titles_are_offered_each_about_as_often()
    {
        using var fx = new GameFixture();
        // Without a host no document can change the record, so the draws depend only on what is
        // stored here.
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
        // With two loaded titles about 100 of the 200 draws fall on each. The standard deviation
        // is about 7, so fair draws practically never leave the range of 60 to 140.
        Assert.InRange(draws.Count(n => n == "Marblo"), 60, 140);
    }

    [Fact]
    public void A_title_gif_decodes_once_and_a_missing_or_broken_file_reports_the_ui_error()
    {
        using var fx = new GameFixture();
        fx.ExpectError("Cross Prom UI Error:");
        var cross = CrossPromoManager.Instance;
        var good = new CrossLocalItem { loaded = true, url = "https://store.example/m", imageUrl = "https://img.example/m.gif", name = "Marblo" };
        var missing = new CrossLocalItem { loaded = true, url = "https://store.example/g", imageUrl = "https://img.example/gone.gif", name = "Gone" };
        var broken = new CrossLocalItem { loaded = true, url = "https://store.example/b", imageUrl = "https://img.example/b.gif", name = "Broken" };
        // The files are written straight to where the manager looks for them, so the test needs
        // neither a server nor Prepare.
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
        // The missing file was loaded first, so the second error belongs to the broken one.
        Assert.Contains("Broken is not a GIF", errors[1]);
    }

    [Fact]
    public void A_tap_opens_the_store_page_of_a_loaded_title_only_and_showing_one_is_reported()
    {
        using var fx = new GameFixture();
        var opened = new List<string>();
        // Stands in for the system's launcher: it records the addresses and reports success, so no
        // browser opens.
        fx.Runtime.Platform.Urls.Launcher = (_, args) =>
        {
            opened.AddRange(args);
            return true;
        };
        var cross = CrossPromoManager.Instance;
        var loaded = new CrossLocalItem { loaded = true, url = "https://store.example/marblo", imageUrl = "https://img.example/m.gif", name = "Marblo" };
        var notLoaded = new CrossLocalItem { loaded = false, url = "https://store.example/pondle", imageUrl = "https://img.example/p.gif", name = "Pondle" };

        cross.ReportShowed(loaded);
        // No title and a title that is not loaded are both turned down with false, and nothing is
        // opened.
        Assert.False(cross.OpenStore(null));
        Assert.False(cross.OpenStore(notLoaded));
        Assert.True(cross.OpenStore(loaded));

        Assert.Equal(new[] { "https://store.example/marblo" }, opened);
        // Three calls to OpenStore leave a single click event, so taps that were turned down are
        // not reported.
        Assert.Equal(new[] { "CrossShowed:{}", "CrossClicked:{}" },
            fx.Scripted.CallsTo("trackEvent").Select(c => c.Arg(0) + ":" + c.Arg(1)));
    }
}
