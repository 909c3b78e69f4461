using Newtonsoft.Json.Linq;
using Quillo.Game.Tests.Services;
using StbImageSharp;
using Response = Quillo.Game.Tests.Services.LocalHttpServer.Response;

namespace Quillo.Game.Tests.Window;

/// <summary>The advert in the real window, fed from the sample promotion folder served on loopback.</summary>
[Collection("Window")]
public sealed class AdvertWindowTests
{
    [SkippableFact]
    public void The_window_shows_the_advert_of_a_title_served_on_loopback_beside_the_level_row()
    {
        WindowSkip.UnlessDisplay("xdotool");
        var folder = Path.Combine(RepositoryRoot(), "samples", "promotion", "cross");
        using var host = new PromotionHost();
        // Only the first title, so the picture to look for is known.
        var doc = JObject.Parse(File.ReadAllText(Path.Combine(folder, "quilly_cross.json")));
        var apps = (JArray)doc["apps"]!;
        while (apps.Count > 1) apps.RemoveAt(1);
        var image = new Uri((string)apps[0]["imageUrl"]!).AbsolutePath;
        apps[0]["imageUrl"] = host.Url(image);
        host.Serve(PromotionHost.DocPath, Response.Text(doc.ToString()));
        host.Serve(image, Response.Bytes(File.ReadAllBytes(Path.Combine(folder, Path.GetFileName(image)))));
        var dir = Directory.CreateTempSubdirectory("quillo-advert-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "AppSettings.json"), "{\"promotionHost\": \"" + host.Server.BaseUrl + "\"}");
            // The first start downloads the title and records it once the picture is on disk; the second shows it
            // from the data folder at once.
            using (var first = new WindowedGame(dir, Path.Combine(dir, "shots")))
            {
                first.Until(() => File.Exists(Path.Combine(dir, "settings.json"))
                    && File.ReadAllText(Path.Combine(dir, "settings.json")).Contains((string)apps[0]["name"]!, StringComparison.Ordinal), "the title recorded");
            }
            var shot = Path.Combine(dir, "advert.png");
            var run = GameProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", dir]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.Contains("Cross Prom UI Showed:Marblo", run.StdErr + run.StdOut);

            var picture = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // The tile stands left of the level row, below the back button: 100 x 100 pixels centred at (62, 240).
            int purple = 0, total = 0;
            for (var y = 205; y < 280; y++)
            {
                for (var x = 30; x < 95; x++)
                {
                    var i = (y * picture.Width + x) * 4;
                    int r = picture.Data[i], g = picture.Data[i + 1], b = picture.Data[i + 2];
                    if (r - g > 20 && b - g > 60) purple++;
                    total++;
                }
            }
            Assert.True(purple > total * 2 / 5, $"only {purple} of {total} pixels of the tile show the title's purple card");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quillo.sln"))) return d.FullName;
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }
}
