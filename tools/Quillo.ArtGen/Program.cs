using Quillo.ArtGen.Generators;

namespace Quillo.ArtGen;

/// <summary>
/// Generates the game's art and sound content into content/: materials, cannon models, effect prefabs, the sprite
/// atlases "UI" and "SkinsUI", the challenge pictures, the sound effects and the fonts' text atlases; and, beside content/, the sample
/// promotion folder (<see cref="SamplePromotion"/>). Deterministic: the same sources give byte-identical files.
/// <code>dotnet run --project tools/Quillo.ArtGen [-- --content DIR] [--check]</code>
/// --check writes nothing and exits 1 when the files on disk differ from what the tool would write. Either way it
/// exits 1 when a localization file uses a character the text atlas has no glyph for.
/// </summary>
public static class Program
{
    /// <summary>Folders under content/ that hold only this tool's output.</summary>
    public static readonly string[] OwnedFolders =
    {
        MaterialRecipe.Folder, CannonModels.Folder, EffectPrefabs.Folder, UiAtlas.Folder, SkinPictures.Folder, ChallengePictures.Folder,
        Sounds.Folder,
    };

    public static int Main(string[] args)
    {
        string? content = null;
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--check":
                    check = true;
                    break;
                default:
                    Console.Error.WriteLine("usage: Quillo.ArtGen [--content DIR] [--check]");
                    return 2;
            }
        }
        content ??= FindContentFolder();
        if (content == null || !Directory.Exists(content))
        {
            Console.Error.WriteLine("no content folder: run inside the repository or pass --content DIR");
            return 2;
        }

        var writer = new ContentWriter(content, check);
        var skins = SkinTable.Read(content);
        Materials.Write(writer);
        CannonModels.Write(writer, skins.Select(s => s.Id));
        SkinPictures.Write(writer, skins);
        EffectPrefabs.Write(writer);
        UiAtlas.Write(writer);
        ChallengePictures.Write(writer);
        Sounds.Write(writer);
        FontAtlas.Write(writer, content);
        foreach (var folder in OwnedFolders) writer.Prune(folder);
        var samples = new ContentWriter(Path.Combine(content, "..", SamplePromotion.Folder), check);
        SamplePromotion.Write(samples);
        samples.Prune(".");

        var missing = FontAtlas.MissingGlyphs(content);
        foreach (var m in missing) Console.Error.WriteLine("no glyph in the text atlas: " + m);

        if (check)
        {
            foreach (var d in writer.Differences) Console.Error.WriteLine("differs: " + d);
            foreach (var d in samples.Differences) Console.Error.WriteLine("differs: " + SamplePromotion.Folder + "/" + d);
            var differ = writer.Differences.Count + samples.Differences.Count;
            Console.WriteLine((differ == 0 ? $"up to date ({writer.FileCount + samples.FileCount} files)" : $"{differ} files differ")
                + (missing.Count == 0 ? "" : $"; {missing.Count} characters of the localization files have no glyph"));
            return differ == 0 && missing.Count == 0 ? 0 : 1;
        }
        Console.WriteLine($"wrote {writer.FileCount} files under {Path.GetFullPath(content)} and {samples.FileCount} under {SamplePromotion.Folder}");
        return missing.Count == 0 ? 0 : 1;
    }

    // The repository's content folder: the first ancestor of the working directory holding Quillo.sln.
    private static string? FindContentFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillo.sln"))) return Path.Combine(dir.FullName, "content");
        }
        return null;
    }
}
