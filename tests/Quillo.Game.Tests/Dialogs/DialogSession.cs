using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Dialogs;

/// <summary>
/// A headless game as start-up leaves it (callback receiver, app shell, profile and tables, the economy as the ad
/// listener) over the real content. It starts in a scene that holds only a "Canvas" (or the scene given), so a
/// dialog opens over nothing; buttons are pressed by touches on their screen rects, as a finger would.
/// </summary>
internal sealed class DialogSession : IDisposable
{
    public const string BareSceneName = "Dialogs_Bare";
    public const string BareScene = """{ "roots": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ] } ] }""";

    private bool _watched = true;

    public DialogSession(string? scene = null, IReadOnlyDictionary<string, string>? files = null, Action<ScriptedHost>? setUp = null, bool debug = false)
    {
        var mounted = new Dictionary<string, string>(files ?? new Dictionary<string, string>())
        {
            ["Scenes/" + BareSceneName + ".json"] = BareScene,
        };
        var host = new ScriptedHost();
        setUp?.Invoke(host);
        Game = new GameFixture(files: mounted, host: host, debug: debug);
        StartUp(scene ?? BareSceneName);
    }

    /// <summary>Ends this boot and starts the game again on the same data folder, with a fresh host, in the bare scene.</summary>
    public void Relaunch()
    {
        Game.Restart();
        StartUp(BareSceneName);
    }

    private void StartUp(string scene)
    {
        Game.StartManagers();
        Game.Runtime.Scenes.LoadSceneNow(scene);
        Game.AnswerVideos(() => _watched);
    }

    public GameFixture Game { get; }
    public ScriptedHost Host => Game.Scripted;
    public Runtime Runtime => Game.Runtime;
    public PlayerMan Player => PlayerMan.Instance;

    /// <summary>The open dialogs, bottom first.</summary>
    public List<Node> Dialogs => DialogManager.Instance.dialogStack.Where(d => d.IsAlive()).ToList();

    /// <summary>Every rewarded video from now on is ready and answered watched to the end, or closed early.</summary>
    public void Videos(bool watched)
    {
        Host.SetInt("isRewardVideoReady", 1);
        _watched = watched;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunSeconds(float seconds) => Game.RunFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Runs until a video asked for now has been decided (the host answers next frame, the economy 0.5 s after it closes).</summary>
    public void SettleVideo() => RunSeconds(0.7f);

    /// <summary>Keys of the effect sounds in the player's list now (read right after the action, before they end).</summary>
    public List<string> SoundsNow() => AudioPlayer.Instance.effects.Where(s => s.IsAlive())
        .Select(s => s.Node.GetComponent<AudioData>()!.name.Replace(AudioPlayer.AUDIO_PREFIX, "")).ToList();

    /// <summary>The node at <paramref name="path"/> under the dialog (or screen) root.</summary>
    public static Node At(Component root, string path) =>
        root.Node.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Node.Name}");

    /// <summary>Taps the widget at <paramref name="path"/> under <paramref name="root"/>.</summary>
    public void Tap(Component root, string path) => Tap(At(root, path));

    /// <summary>
    /// Taps a widget as a finger would: down and up on the centre of its rect on screen, one frame each. A dialog still
    /// popping in is let finish first, so the finger lands where the button comes to rest.
    /// </summary>
    public void Tap(Node target)
    {
        Game.RunUntil(() => MathF.Abs(target.LossyScale.X - 1f) < 1e-4f, 30);
        var rect = target.GetComponent<RectTransform>()!.GetScreenRect();
        var point = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        Game.Touches.Press(point);
        Game.RunFrames(1);
        Game.Touches.Release();
        Game.RunFrames(1);
    }

    /// <summary>Host calls of <paramref name="method"/>, each as its arguments in text.</summary>
    public List<string?[]> CallsTo(string method) =>
        Host.CallsTo(method).Select(c => Enumerable.Range(0, c.Args.Count).Select(c.Arg).ToArray()).ToList();

    public void Dispose() => Game.Dispose();
}
