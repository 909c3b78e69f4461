using Newtonsoft.Json;
using Quillo.Framework;
using Response = Quillo.Game.Tests.Services.LocalHttpServer.Response;

namespace Quillo.Game.Tests.Services;

/// <summary>A promotion host on loopback whose document and images a test can change between runs.</summary>
public sealed class PromotionHost : IDisposable
{
    public const string DocPath = "/cross/quilly_cross.json";

    public readonly Dictionary<string, Response> Routes = new();
    public readonly LocalHttpServer Server;

    public PromotionHost(int maxRequests = 20, int lifetimeSeconds = 20) => Server = new LocalHttpServer(r =>
    {
        lock (Routes) return Routes.TryGetValue(r.Path, out var answer) ? answer : Response.NotFound();
    }, maxRequests, lifetimeSeconds);

    public string Url(string path) => Server.Url(path);

    public void Document(bool open, int level, params (string Name, string Store, string ImagePath)[] apps)
    {
        var doc = new
        {
            open,
            level,
            apps = apps.Select(a => new { name = a.Name, google = a.Store, ios = "", imageUrl = Url(a.ImagePath), weight = 1 }),
        };
        lock (Routes) Routes[DocPath] = Response.Text(JsonConvert.SerializeObject(doc));
    }

    public void Serve(string path, Response response)
    {
        lock (Routes) Routes[path] = response;
    }

    public void Dispose() => Server.Dispose();

    /// <summary>Points the game's promotion host at <paramref name="host"/> through the data folder's app settings.</summary>
    public static void Use(GameFixture fx, string host)
    {
        File.WriteAllText(Path.Combine(fx.DataDir, "AppSettings.json"), JsonConvert.SerializeObject(new { promotionHost = host }));
        fx.Runtime.Platform.AppSettings.Reload();
    }

    /// <summary>Prepares cross-promotion and runs frames until every download it started has been answered.</summary>
    public static CrossPromoManager PrepareAndWait(GameFixture fx)
    {
        var cross = CrossPromoManager.Instance;
        cross.Prepare();
        Assert.True(fx.PumpUntil(() => HttpManager.Instance.PendingCount == 0));
        return cross;
    }
}
