namespace Quillo.Engine.Resources;

/// <summary>A text resource (JSON tables, localization files).</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text)
    {
        Path = path;
        this.text = text;
    }

    public string Path { get; }
    public string text { get; }
}
