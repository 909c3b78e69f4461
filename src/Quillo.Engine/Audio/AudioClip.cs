namespace Quillo.Engine.Audio;

/// <summary>A sound resource: its encoded bytes (WAV or OGG) and its length in seconds.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, byte[] data, string format, float length)
    {
        Path = path;
        Data = data;
        Format = format;
        Length = length;
    }

    /// <summary>Resource path the clip was loaded from.</summary>
    public string Path { get; }

    public byte[] Data { get; }

    /// <summary>".wav" or ".ogg".</summary>
    public string Format { get; }

    public float Length { get; }

    /// <summary>The audio backend's playable form, which the backend creates on first play and alone reads; the engine never touches it.</summary>
    public object? BackendHandle { get; set; }

    public string name => System.IO.Path.GetFileName(Path);
}
