using Quillo.Engine.Core;
using Quillo.Engine.Host;

namespace Quillo.Game.Tests.Framework;

/// <summary>A booted headless game with no scene, a data folder of its own and the given host (none when null).</summary>
public sealed class FrameworkFixture : IDisposable
{
    private readonly GameHost _host;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quillo-framework-").FullName;

    public FrameworkFixture(IDeviceHost? host)
    {
        _host = new GameHost(new GameHostOptions { DataDir = _dataDir, Host = host });
        _host.Boot();
    }

    public Runtime Runtime => _host.Runtime;

    public void RunFrames(int count) => _host.RunFrames(count);

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
