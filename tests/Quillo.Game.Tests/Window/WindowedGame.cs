using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StbImageSharp;

namespace Quillo.Game.Tests.Window;

/// <summary>One pixel of a window shot.</summary>
internal readonly record struct Pixel(int R, int G, int B);

/// <summary>A window shot, read by window pixel.</summary>
internal sealed class Shot(ImageResult image)
{
    public Pixel At(Vector2 p) => At(p.X, p.Y);

    public Pixel At(float x, float y)
    {
        var i = ((int)y * image.Width + (int)x) * 4;
        return new Pixel(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}

/// <summary>
/// The executable in a window on a data folder, pressed and photographed through the X server; the shots go to
/// <c>shots</c> as NAME.png. A size and environment variables (a locale, say) can be given.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    private readonly Process _process;
    private readonly string _window;
    private readonly string _shots;

    public WindowedGame(string dataDir, string shots, string? size = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        _shots = shots;
        Directory.CreateDirectory(shots);
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(GameProcess.Executable);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        if (size != null)
        {
            info.ArgumentList.Add("--size");
            info.ArgumentList.Add(size);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var window = "";
        while (window.Length == 0 && DateTime.UtcNow < deadline && !_process.HasExited)
        {
            Thread.Sleep(200);
            window = Run("xdotool", "search", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        }
        Assert.True(window.Length > 0, "the game window did not appear");
        _window = window;
        Wait(2.5); // the level loads and the game view settles
    }

    public void Click(Vector2 p) => Xdo("mousemove", "--window", _window, X(p), Y(p), "sleep", "0.05", "mousedown", "1", "sleep", "0.08", "mouseup", "1");

    public void Drag(Vector2 from, Vector2 to, bool release)
    {
        Xdo("mousemove", "--window", _window, X(from), Y(from), "sleep", "0.05", "mousedown", "1", "sleep", "0.05");
        for (var i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(from, to, i / 8f);
            Xdo("mousemove", "--window", _window, X(p), Y(p), "sleep", "0.04");
        }
        if (release) Release();
    }

    public void Release() => Xdo("mouseup", "1");

    // Keys go to the window under the pointer (there is no window manager), and a press must outlast a frame.
    public void Key(string key) => Xdo("mousemove", "--window", _window, "270", "120", "keydown", key, "sleep", "0.2", "keyup", key);

    public void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    public Shot Shot(string name)
    {
        var path = Path.Combine(_shots, name + ".png");
        Run("import", "-window", _window, path);
        return new Shot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }

    private static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture);
    private static string Y(Vector2 p) => ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);

    private static void Xdo(params string[] args) => Run("xdotool", args);

    private static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
