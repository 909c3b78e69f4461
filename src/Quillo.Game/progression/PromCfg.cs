namespace Quillo.Progression;

/// <summary>One title the shell may promote: its pictures, the localization term of its name and its priority (higher wins).</summary>
public sealed class PromCfg
{
    public AppName name;

    /// <summary>Sprite name of the promotion picture.</summary>
    public string image;

    /// <summary>Sprite name of the icon in the atlas "UI", looked up without the title prefix.</summary>
    public string icon;

    /// <summary>Localization term of the title's name.</summary>
    public string key;

    public int priority;

    public PromCfg(AppName name, string image, string icon, string key, int priority)
    {
        this.name = name;
        this.image = image;
        this.icon = icon;
        this.key = key;
        this.priority = priority;
    }
}
