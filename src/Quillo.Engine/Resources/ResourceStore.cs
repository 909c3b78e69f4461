using Newtonsoft.Json.Linq;
using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using StbImageSharp;

namespace Quillo.Engine.Resources;

/// <summary>
/// Loads resources by path from the content roots (searched in order, first match wins) and caches them per
/// (type, path). The kind follows the type asked for:
/// <list type="bullet">
/// <item><see cref="Prefab"/>: PATH.json, a node tree (format on <see cref="PrefabLoader"/>);</item>
/// <item><see cref="TextAsset"/>: PATH.json or PATH.txt;</item>
/// <item><see cref="Material"/>: PATH.json (format on <see cref="MaterialReader"/>);</item>
/// <item><see cref="Texture"/>: PATH.png, decoded to RGBA8;</item>
/// <item><see cref="SpriteAtlas"/>: the folder PATH of PNGs, one sprite per file name, with optional per-sprite borders in
/// PATH/atlas.json: <c>{ "white": { "border": [left, bottom, right, top] } }</c>;</item>
/// <item><see cref="Sprite"/>: "ATLAS:name", one sprite of an atlas, or a plain PATH for a lone picture PATH.png (no
/// slice border);</item>
/// <item><see cref="AudioClip"/>: PATH.wav or PATH.ogg, with its length read from the header;</item>
/// <item><see cref="FontAsset"/>: PATH.ttf.</item>
/// </list>
/// A path may also carry its kind's extension. A missing resource is null plus one warning per path
/// ("resource not found: PATH"); a resource that exists but does not validate is null plus one error naming the
/// file and the place in it. Scenes are "Scenes/NAME.json" (see <see cref="SceneManager"/>).
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] JsonExt = { ".json" };
    private static readonly string[] TextExt = { ".json", ".txt" };
    private static readonly string[] PngExt = { ".png" };
    private static readonly string[] AudioExt = { ".wav", ".ogg" };
    private static readonly string[] FontExt = { ".ttf" };
    private const string AtlasIndexFile = "atlas.json";

    private readonly IReadOnlyList<IContentRoot> _roots;
    private readonly Dictionary<(Type Kind, string Path), Entry> _cache = new();
    private readonly HashSet<string> _warnedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prefab> _loadingPrefabs = new(StringComparer.Ordinal);
    private readonly List<string> _loadingChain = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Texture> _waiting = new();

    /// <summary>Names of the loading stages in <see cref="Stages"/>.</summary>
    public const string FilesStage = "files", JsonStage = "json", PrefabsStage = "prefabs", BindingStage = "binding",
        TexturesStage = "textures", SoundsStage = "sounds", MaterialsStage = "materials", TextsStage = "texts", SceneBuildStage = "scene build";

    internal ResourceStore(IReadOnlyList<IContentRoot> roots, StageTimes stages)
    {
        _roots = roots;
        Stages = stages;
    }

    /// <summary>Where loading time goes: files read, JSON parsed, templates and bindings made, pictures decoded.</summary>
    public StageTimes Stages { get; }

    /// <summary>Makes a component type known to prefabs by its simple name, for a type outside a registered assembly.</summary>
    public static void RegisterComponentType(Type type) => ComponentTypes.Register(type);

    /// <summary>Makes every component type of <paramref name="assembly"/> known to prefabs by its simple name; the game registers its own when it boots.</summary>
    public static void RegisterComponentAssembly(System.Reflection.Assembly assembly) => ComponentTypes.RegisterAssembly(assembly);

    /// <summary>Loads (or returns the cached) resource of kind <typeparamref name="T"/>; null when it is missing or broken.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = Key(typeof(T), path);
        var entry = Get(key);
        Report(entry, key.Path);
        return entry.Value as T;
    }

    /// <summary>Whether the resource's file (or atlas folder, or sprite) exists; nothing is logged.</summary>
    public bool Exists<T>(string path) where T : class
    {
        var key = Key(typeof(T), path);
        if (_cache.TryGetValue(key, out var cached)) return cached.Value != null || cached.Error != null;
        if (key.Kind == typeof(SpriteAtlas)) return FindAtlasFolder(key.Path).Root != null;
        if (key.Kind == typeof(Sprite)) return Get(key).Value != null;
        var extensions = ExtensionsOf(key.Kind);
        if (extensions == null) return false;
        foreach (var root in _roots)
        {
            foreach (var ext in extensions)
            {
                if (root.Exists(key.Path + ext)) return true;
            }
        }
        return false;
    }

    /// <summary>The bytes of a file by its path with extension, from the first root that has it.</summary>
    public byte[]? ReadBytes(string pathWithExtension)
    {
        var path = Normalize(pathWithExtension);
        foreach (var root in _roots)
        {
            var bytes = root.Read(path);
            if (bytes != null) return bytes;
        }
        return null;
    }

    /// <summary>Loads the prefab and instantiates it (see <see cref="Prefab.Instantiate(Node?)"/>); null when it cannot be loaded.</summary>
    public Node? Instantiate(string path, Node? parent = null) => Load<Prefab>(path)?.Instantiate(parent);

    /// <summary>
    /// The load error of a prefab, scene (under a "Scenes" folder) or material (under "Colors" or "Materials"), or
    /// null when it loads; the path may carry ".json".
    /// </summary>
    public string? Validate(string path)
    {
        var p = StripExtension(Normalize(path), JsonExt);
        var slashed = "/" + p;
        var kind = slashed.Contains("/Scenes/", StringComparison.Ordinal) ? typeof(PrefabTemplate)
            : IsMaterialPath(slashed) ? typeof(Material)
            : typeof(Prefab);
        var entry = Get((kind, p));
        return entry.Value != null ? null : entry.Error ?? $"resource not found: {p}";
    }

    /// <summary>Validates every .json of every root under a "Prefabs", "Scenes", "Colors" or "Materials" folder; returns the errors.</summary>
    public IEnumerable<string> ValidateAll()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var errors = new List<string>();
        foreach (var root in _roots)
        {
            foreach (var file in root.AllFiles())
            {
                if (!file.EndsWith(".json", StringComparison.Ordinal) || !seen.Add(file)) continue;
                var slashed = "/" + file;
                var checkable = slashed.Contains("/Prefabs/", StringComparison.Ordinal)
                    || slashed.Contains("/Scenes/", StringComparison.Ordinal)
                    || IsMaterialPath(slashed);
                if (!checkable) continue;
                var error = Validate(file);
                if (error != null) errors.Add(error);
            }
        }
        return errors;
    }

    /// <summary>Instantiates the scene resource "Scenes/<paramref name="sceneName"/>" into the live tree; null when it does not exist.</summary>
    internal IReadOnlyList<Node>? InstantiateScene(string sceneName)
    {
        var key = (typeof(PrefabTemplate), Normalize("Scenes/" + sceneName));
        var entry = Get(key);
        Report(entry, key.Item2);
        if (entry.Value is not PrefabTemplate template) return null;
        using var _ = Stages.Measure(SceneBuildStage);
        var roots = template.Build().Roots;
        Runtime.Current.World.AddRoots(roots);
        return roots;
    }

    internal static bool IsResourceKind(Type type) =>
        type == typeof(Prefab) || type == typeof(Material) || type == typeof(Texture) || type == typeof(Sprite)
        || type == typeof(SpriteAtlas) || type == typeof(AudioClip) || type == typeof(TextAsset) || type == typeof(FontAsset);

    /// <summary>
    /// The template of a prefab nested in the file being read; null with the reason when it is missing, broken or
    /// one of the files being read (a cycle).
    /// </summary>
    internal PrefabTemplate? NestedTemplate(string path, out string? error)
    {
        var key = Key(typeof(Prefab), path);
        if (_loadingPrefabs.ContainsKey(key.Path))
        {
            var start = _loadingChain.IndexOf(key.Path);
            error = "prefab cycle: " + string.Join(" → ", _loadingChain.Skip(start).Append(key.Path));
            return null;
        }
        var entry = Get(key);
        error = entry.Value == null ? Explain(key, entry) : null;
        return (entry.Value as Prefab)?.Template;
    }

    /// <summary>
    /// A resource a member value names; null with the reason when it is missing or broken. A prefab that is being
    /// read right now is returned as it is (a prefab may hold a reference to itself or to a file that nests it).
    /// </summary>
    internal object? Referenced(Type kind, string path, out string? error)
    {
        var key = Key(kind, path);
        if (kind == typeof(Prefab) && _loadingPrefabs.TryGetValue(key.Path, out var loading))
        {
            error = null;
            return loading;
        }
        var entry = Get(key);
        error = entry.Value == null ? Explain(key, entry) : null;
        return entry.Value;
    }

    // ---- loading ----

    private sealed class Entry
    {
        public Entry(object? value, string? error)
        {
            Value = value;
            Error = error;
        }

        public object? Value { get; }

        /// <summary>Why an existing resource failed; null for a loaded or a missing one.</summary>
        public string? Error { get; }

        public bool Reported { get; set; }
    }

    private static readonly Entry Missing = new(null, null);

    private Entry Get((Type Kind, string Path) key)
    {
        if (_cache.TryGetValue(key, out var entry)) return entry;
        entry = LoadEntry(key.Kind, key.Path);
        _cache[key] = entry;
        return entry;
    }

    private void Report(Entry entry, string path)
    {
        if (entry.Value != null) return;
        if (entry.Error == null)
        {
            if (_warnedMissing.Add(path)) Log.Warning($"resource not found: {path}");
        }
        else if (!entry.Reported)
        {
            entry.Reported = true;
            Log.Error(entry.Error);
        }
    }

    private string Explain((Type Kind, string Path) key, Entry entry)
    {
        if (entry.Error != null) return $"{KindName(key.Kind)} '{key.Path}' does not load: {entry.Error}";
        if (key.Kind == typeof(Sprite))
        {
            var colon = key.Path.LastIndexOf(':');
            if (colon <= 0) return $"missing picture '{key.Path}'";
            var atlas = key.Path[..colon];
            return Get((typeof(SpriteAtlas), atlas)).Value == null
                ? $"missing sprite atlas '{atlas}'"
                : $"no sprite '{key.Path[(colon + 1)..]}' in atlas '{atlas}'";
        }
        return $"missing {KindName(key.Kind)} '{key.Path}'";
    }

    private Entry LoadEntry(Type kind, string path)
    {
        if (kind == typeof(Prefab)) return LoadPrefab(path);
        if (kind == typeof(PrefabTemplate)) return LoadScene(path);
        if (kind == typeof(SpriteAtlas)) return LoadAtlas(path);
        if (kind == typeof(Sprite)) return LoadSprite(path);
        var extensions = ExtensionsOf(kind);
        if (extensions == null) return new Entry(null, $"{path}: {kind.Name} is not a resource type");
        var bytes = ReadFirst(path, extensions, out var ext);
        if (bytes == null) return Missing;
        var file = path + ext;
        if (kind == typeof(TextAsset))
        {
            using var _ = Stages.Measure(TextsStage);
            return new Entry(new TextAsset(path, JsonText.Decode(bytes)), null);
        }
        if (kind == typeof(Material)) return LoadMaterial(path, file, bytes);
        if (kind == typeof(Texture)) return DecodeTexture(path, file, bytes);
        if (kind == typeof(AudioClip))
        {
            using var _ = Stages.Measure(SoundsStage);
            return AudioHeader.TryGetLength(bytes, ext, out var seconds, out var error)
                ? new Entry(new AudioClip(path, bytes, ext, seconds), null)
                : new Entry(null, $"{file}: unreadable sound: {error}");
        }
        return IsFont(bytes) ? new Entry(new FontAsset(path, bytes), null) : new Entry(null, $"{file}: not a TrueType or OpenType font");
    }

    private Entry LoadPrefab(string path)
    {
        var bytes = ReadFirst(path, JsonExt, out var ext);
        if (bytes == null) return Missing;
        using var _ = Stages.Measure(PrefabsStage);
        var prefab = new Prefab(path);
        _loadingPrefabs[path] = prefab;
        _loadingChain.Add(path);
        try
        {
            prefab.Template = PrefabLoader.ReadPrefab(this, path, path + ext, JsonText.Decode(bytes));
            return new Entry(prefab, null);
        }
        catch (PrefabLoadException ex)
        {
            prefab.Error = ex.Message;
            return new Entry(null, ex.Message);
        }
        finally
        {
            _loadingPrefabs.Remove(path);
            _loadingChain.RemoveAt(_loadingChain.Count - 1);
        }
    }

    private Entry LoadScene(string path)
    {
        var bytes = ReadFirst(path, JsonExt, out var ext);
        if (bytes == null) return Missing;
        using var _ = Stages.Measure(PrefabsStage);
        try
        {
            return new Entry(PrefabLoader.ReadScene(this, path, path + ext, JsonText.Decode(bytes)), null);
        }
        catch (PrefabLoadException ex)
        {
            return new Entry(null, ex.Message);
        }
    }

    private Entry LoadMaterial(string path, string file, byte[] bytes)
    {
        using var _ = Stages.Measure(MaterialsStage);
        try
        {
            return new Entry(MaterialReader.Read(this, path, file, JsonText.Decode(bytes)), null);
        }
        catch (PrefabLoadException ex)
        {
            return new Entry(null, ex.Message);
        }
    }

    private Entry DecodeTexture(string path, string file, byte[] bytes)
    {
        using var _ = Stages.Measure(TexturesStage);
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Entry(new Texture(path, image.Width, image.Height, image.Data), null);
        }
        catch (Exception ex)
        {
            return new Entry(null, $"{file}: unreadable PNG: {ex.Message}");
        }
    }

    private Entry LoadSprite(string path)
    {
        var colon = path.LastIndexOf(':');
        if (colon <= 0) return LonePicture(path);
        var atlas = Get((typeof(SpriteAtlas), path[..colon])).Value as SpriteAtlas;
        var sprite = atlas?.GetSprite(path[(colon + 1)..]);
        return sprite != null ? new Entry(sprite, null) : Missing;
    }

    private Entry LonePicture(string path)
    {
        var entry = Get((typeof(Texture), path));
        if (entry.Value is not Texture texture) return entry;
        return new Entry(new Sprite(path[(path.LastIndexOf('/') + 1)..], texture), null);
    }

    // Borders in atlas.json are a refinement: a faulty index is logged and the atlas loads without them.
    private Entry LoadAtlas(string path)
    {
        var (root, files) = FindAtlasFolder(path);
        if (root == null) return Missing;
        var borders = ReadAtlasIndex(root, path);
        DecodeLater(files);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var texturePath = file[..^4];
            var textureKey = (typeof(Texture), texturePath);
            var entry = Get(textureKey);
            Report(entry, texturePath);
            if (entry.Value is not Texture texture) continue;
            var name = texturePath[(texturePath.LastIndexOf('/') + 1)..];
            sprites[name] = new Sprite(name, texture, borders.TryGetValue(name, out var b) ? b : default);
        }
        foreach (var name in borders.Keys)
        {
            if (!sprites.ContainsKey(name)) Log.Error($"{path}/{AtlasIndexFile}: border for '{name}', which is no sprite of the atlas");
        }
        return new Entry(new SpriteAtlas(path, sprites), null);
    }

    // An atlas is many small pictures, and a screen shows few of them: each is cached at once with its size from the
    // file's header and decoded when first drawn, or earlier by DecodeWaitingPictures. A file whose header does not
    // read is decoded here and reported like a lone picture.
    private void DecodeLater(List<string> files)
    {
        foreach (var file in files)
        {
            var texturePath = file[..^4];
            var key = (typeof(Texture), texturePath);
            if (_cache.ContainsKey(key)) continue;
            var bytes = ReadFirst(texturePath, PngExt, out var ext);
            if (bytes == null || !PngSize(bytes, out var width, out var height)) continue;
            var name = texturePath + ext;
            var texture = new Texture(texturePath, width, height, () => DecodePixels(name, bytes, width, height));
            _cache[key] = new Entry(texture, null);
            _waiting.Enqueue(texture);
        }
    }

    /// <summary>
    /// Starts decoding the picture PATH.png on the thread pool and caches it at once (size from its header), so a
    /// later <see cref="Load{T}"/> finds it and its first draw waits only for what is left of the decoding. A
    /// missing file, or one whose header does not read, is left to that load to report.
    /// </summary>
    public void DecodeSoon(string path)
    {
        var key = Key(typeof(Texture), path);
        if (_cache.ContainsKey(key)) return;
        var bytes = ReadFirst(key.Path, PngExt, out var ext);
        if (bytes == null || !PngSize(bytes, out var width, out var height)) return;
        var name = key.Path + ext;
        var texture = new Texture(key.Path, width, height, () => DecodePixels(name, bytes, width, height));
        _cache[key] = new Entry(texture, null);
        Task.Run(() => _ = texture.Rgba);
    }

    /// <summary>
    /// Decodes, on the thread pool, the atlas pictures nobody has drawn yet, so the screens that show them later find
    /// them ready. A window starts it once its first frame is up; a picture asked for meanwhile is decoded by whoever
    /// asks first, never twice.
    /// </summary>
    public void DecodeWaitingPictures()
    {
        var waiting = new List<Texture>();
        while (_waiting.TryDequeue(out var texture)) waiting.Add(texture);
        if (waiting.Count == 0) return;
        Task.Run(() => Parallel.ForEach(waiting, texture => _ = texture.Rgba));
    }

    private static byte[] DecodePixels(string file, byte[] bytes, int width, int height)
    {
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width == width && image.Height == height) return image.Data;
            Log.Error($"{file}: unreadable PNG: {image.Width}x{image.Height} pixels against {width}x{height} in its header");
        }
        catch (Exception ex)
        {
            Log.Error($"{file}: unreadable PNG: {ex.Message}");
        }
        return Array.Empty<byte>();
    }

    // The size in a PNG's header: the signature, then the IHDR chunk with width and height, big-endian.
    private static bool PngSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(signature) || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16, 4));
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20, 4));
        return width > 0 && height > 0;
    }

    private (IContentRoot? Root, List<string> Files) FindAtlasFolder(string path)
    {
        foreach (var root in _roots)
        {
            var files = root.List(path).Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)).ToList();
            if (files.Count > 0) return (root, files);
        }
        return (null, new List<string>());
    }

    private static Dictionary<string, System.Numerics.Vector4> ReadAtlasIndex(IContentRoot root, string path)
    {
        var borders = new Dictionary<string, System.Numerics.Vector4>(StringComparer.Ordinal);
        var file = path + "/" + AtlasIndexFile;
        var bytes = root.Read(file);
        if (bytes == null) return borders;
        try
        {
            var doc = JsonText.Parse(JsonText.Decode(bytes), file) as JObject ?? throw new PrefabLoadException(file, "$", "expected an object of sprite names");
            foreach (var p in doc.Properties())
            {
                if (p.Value is not JObject entry) throw new PrefabLoadException(file, JsonText.PathOf(p.Value), "expected an object with \"border\"");
                foreach (var q in entry.Properties())
                {
                    if (q.Name != "border") throw new PrefabLoadException(file, JsonText.PathOf(q), $"unknown key '{q.Name}'");
                    if (q.Value is not JArray { Count: 4 } a || a.Any(t => t.Type is not (JTokenType.Integer or JTokenType.Float)))
                    {
                        throw new PrefabLoadException(file, JsonText.PathOf(q.Value), "expected [left, bottom, right, top] in pixels");
                    }
                    borders[p.Name] = new System.Numerics.Vector4(a[0].Value<float>(), a[1].Value<float>(), a[2].Value<float>(), a[3].Value<float>());
                }
            }
        }
        catch (PrefabLoadException ex)
        {
            Log.Error(ex.Message + " (atlas loaded without borders)");
            borders.Clear();
        }
        return borders;
    }

    // ---- paths ----

    private byte[]? ReadFirst(string path, string[] extensions, out string extension)
    {
        using var _ = Stages.Measure(FilesStage);
        foreach (var root in _roots)
        {
            foreach (var ext in extensions)
            {
                var bytes = root.Read(path + ext);
                if (bytes == null) continue;
                extension = ext;
                return bytes;
            }
        }
        extension = "";
        return null;
    }

    private static (Type Kind, string Path) Key(Type kind, string path)
    {
        var p = Normalize(path);
        if (kind == typeof(Sprite) && p.LastIndexOf(':') <= 0) return (kind, StripExtension(p, PngExt));
        var extensions = ExtensionsOf(kind);
        return (kind, extensions == null ? p : StripExtension(p, extensions));
    }

    private static string[]? ExtensionsOf(Type kind)
    {
        if (kind == typeof(Prefab) || kind == typeof(Material) || kind == typeof(PrefabTemplate)) return JsonExt;
        if (kind == typeof(TextAsset)) return TextExt;
        if (kind == typeof(Texture)) return PngExt;
        if (kind == typeof(AudioClip)) return AudioExt;
        if (kind == typeof(FontAsset)) return FontExt;
        return null;
    }

    private static string Normalize(string path) => path.Trim().Replace('\\', '/').TrimStart('/');

    private static string StripExtension(string path, string[] extensions)
    {
        foreach (var ext in extensions)
        {
            if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return path[..^ext.Length];
        }
        return path;
    }

    private static bool IsMaterialPath(string slashedPath) =>
        slashedPath.Contains("/Colors/", StringComparison.Ordinal) || slashedPath.Contains("/Materials/", StringComparison.Ordinal);

    private static bool IsFont(byte[] b) =>
        b.Length >= 4 && ((b[0] == 0 && b[1] == 1 && b[2] == 0 && b[3] == 0)
            || (b[0] == 't' && b[1] == 'r' && b[2] == 'u' && b[3] == 'e')
            || (b[0] == 'O' && b[1] == 'T' && b[2] == 'T' && b[3] == 'O'));

    private static string KindName(Type kind) => kind == typeof(PrefabTemplate) ? "scene" : kind.Name;
}
