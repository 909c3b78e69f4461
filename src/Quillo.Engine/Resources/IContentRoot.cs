namespace Quillo.Engine.Resources;

/// <summary>A place resource files are read from: the content folder on disk, or an in-memory set of files for tests.</summary>
public interface IContentRoot
{
    /// <summary>Reads a file by its relative path with extension ("Quillo/Config/LevelConfigs.json"); null when absent.</summary>
    byte[]? Read(string relativePath);

    /// <summary>Relative paths of the files directly in a folder (for sprite atlases); empty when absent.</summary>
    IEnumerable<string> List(string relativeFolder);

    /// <summary>Every file of the root, for checks that load all resources.</summary>
    IEnumerable<string> AllFiles();

    /// <summary>Whether a file exists, without reading it.</summary>
    bool Exists(string relativePath) => Read(relativePath) != null;
}
