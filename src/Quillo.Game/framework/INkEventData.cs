namespace Quillo.Framework;

/// <summary>Marker of the payloads carried by <see cref="NkEvent"/>.</summary>
public interface INkEventData
{
}
