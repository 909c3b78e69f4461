using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>
/// The device host SDK, reached by method name. Answers come back later as callbacks by method name, which the
/// runtime delivers on the main thread to the receiver node named by the host contract.
/// </summary>
public interface IDeviceHost
{
    /// <summary>Called once when the runtime starts with this host, so it can reach the clock, UI and callback queue.</summary>
    void Attach(Runtime runtime);

    void CallStatic(string method, params object[] args);
    int CallStaticReturnInt(string method, params object[] args);
    string? CallStaticReturnStr(string method, params object[] args);

    /// <summary>Per-frame work of the host (ad countdowns, delayed callbacks), on the main thread.</summary>
    void Update();
}
