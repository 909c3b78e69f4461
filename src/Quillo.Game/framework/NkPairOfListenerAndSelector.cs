namespace Quillo.Framework;

/// <summary>One subscription of the bus: the selector and its target at subscription time.</summary>
public sealed class NkPairOfListenerAndSelector
{
    public NkPairOfListenerAndSelector(object? listener, NkListenerSelector selector)
    {
        this.listener = listener;
        this.selector = selector;
    }

    public object? listener;
    public NkListenerSelector selector;

    // Set when the subscription leaves its list, so a dispatch in progress skips it.
    internal bool removed;
}
