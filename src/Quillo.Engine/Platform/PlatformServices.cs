using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>The platform services of the runtime: settings store, data folder, device facts, URL opener, localization, quality.</summary>
public sealed class PlatformServices
{
    internal PlatformServices(RuntimeOptions options, Runtime runtime)
    {
    }
}
