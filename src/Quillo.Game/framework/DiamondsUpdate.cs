namespace Quillo.Framework;

/// <summary>Payload of "UpdateDiamonds": the balance after the change and the signed change just applied.</summary>
public sealed class DiamondsUpdate : INkEventData
{
    public int diamonds;
    public int delta;

    public DiamondsUpdate(int diamonds, int delta)
    {
        this.diamonds = diamonds;
        this.delta = delta;
    }
}
