namespace Quillo.Framework;

/// <summary>The system share sheet, the mail composer and an app's store page, all opened by the device host.</summary>
public sealed class ShareManager : ManagerSingleton<ShareManager>
{
    /// <summary>Shares <paramref name="message"/>, with the file <paramref name="fileName"/> attached when the host finds it.</summary>
    public void Share(string fileName, string message) => AndroidUtils.Instance.CallStatic("systemShare", fileName, message);

    /// <summary>Opens the mail composer addressed to <paramref name="address"/> with a subject and a body.</summary>
    public void SendEmail(string address, string title, string body) =>
        AndroidUtils.Instance.CallStatic("sendEmail", address, title, body);

    /// <summary>Opens the store page of the app <paramref name="packageName"/>.</summary>
    public void OpenMarket(string packageName) => AndroidUtils.Instance.CallStatic("openApplicationMarket", packageName);
}
