using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.Resources;
using Quillo.Framework;

namespace Quillo.Game.Tests.Progression;

/// <summary>
/// A booted headless game over the real content (or over fixture tables only) with a scripted host, a data
/// folder of its own and the game clock at a fixed local time. Logged errors fail the test unless expected.
/// <see cref="Restart"/> boots a fresh process state on the same data folder, as a relaunch would.
/// </summary>
public sealed class ProgressionFixture : IDisposable
{
    public static readonly DateTime StartTime = new(2024, 3, 10, 9, 30, 0, DateTimeKind.Unspecified);

    private readonly List<string> _expectedErrors = new();
    private readonly List<string> _unexpectedErrors = new();
    private readonly bool _ownsDataDir;
    private GameHost _host = null!;

    /// <param name="tables">Fixture files mounted before the content folder (path with extension → text).</param>
    /// <param name="onlyTables">When true the real content folder is not mounted, so only the fixture files exist.</param>
    /// <param name="images">Binary fixture files (sprite PNGs), mounted like the tables.</param>
    public ProgressionFixture(IReadOnlyDictionary<string, string>? tables = null, bool onlyTables = false,
        IDeviceHost? host = null, string? dataDir = null, IReadOnlyDictionary<string, byte[]>? images = null)
    {
        Tables = tables;
        Images = images;
        OnlyTables = onlyTables;
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("quillo-progression-").FullName;
        Log.Written += OnLog;
        Boot(host ?? new ScriptedHost());
    }

    public IReadOnlyDictionary<string, string>? Tables { get; }
    public IReadOnlyDictionary<string, byte[]>? Images { get; }
    public bool OnlyTables { get; }
    public string DataDir { get; }
    public IDeviceHost Host { get; private set; } = null!;
    public ScriptedHost Scripted => (ScriptedHost)Host;
    public Runtime Runtime => _host.Runtime;

    /// <summary>The local time the game clock reads; tests move it.</summary>
    public DateTime Now { get; set; } = StartTime;

    /// <summary>Now on the game clock, in its milliseconds.</summary>
    public long NowMillis => Utils.GetTotalMillionSeconds(Now);

    /// <summary>Lets one error line containing <paramref name="fragment"/> (or more) pass.</summary>
    public void ExpectError(string fragment) => _expectedErrors.Add(fragment);

    /// <summary>The raw settings file as the disk holds it; "" before the first write.</summary>
    public string SettingsFileText()
    {
        var path = Path.Combine(DataDir, "settings.json");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    public void RunFrames(int count) => _host.RunFrames(count);

    /// <summary>Ends this boot and boots again on the same data folder (a relaunch), with a new host when given.</summary>
    public void Restart(IDeviceHost? host = null)
    {
        _host.Dispose();
        Boot(host ?? (Host is ScriptedHost ? new ScriptedHost() : Host));
    }

    private void Boot(IDeviceHost host)
    {
        Host = host;
        var options = new GameHostOptions { DataDir = DataDir, Host = host };
        if (OnlyTables) options.ContentFolder = Path.Combine(DataDir, "no-content");
        var root = new MemoryContentRoot();
        if (Tables != null) foreach (var (path, text) in Tables) root.Add(path, text);
        if (Images != null) foreach (var (path, bytes) in Images) root.Add(path, bytes);
        options.ExtraContentRoots.Add(root);
        _host = new GameHost(options);
        _host.Boot();
        Utils.Instance.LocalNow = () => Now;
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        foreach (var fragment in _expectedErrors)
        {
            if (entry.Text.Contains(fragment, StringComparison.Ordinal)) return;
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
