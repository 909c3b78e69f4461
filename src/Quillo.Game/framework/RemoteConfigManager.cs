namespace Quillo.Framework;

/// <summary>
/// String values the host fetched from the remote-configuration service, and the host's word that new values
/// arrived ("onRemoteConfigReceived"), which runs <see cref="remoteReceivedCB"/>.
/// </summary>
public sealed class RemoteConfigManager : ManagerSingleton<RemoteConfigManager>
{
    /// <summary>Run when the host reports new values; one callback, replaced by each setter.</summary>
    public Action? remoteReceivedCB;

    protected override void SingletonInit()
    {
        NativeCallBack.Route("onRemoteConfigReceived", _ => OnRemoteConfigReceived());
    }

    /// <summary>Sets <see cref="remoteReceivedCB"/>; the progression manager sets the field itself. No caller in this game; kept as part of the remote configuration's interface.</summary>
    public void SetRemoteConfigReceivedCallback(Action? callback) => remoteReceivedCB = callback;

    public void OnRemoteConfigReceived() => remoteReceivedCB?.Invoke();

    /// <summary>True once the host holds remote values.</summary>
    public bool IsRemoteConfigReady() => AndroidUtils.Instance.CallStaticReturnInt("isRemoteConfigReady") > 0;

    /// <summary>The remote value of <paramref name="key"/>; "" when unset.</summary>
    public string GetRemoteConfig(string key) => AndroidUtils.Instance.CallStaticReturnStr("getRemoteConfig", key) ?? "";
}
