namespace Quillo.Framework;

/// <summary>What a bus listener receives: the type the event was dispatched under and its payload (may be none).</summary>
public sealed class NkEvent
{
    public NkEvent(string eventType, INkEventData? data = null)
    {
        this.eventType = eventType;
        this.data = data;
    }

    public string eventType;
    public INkEventData? data;

    public override string ToString() => $"NkEvent({eventType})";
}
