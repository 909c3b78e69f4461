/*
 * Starts a runtime on a temporary data folder, moves it on by frames of a given length, and on
 * disposal shuts it down and deletes the folder.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Tests;

/// <summary>A fresh headless runtime for one test; disposing it shuts the runtime down.</summary>
public sealed class EngineFixture : IDisposable
{
    static EngineFixture() => ResourceStore.RegisterComponentAssembly(typeof(EngineFixture).Assembly);

    public EngineFixture(Action<RuntimeOptions>? configure = null)
    {
        var options = new RuntimeOptions { DataDir = Directory.CreateTempSubdirectory("quillo-test-").FullName };
        // Runs after the default folder is set, so a test can put its own DataDir in place, and
        // before the runtime is built from the options.
        configure?.Invoke(options);
        Runtime = new Runtime(options);
        Runtime.Start();
    }

    public Runtime Runtime { get; }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void RunFrames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(delta);
    }

    public void Dispose()
    {
        // Whatever folder the options name is deleted, a test's own included. Fixtures may share
        // one, so it can be gone already.
        var dir = Runtime.Options.DataDir;
        Runtime.Shutdown();
        if (dir != null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
