using System.Diagnostics;

namespace Quillo.Game.Tests.Window;

/// <summary>Runs the built executable (Quillo.dll next to the test assembly) as a child process.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Quillo.dll");

    private static readonly string[] GameFiles =
    {
        "Quillo.dll", "Quillo.deps.json", "Quillo.runtimeconfig.json", "Quillo.Engine.dll", "Quillo.Game.dll",
        "Newtonsoft.Json.dll", "Raylib-cs.dll", "StbImageSharp.dll",
    };

    /// <summary>
    /// A copy of the built game in <paramref name="folder"/> whose content has the given files replaced (path under
    /// content/ → text); returns the copy's Quillo.dll. The native libraries are linked, not copied.
    /// </summary>
    public static string CopyWithContent(string folder, IReadOnlyDictionary<string, string> files)
    {
        var from = AppContext.BaseDirectory;
        foreach (var name in GameFiles) File.Copy(Path.Combine(from, name), Path.Combine(folder, name));
        Directory.CreateSymbolicLink(Path.Combine(folder, "runtimes"), Path.Combine(from, "runtimes"));
        var content = Path.Combine(from, "content");
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, "content", Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var (path, text) in files) File.WriteAllText(Path.Combine(folder, "content", path), text);
        return Path.Combine(folder, "Quillo.dll");
    }

    /// <summary>Runs it with the arguments; environment variables set to null are removed for the child.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120, string? executable = null)
    {
        using var process = Start(args, environment, executable);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Quillo did not exit within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts it with its output streams redirected; the caller waits for it and reads them.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? executable = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(executable ?? Executable)!,
        };
        info.ArgumentList.Add(executable ?? Executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        }
        return Process.Start(info)!;
    }


    /// <summary>Runs xdotool with the arguments and returns its standard output.</summary>
    public static string Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>The id of the first visible window whose name matches, waiting for it to appear.</summary>
    public static string WaitForWindow(string name, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var id = Xdotool($"search --onlyvisible --name {name}").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named {name} within {timeout.TotalSeconds} s");
    }
}
