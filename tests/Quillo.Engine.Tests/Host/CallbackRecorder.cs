using Quillo.Engine.Core;

namespace Quillo.Engine.Tests.Host;

/// <summary>Stands in for the game's callback receiver on the node "NativeCallBack": records each callback with its frame.</summary>
public sealed class CallbackRecorder : Component
{
    public readonly List<(long Frame, string Method, string Payload)> Received = new();

    public static CallbackRecorder Create()
    {
        var node = new Node(HostCallbacks.ReceiverName);
        Node.DontDestroyOnLoad(node);
        return node.AddComponent<CallbackRecorder>();
    }

    /// <summary>The ad callbacks alone, with their payloads (remote config arrives on its own schedule).</summary>
    public IReadOnlyList<(string Method, string Payload)> Ads =>
        Received.Where(r => r.Method != nameof(onRemoteConfigReceived)).Select(r => (r.Method, r.Payload)).ToArray();

    private void Add(string method, string payload) => Received.Add((Runtime.Current.Clock.FrameCount, method, payload));

    public void onShowInterstitialAdStart(string s) => Add(nameof(onShowInterstitialAdStart), s);
    public void onInterstitialAdFinished(string s) => Add(nameof(onInterstitialAdFinished), s);
    public void onShowVideoAdBegin(string s) => Add(nameof(onShowVideoAdBegin), s);
    public void onVideoAdFinished(string s) => Add(nameof(onVideoAdFinished), s);
    public void onShowVideoAdEnd(string s) => Add(nameof(onShowVideoAdEnd), s);
    public void onRemoteConfigReceived(string s) => Add(nameof(onRemoteConfigReceived), s);
}
