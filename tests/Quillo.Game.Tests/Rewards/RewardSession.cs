using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Rewards;

/// <summary>
/// A headless game as start-up leaves it (callback receiver, app shell, profile and tables, the economy as the ad
/// listener) over the real content, with a game scene that holds only a "Canvas", so the reward dialogs open over
/// nothing. Rewarded videos are answered by the scripted host as the player wants them: watched, skipped or none ready.
/// </summary>
internal sealed class RewardSession : IDisposable
{
    public const string BareScene = """{ "roots": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ] } ] }""";

    private bool _watched = true;

    public RewardSession(int seed = 1)
    {
        Game = new GameFixture(files: new Dictionary<string, string> { ["Scenes/Quillo_GameScene.json"] = BareScene });
        Game.Runtime.Random.Reseed(seed);
        Game.StartManagers();
        Game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        NkEventDispatcher.Instance.AddEventListener(Constant.UpdateDiamonds, e => DiamondChanges.Add(((DiamondsUpdate)e.data!).delta));
        Game.AnswerVideos(() => _watched);
    }

    public GameFixture Game { get; }
    public ScriptedHost Host => Game.Scripted;
    public PlayerMan Player => PlayerMan.Instance;

    /// <summary>The change of every "UpdateDiamonds" raised since the session began.</summary>
    public List<int> DiamondChanges { get; } = new();

    /// <summary>How the player answers every rewarded video from now on: watched to the end, or closed early.</summary>
    public void Videos(bool watched)
    {
        Host.SetInt("isRewardVideoReady", 1);
        _watched = watched;
    }

    /// <summary>No rewarded video is ready.</summary>
    public void NoVideo() => Host.SetInt("isRewardVideoReady", 0);

    /// <summary>Rewarded videos shown so far.</summary>
    public int VideosShown => Host.CallsTo("showRewardVideoAd").Count;

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunSeconds(float seconds) => Game.RunFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Runs until a video asked for now has been decided (the host answers next frame, the economy 0.5 s after it closes).</summary>
    public void SettleVideo() => RunSeconds(0.7f);

    /// <summary>Keys of the effect sounds playing now (tracks are swept once they end, so read right after the action).</summary>
    public List<string> SoundsNow() => AudioPlayer.Instance.effects.Where(s => s.IsAlive())
        .Select(s => s.Node.GetComponent<AudioData>()!.name.Replace(AudioPlayer.AUDIO_PREFIX, "")).ToList();

    /// <summary>The open dialogs, bottom first.</summary>
    public List<Node> Dialogs => DialogManager.Instance.dialogStack.Where(d => d.IsAlive()).ToList();

    public T? Top<T>() where T : class => Dialogs.Count == 0 ? null : Dialogs[^1].GetComponent<T>();

    /// <summary>Taps a button as a finger would: down and up on the centre of its rect on screen.</summary>
    public void Tap(Node target)
    {
        var rect = target.GetComponent<RectTransform>()!.GetScreenRect();
        var point = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        Game.Touches.Press(point);
        Game.RunFrames(1);
        Game.Touches.Release();
        Game.RunFrames(1);
    }

    /// <summary>Owns every skin of the table.</summary>
    public void OwnAllSkins()
    {
        foreach (var cfg in ConfigMan.Instance.skinConfigs) Player.SetClaimedSkin(cfg.id);
    }

    public void Dispose() => Game.Dispose();
}
