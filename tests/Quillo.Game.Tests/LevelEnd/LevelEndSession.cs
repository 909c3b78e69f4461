using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.LevelEnd;

/// <summary>
/// A headless game set up as start-up leaves it (callback receiver, app shell, profile and tables, economy as the
/// ad listener), with a bare game scene that holds only a "Canvas", so dialogs open over nothing and a reload of the
/// game scene is cheap. The game clock is the fixture's and moves with <see cref="Advance"/>.
/// </summary>
internal sealed class LevelEndSession : IDisposable
{
    public const string BareScene = """{ "roots": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ] } ] }""";

    public LevelEndSession(IDeviceHost? host = null, string? dataDir = null)
    {
        var mounted = new Dictionary<string, string> { ["Scenes/Quillo_GameScene.json"] = BareScene };
        Game = new GameFixture(files: mounted, host: host, dataDir: dataDir);
        Game.StartManagers();
        Game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
    }

    public GameFixture Game { get; }
    public ScriptedHost Host => Game.Scripted;
    public AdsManager Ads => AdsManager.Instance;
    public Node Canvas => Game.Runtime.World.Find(DialogManager.CanvasName)!;

    /// <summary>The game clock in milliseconds.</summary>
    public long Now => Utils.GetCurrentTime();

    /// <summary>Moves the game clock on without running frames.</summary>
    public void Advance(long millis) => Game.Now = Game.Now.AddMilliseconds(millis);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunSeconds(float seconds) => Game.RunFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Each rewarded video the game shows is answered by the host with begin, finished and end, in the next frame.</summary>
    public void VideosEnd(bool skipped) => Game.AnswerVideos(() => !skipped);

    /// <summary>Each interstitial the game shows starts in the next frame; <see cref="FinishInterstitial"/> ends it.</summary>
    public void FinishInterstitial() => Host.Deliver("onInterstitialAdFinished", """{"channelName":"test"}""");

    /// <summary>Events sent to the host's analytics under <paramref name="name"/>, as (sent name, parameters) pairs.</summary>
    public List<(string Name, string Params)> Tracked(string name) => Host.CallsTo("trackEvent")
        .Where(c => c.Arg(0) == name || c.Arg(0) == AppConstant.ScenePrefix + name)
        .Select(c => (c.Arg(0)!, c.Arg(1)!)).ToList();

    /// <summary>Names of the effect tracks now in the audio player's list, oldest first.</summary>
    public List<string> EffectNames() => AudioPlayer.Instance.effects
        .Where(s => s.IsAlive()).Select(s => s.Node.GetComponent<AudioData>()!.name).ToList();

    public void Dispose() => Game.Dispose();
}
