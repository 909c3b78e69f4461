using Quillo.Engine.Core;
using Quillo.Engine.Host;

namespace Quillo.Framework;

/// <summary>
/// The bridge to the device host: static calls by method name, arguments in order as strings and 32-bit ints.
/// Int answers mean yes when above 0. Without a host every call is dropped (logged once) and answers 0 or none.
/// </summary>
public sealed class AndroidUtils : ManagerSingleton<AndroidUtils>
{
    public const string BridgeClassName = "com.brevant.omnikit.OmniKitJNIBridge";

    private IDeviceHost? _bridge;
    private bool _reportedMissing;

    protected override void SingletonInit()
    {
        _bridge = Runtime.CurrentOrNull?.Host;
        if (_bridge == null) ReportMissing();
    }

    public void CallStatic(string methodName, params object[] args)
    {
        var host = Bridge();
        if (host == null) return;
        try
        {
            host.CallStatic(methodName, args);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{BridgeClassName}.{methodName}");
        }
    }

    public int CallStaticReturnInt(string methodName, params object[] args)
    {
        var host = Bridge();
        if (host == null) return 0;
        try
        {
            return host.CallStaticReturnInt(methodName, args);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{BridgeClassName}.{methodName}");
            return 0;
        }
    }

    public string? CallStaticReturnStr(string methodName, params object[] args)
    {
        var host = Bridge();
        if (host == null) return null;
        try
        {
            return host.CallStaticReturnStr(methodName, args);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{BridgeClassName}.{methodName}");
            return null;
        }
    }

    private IDeviceHost? Bridge()
    {
        _bridge ??= Runtime.CurrentOrNull?.Host;
        if (_bridge == null) ReportMissing();
        return _bridge;
    }

    private void ReportMissing()
    {
        if (_reportedMissing) return;
        _reportedMissing = true;
        Log.Warning($"AndroidUtils: no device host for {BridgeClassName}; host calls are dropped");
    }
}
