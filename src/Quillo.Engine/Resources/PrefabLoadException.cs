namespace Quillo.Engine.Resources;

/// <summary>
/// A content JSON resource (prefab, scene or material) that does not validate. The message names the file and the
/// JSON path of the fault: "Quillo/Prefabs/Levels/Level 7.json: $.children[3].components[0].cnt: unknown member 'cnt' on QuilloWall".
/// </summary>
public sealed class PrefabLoadException : Exception
{
    public PrefabLoadException(string file, string jsonPath, string detail)
        : base($"{file}: {jsonPath}: {detail}")
    {
        File = file;
        JsonPath = jsonPath;
        Detail = detail;
    }

    /// <summary>The resource file, with its extension, relative to the content root.</summary>
    public string File { get; }

    /// <summary>Where in the file: "$" for the whole document, "$.children[0].name" for a key.</summary>
    public string JsonPath { get; }

    public string Detail { get; }
}
