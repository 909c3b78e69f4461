using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quillo.Engine.Input;
using StbImageSharp;

namespace Quillo.Game.Tests.Window;

/// <summary>One pixel of a window shot.</summary>
internal readonly record struct Pixel(int R, int G, int B);

/// <summary>A window shot, read by window pixel.</summary>
internal sealed class Shot(ImageResult image)
{
    public int Width => image.Width;
    public int Height => image.Height;

    public Pixel At(Vector2 p) => At(p.X, p.Y);

    public Pixel At(float x, float y)
    {
        var i = ((int)y * image.Width + (int)x) * 4;
        return new Pixel(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Every pixel the same as in <paramref name="other"/>.</summary>
    public bool SameAs(Shot other) => image.Data.AsSpan().SequenceEqual(other.Image.Data);

    public ImageResult Image => image;
}

/// <summary>
/// The executable in a window on a data folder, driven through the X server and waited on by what it shows, never by
/// the clock: its log (standard output and error, with the input trace on), its shots and the files it writes. Every
/// press, release, move and key is held until the game's input trace shows a frame took it, so a slow frame on a busy
/// machine can neither swallow a click nor run two moves into one. Each wait gives up after <see cref="Patience"/>
/// with what it waited for and the log's last lines. Shots go to <c>shots</c> as NAME.png.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    /// <summary>How long one condition may take; generous, since a loaded machine runs the game at a few frames a second.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly List<string> _log = new();
    private readonly string _shots;

    /// <summary>
    /// Starts the game (the built one, or <paramref name="executable"/>) on <paramref name="dataDir"/> and waits until
    /// its window is up and it has logged <paramref name="ready"/>: by default the game scene has built its level.
    /// </summary>
    public WindowedGame(string dataDir, string shots, string? size = null, IReadOnlyDictionary<string, string>? environment = null,
        string? executable = null, string ready = "level path:")
    {
        _shots = shots;
        Directory.CreateDirectory(shots);
        var game = executable ?? GameProcess.Executable;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(game)! };
        info.ArgumentList.Add(game);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        if (size != null)
        {
            info.ArgumentList.Add("--size");
            info.ArgumentList.Add(size);
        }
        info.Environment[InputTrace.Variable] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var pid = _process.Id.ToString(CultureInfo.InvariantCulture);
        var window = "";
        Until(() => (window = Run("xdotool", "search", "--pid", pid).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "").Length > 0,
            "the game window to appear");
        Window = window;
        WaitForLog(ready);
    }

    /// <summary>The X id of the game's window.</summary>
    public string Window { get; }

    /// <summary>The log so far.</summary>
    public string[] Log()
    {
        lock (_log) return _log.ToArray();
    }

    /// <summary>Lines logged so far: a mark to wait for what comes after it.</summary>
    public int Mark()
    {
        lock (_log) return _log.Count;
    }

    public int Count(string fragment) => Log().Count(line => line.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Waits for a line holding <paramref name="fragment"/> logged at or after <paramref name="from"/>; its index.</summary>
    public int WaitForLog(string fragment, int from = 0)
    {
        var found = -1;
        Until(() => (found = IndexOf(fragment, from)) >= 0, $"a log line \"{fragment}\"");
        return found;
    }

    /// <summary>The first line at or after <paramref name="from"/> holding <paramref name="fragment"/>; −1 when none.</summary>
    public int IndexOf(string fragment, int from = 0)
    {
        var log = Log();
        for (var i = from; i < log.Length; i++)
        {
            if (log[i].Contains(fragment, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Polls <paramref name="condition"/> until it holds; fails, saying what it waited for, after <see cref="Patience"/> or when the game exits.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (_process.HasExited) Assert.Fail($"the game exited (code {_process.ExitCode}) while waiting for {what}\n{Tail()}");
            if (DateTime.UtcNow > until) Assert.Fail($"no {what} within {Patience.TotalSeconds} s\n{Tail()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>A press and a release at <paramref name="p"/>, each seen by a frame of its own.</summary>
    public void Click(Vector2 p)
    {
        Press(p);
        Release();
    }

    /// <summary>Presses at <paramref name="p"/> and waits until the game has taken the press.</summary>
    public void Press(Vector2 p)
    {
        var mark = Mark();
        Xdo("mousemove", "--window", Window, X(p), Y(p), "sleep", "0.05", "mousedown", "1");
        WaitForLog("input: began", mark);
    }

    /// <summary>Moves the held pointer to <paramref name="p"/> and waits until the game has seen it there.</summary>
    public void MoveTo(Vector2 p)
    {
        var mark = Mark();
        Xdo("mousemove", "--window", Window, X(p), Y(p));
        WaitForLog($"input: moved {X(p)},{Y(p)}", mark);
    }

    /// <summary>Lets the button go and waits until the game has seen the release.</summary>
    public void Release()
    {
        var mark = Mark();
        Xdo("mouseup", "1");
        WaitForLog("input: ended", mark);
    }

    /// <summary>A press at <paramref name="from"/> and eight moves to <paramref name="to"/>, each seen; released when asked.</summary>
    public void Drag(Vector2 from, Vector2 to, bool release, int steps = 8)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release();
    }

    /// <summary>
    /// A press at <paramref name="from"/>, then, after a frame took it, the move to <paramref name="to"/> and the release
    /// sent at once, as a fast flick reaches the game: one release at the new point.
    /// </summary>
    public void Flick(Vector2 from, Vector2 to)
    {
        Press(from);
        var mark = Mark();
        Xdo("mousemove", "--window", Window, X(to), Y(to), "mouseup", "1");
        WaitForLog("input: ended", mark);
    }

    /// <summary>
    /// Presses and lets go a key once the game has seen it down: Escape (the back key), Return (confirm), Left and
    /// Right (steering), Up and Down (the focus's steps) or P (pause). Keys go to the window under the pointer, as there is no window manager.
    /// </summary>
    public void Key(string key)
    {
        var (down, up) = key switch
        {
            "Escape" => ("input: back", null),
            "Left" => ("input: steer -1", "input: steer 0"),
            "Right" => ("input: steer 1", "input: steer 0"),
            "Up" => ("input: navigate -1", null),
            "Down" => ("input: navigate 1", null),
            "Return" => ("input: confirm", null),
            "p" => ("input: pause", (string?)null),
            _ => throw new ArgumentException("a key the input trace does not show: " + key, nameof(key)),
        };
        var mark = Mark();
        Xdo("mousemove", "--window", Window, "270", "120", "keydown", key);
        WaitForLog(down, mark);
        mark = Mark();
        Xdo("keyup", key);
        if (up != null) WaitForLog(up, mark);
    }

    /// <summary>Gives the game's window the keyboard focus.</summary>
    public void Focus() => Xdo("windowfocus", Window);

    public Shot Shot(string name)
    {
        var path = Path.Combine(_shots, name + ".png");
        Run("import", "-window", Window, path);
        return new Shot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
    }

    /// <summary>
    /// Shots taken again and again until one shows <paramref name="ready"/>; that one, kept as NAME.png. The game is
    /// stopped while each is taken and looked at and runs a moment between them: a shot on a loaded machine can take
    /// longer than a toast shows, and the game's clock (at most 0.1 s a frame) only moves while it runs, so no state
    /// that lasts a few frames slips between two looks.
    /// </summary>
    public Shot ShotWhen(string name, Func<Shot, bool> ready, string what)
    {
        Shot? shot = null;
        Until(() =>
        {
            Signal(Sigstop);
            try
            {
                if (ready(shot = Shot(name))) return true;
            }
            finally
            {
                Signal(Sigcont);
            }
            Thread.Sleep(250);
            return false;
        }, what);
        return shot!;
    }

    /// <summary>Shots until two taken a little apart are the same: the picture has come to rest.</summary>
    public Shot Still(string name)
    {
        var last = Shot(name);
        Until(() =>
        {
            Thread.Sleep(300);
            var next = Shot(name);
            var same = next.SameAs(last);
            last = next;
            return same;
        }, "a picture at rest");
        return last;
    }

    /// <summary>Waits for the game to end by itself; its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience)) Assert.Fail($"the game did not exit within {Patience.TotalSeconds} s\n{Tail()}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Whether the game is still running (it has not crashed).</summary>
    public bool Running => !_process.HasExited;

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }

    private const int Sigcont = 18, Sigstop = 19;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private void Signal(int signal)
    {
        if (!_process.HasExited && Kill(_process.Id, signal) != 0) Assert.Fail($"signal {signal} to the game failed: errno {Marshal.GetLastWin32Error()}");
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_log) _log.Add(line);
    }

    private string Tail() => "last log lines:\n" + string.Join('\n', Log().Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(25));

    private static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture);
    private static string Y(Vector2 p) => ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);

    private static void Xdo(params string[] args) => Run("xdotool", args);

    private static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output.Result;
    }
}
