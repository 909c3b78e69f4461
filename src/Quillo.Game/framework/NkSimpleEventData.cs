namespace Quillo.Framework;

/// <summary>A general payload with one slot of each common kind; each constructor fills one.</summary>
public sealed class NkSimpleEventData : INkEventData
{
    public int intVal;
    public float floatVal;
    public string strVal = "";

    public NkSimpleEventData(int value)
    {
        intVal = value;
    }

    public NkSimpleEventData(float value)
    {
        floatVal = value;
    }

    public NkSimpleEventData(string value)
    {
        strVal = value;
    }
}
