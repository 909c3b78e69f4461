using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.Input;
using Quillo.Engine.Resources;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests;

/// <summary>
/// A headless game over the real content, as a player's session: a scripted host, a data folder of its own, the game
/// clock at a fixed local time, injected touches and fixed frames. Fixture files (a small level, a screen) can be
/// mounted before the content folder. A logged error fails the test unless the test expects it.
/// <see cref="Restart"/> boots a fresh process state on the same data folder, as a relaunch would.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public static readonly DateTime StartTime = new(2024, 3, 10, 9, 30, 0, DateTimeKind.Unspecified);

    private readonly List<string> _expectedErrors = new();
    private readonly List<string> _unexpectedErrors = new();
    private readonly MemoryContentRoot _fixtures = new();
    private readonly bool _ownsDataDir;
    private readonly string? _startScene;
    private readonly bool _onlyFiles;
    private GameHost _host = null!;

    /// <param name="startScene">Scene to boot into; null boots an empty world (managers only).</param>
    /// <param name="files">Fixture files mounted before the content folder (path with extension → text).</param>
    /// <param name="onlyFiles">The real content folder is not mounted, so only the fixture files exist.</param>
    /// <param name="host">The device host; a fresh <see cref="ScriptedHost"/> when null, unless <paramref name="withoutHost"/>.</param>
    public GameFixture(string? startScene = null, IReadOnlyDictionary<string, string>? files = null, bool onlyFiles = false,
        IDeviceHost? host = null, bool withoutHost = false, string? dataDir = null, bool autoplay = false,
        IReadOnlyDictionary<string, byte[]>? images = null, bool debug = false)
    {
        Debug = debug;
        _startScene = startScene;
        _onlyFiles = onlyFiles;
        Autoplay = autoplay;
        if (files != null) foreach (var (path, text) in files) _fixtures.Add(path, text);
        if (images != null) foreach (var (path, bytes) in images) _fixtures.Add(path, bytes);
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("quillo-game-").FullName;
        Log.Written += OnLog;
        Boot(withoutHost ? null : host ?? new ScriptedHost());
    }

    public string DataDir { get; }
    public bool Autoplay { get; }

    /// <summary>Booted as a debug run (<c>--debug</c>): the game view's debug controls are on.</summary>
    public bool Debug { get; }
    public IDeviceHost? Host { get; private set; }
    public ScriptedHost Scripted => (ScriptedHost)Host!;
    public GameHost GameHost => _host;
    public Runtime Runtime => _host.Runtime;
    public ScriptedInput Touches => _host.Touches!;

    /// <summary>The local time the game clock reads; tests move it.</summary>
    public DateTime Now { get; set; } = StartTime;

    /// <summary>Now on the game clock, in its milliseconds.</summary>
    public long NowMillis => Utils.GetTotalMillionSeconds(Now);

    /// <summary>The raw settings file as the disk holds it; "" before the first write.</summary>
    public string SettingsFileText()
    {
        var path = Path.Combine(DataDir, "settings.json");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>Adds a fixture file (before the next load of that path).</summary>
    public void Mount(string path, string text) => _fixtures.Add(path, text);

    /// <summary>Lets error lines containing <paramref name="fragment"/> pass.</summary>
    public void ExpectError(string fragment)
    {
        lock (_expectedErrors) _expectedErrors.Add(fragment);
    }

    public void RunFrames(int count) => _host.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => _host.RunUntil(condition, maxFrames);

    /// <summary>A plugged-in gamepad at rest for a frame, then <paramref name="buttons"/> pressed for one.</summary>
    public void PressPad(GamepadButtons buttons)
    {
        Touches.Pad = GamepadState.Idle;
        RunFrames(1);
        Touches.PressPad(buttons);
        RunFrames(1);
    }

    /// <summary>A sideways drag in window pixels from the centre of the lower half, over a few frames.</summary>
    public void DragSideways(float dxPixels, int steps = 6)
    {
        var w = Runtime.Window.Width;
        var h = Runtime.Window.Height;
        var from = new Vector2(w / 2f, h * 0.75f);
        Touches.Drag(from, from + new Vector2(dxPixels, 0), steps);
    }

    /// <summary>
    /// Sets the managers up as the start-up scene leaves them, without its scenes: the host's callback receiver, the
    /// app shell with this title selected, the profile and tables loaded and the economy listening to the ads.
    /// </summary>
    public void StartManagers()
    {
        var receiver = new Node(NativeCallBack.NodeName);
        receiver.AddComponent<NativeCallBack>();
        Node.DontDestroyOnLoad(receiver);
        AppsMan.Instance.Init();
        AppsMan.Instance.SelectApp(AppName.Quillo);
        LogicMan.Instance.StartGame();
        StoreMan.Instance.Init();
    }

    /// <summary>Every rewarded video the game shows ends in the next frame, watched or closed early as <paramref name="watched"/> says then.</summary>
    public void AnswerVideos(Func<bool> watched) => Scripted.OnCall("showRewardVideoAd", _ =>
    {
        Scripted.Deliver("onShowVideoAdBegin");
        Scripted.Deliver("onVideoAdFinished", watched() ? """{"isSkipped":false}""" : """{"isSkipped":true}""");
        Scripted.Deliver("onShowVideoAdEnd");
    });

    /// <summary>Ends this boot and boots again on the same data folder (a relaunch), with a new host when given.</summary>
    public void Restart(IDeviceHost? host = null)
    {
        _host.Dispose();
        Boot(host ?? (Host is ScriptedHost ? new ScriptedHost() : Host));
    }

    private void Boot(IDeviceHost? host)
    {
        Host = host;
        var options = new GameHostOptions { DataDir = DataDir, Host = host, StartScene = null, Autoplay = Autoplay, Debug = Debug };
        if (_onlyFiles) options.ContentFolder = Path.Combine(DataDir, "no-content");
        options.ExtraContentRoots.Add(_fixtures);
        _host = new GameHost(options);
        _host.Boot();
        Utils.Instance.LocalNow = () => Now;
        if (_startScene != null) Runtime.Scenes.LoadSceneNow(_startScene);
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        lock (_expectedErrors)
        {
            foreach (var fragment in _expectedErrors)
            {
                if (entry.Text.Contains(fragment, StringComparison.Ordinal)) return;
            }
        }
        lock (_unexpectedErrors) _unexpectedErrors.Add(entry.Text);
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.Written -= OnLog;
        if (_ownsDataDir && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        Assert.True(_unexpectedErrors.Count == 0, "unexpected error lines:\n" + string.Join("\n", _unexpectedErrors));
    }
}
