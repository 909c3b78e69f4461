namespace Quillo.Progression;

/// <summary>Server overrides of the shell; nothing fills them in this application.</summary>
public sealed class ServerCfg
{
    public int longInterval;
    public int shortInterval;
    public bool union3;
    public bool noUnion3;
}
