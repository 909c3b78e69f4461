using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>
/// The receiver of the device host's callbacks, on the persistent node "NativeCallBack": one method per callback
/// name, each handing its one string to the handler registered for that name with <see cref="Route"/>
/// (the ad and remote-config managers register theirs when they are set up). An unrouted callback is logged.
/// </summary>
public sealed class NativeCallBack : Component
{
    public const string NodeName = HostCallbacks.ReceiverName;

    private static readonly Dictionary<string, Action<string>> Routes = new(StringComparer.Ordinal);

    static NativeCallBack()
    {
        GameReset.Register(static () => Routes.Clear());
    }

    /// <summary>Sets the handler of the callback <paramref name="method"/>, replacing any earlier one.</summary>
    public static void Route(string method, Action<string> handler) => Routes[method] = handler;

    public void onShowInterstitialAdStart(string str) => Dispatch(nameof(onShowInterstitialAdStart), str);

    public void onInterstitialAdFinished(string str) => Dispatch(nameof(onInterstitialAdFinished), str);

    public void onShowVideoAdBegin(string str) => Dispatch(nameof(onShowVideoAdBegin), str);

    public void onVideoAdFinished(string str) => Dispatch(nameof(onVideoAdFinished), str);

    public void onShowVideoAdEnd(string str) => Dispatch(nameof(onShowVideoAdEnd), str);

    public void onRemoteConfigReceived(string str) => Dispatch(nameof(onRemoteConfigReceived), str);

    private static void Dispatch(string method, string? payload)
    {
        if (!Routes.TryGetValue(method, out var handler))
        {
            Log.Warning($"NativeCallBack {method}: no handler registered");
            return;
        }
        try
        {
            handler(payload ?? "");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"NativeCallBack.{method}");
        }
    }
}
