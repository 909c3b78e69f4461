namespace Quillo.Engine.Core;

/// <summary>
/// Callbacks from the device host waiting for the main thread. The runtime delivers them at the start of a frame,
/// by method name, to the receiver node (the host contract names it "NativeCallBack").
/// </summary>
public sealed class HostCallbacks
{
    public const string ReceiverName = "NativeCallBack";

    private readonly Queue<(string Method, string Payload)> _queue = new();
    private readonly object _gate = new();

    /// <summary>May be called from any thread.</summary>
    public void Enqueue(string method, string payload)
    {
        lock (_gate) _queue.Enqueue((method, payload));
    }

    internal void Deliver(World world)
    {
        while (true)
        {
            (string Method, string Payload) next;
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                next = _queue.Dequeue();
            }
            var receiver = world.Find(ReceiverName);
            if (receiver == null || !receiver.SendMessage(next.Method, next.Payload))
            {
                Log.Warning($"host callback {next.Method} has no receiver");
            }
        }
    }
}
