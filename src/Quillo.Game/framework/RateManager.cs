namespace Quillo.Framework;

/// <summary>The in-app review sheet, shown by the device host. When to ask is the caller's choice.</summary>
public sealed class RateManager : ManagerSingleton<RateManager>
{
    /// <summary>Asks the host for its review sheet. Always true: the host never tells whether it showed one.</summary>
    public bool LaunchAppReview()
    {
        AndroidUtils.Instance.CallStatic("launchAppReview");
        return true;
    }
}
