/*
 * Checks how the resource store finds, decodes, caches and validates content: sounds, textures,
 * materials, atlases, sprites, fonts, text, prefabs and scenes. A test fills a MemoryContentRoot
 * with small files, passes it to Start, loads through the static Resources class and then compares
 * the logged problems. Resource paths normally leave out the extension, and repeated loads are
 * often checked to return the same object. Most failures are expected to give null plus a log line
 * that names the file, while validation returns its messages to the caller.
 */
using System.Numerics;
using System.Text;
using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Tests.Resources;

using Resources = Quillo.Engine.Core.Resources;

/// <summary>
/// Resources and Log are static and shared by the whole process. xUnit runs the tests of one
/// collection one after another, so two runtimes from this collection are not active at the same
/// time.
/// </summary>
[Collection("Runtime")]
public sealed class ResourceStoreTests
{
    /// <summary>
    /// Two pixels, opaque red and half-transparent green. Swapped channels would show, and so would
    /// colour multiplied by alpha, which would turn the green 255 into 128.
    /// </summary>
    private static readonly byte[] RedGreen = { 255, 0, 0, 255, 0, 255, 0, 128 };

    /// <summary>
    /// The log is cleared before the runtime starts, so problems of an earlier test are dropped
    /// while those from this start-up still count. The order of the arguments is the search order
    /// of the roots.
    /// </summary>
    private static EngineFixture Start(params IContentRoot[] roots)
    {
        Log.Clear();
        return new EngineFixture(o => o.ContentRoots.AddRange(roots));
    }

    /// <summary>
    /// Info lines are left out so that ordinary messages do not upset the exact counts. Call it
    /// after the loads whose problems are to be checked.
    /// </summary>
    private static IEnumerable<LogEntry> Problems() => Log.Lines.Where(l => l.Level != LogLevel.Info);

    [Fact]
    public void A_missing_resource_is_null_with_one_warning_per_path()
    {
        using var fx = Start(new MemoryContentRoot());
        // The same path is asked for as two types, through Instantiate and through Exists. One
        // warning in total means that reporting goes by path and not by type or by call.
        Assert.Null(Resources.Load<Prefab>("T/Prefabs/Nope"));
        Assert.Null(Resources.Load<Prefab>("T/Prefabs/Nope"));
        Assert.Null(Resources.Load<TextAsset>("T/Prefabs/Nope"));
        Assert.Null(Resources.Instantiate("T/Prefabs/Nope"));
        Assert.False(Resources.Exists<Prefab>("T/Prefabs/Nope"));

        var line = Assert.Single(Problems());
        Assert.Equal(new LogEntry(LogLevel.Warning, "resource not found: T/Prefabs/Nope"), line);
    }

    /// <summary>
    /// Expected lengths are frames divided by rate: 22050 / 44100, 44100 / 22050 and 72000 / 48000.
    /// The second sound is 8-bit stereo, so dividing its 88200 data bytes by the rate would wrongly
    /// give 4 seconds.
    /// </summary>
    public static TheoryData<string, byte[], float> Sounds => new()
    {
        { ".wav", FixtureFiles.Wav(44100, 1, 16, 22050), 0.5f },
        { ".wav", FixtureFiles.Wav(22050, 2, 8, 44100), 2f },
        { ".ogg", FixtureFiles.Ogg(48000, 72000), 1.5f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void An_audio_clip_takes_its_length_from_the_header(string extension, byte[] bytes, float seconds)
    {
        using var fx = Start(new MemoryContentRoot().Add("T/Sounds/button" + extension, bytes));
        var clip = Resources.Load<AudioClip>("T/Sounds/button")!;
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(extension, clip.Format);
        // The clip holds the very array given to the content root, so the sound is neither decoded
        // nor copied on loading.
        Assert.Same(bytes, clip.Data);
        Assert.Equal("button", clip.name);
    }

    [Fact]
    public void Unreadable_sounds_images_and_fonts_are_null_with_an_error_naming_the_file()
    {
        // Each file fails at a different point: the sound has a data chunk but no fmt chunk, the
        // picture lacks the PNG signature, and the font starts with plain text.
        var content = new MemoryContentRoot()
            .Add("T/Sounds/noise.wav", Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEdata\0\0\0\0"))
            .Add("T/Textures/blot.png", new byte[] { 1, 2, 3 })
            .Add("T/Fonts/plain.ttf", Encoding.ASCII.GetBytes("hello"));
        using var fx = Start(content);

        Assert.Null(Resources.Load<AudioClip>("T/Sounds/noise"));
        Assert.Null(Resources.Load<Texture>("T/Textures/blot"));
        Assert.Null(Resources.Load<FontAsset>("T/Fonts/plain"));
        // Assert.Collection demands exactly three problems in load order, so an additional "not
        // found" warning for any of these files would fail the test.
        Assert.Collection(
            Problems(),
            l => Assert.Equal(new LogEntry(LogLevel.Error, "T/Sounds/noise.wav: unreadable sound: data chunk before a usable fmt chunk"), l),
            l => Assert.StartsWith("T/Textures/blot.png: unreadable PNG: ", l.Text),
            l => Assert.Equal("T/Fonts/plain.ttf: not a TrueType or OpenType font", l.Text));
    }

    [Fact]
    public void Textures_materials_and_sprite_atlases_load_from_pngs_and_json()
    {
        // In the T/UI folder only white.png has an entry in atlas.json. The picture dot.png is
        // left out to show that the index is optional for each picture.
        var content = new MemoryContentRoot()
            .Add("T/Textures/stripe.png", FixtureFiles.Png(2, 1, RedGreen))
            .Add("T/Colors/road.json", """{ "color": "#11223344", "texture": "T/Textures/stripe", "lit": false, "gloss": 0.8 }""")
            .Add("T/Colors/plain.json", "{}")
            .Add("T/UI/white.png", FixtureFiles.Png(1, 1, new byte[] { 255, 255, 255, 255 }))
            .Add("T/UI/dot.png", FixtureFiles.Png(2, 1, RedGreen))
            .Add("T/UI/atlas.json", """{ "white": { "border": [1, 2, 3, 4] } }""")
            .Add("T/Prefabs/Icon.json", """{ "components": [ { "type": "FixtureWall", "icon": "T/UI:white" } ] }""");
        using var fx = Start(content);

        var texture = Resources.Load<Texture>("T/Textures/stripe")!;
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(RedGreen, texture.Rgba);

        var road = Resources.Load<Material>("T/Colors/road")!;
        // The last pair of digits is the alpha value, here 0x44.
        Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33, 0x44), road.color);
        // The material shares the texture object that a direct load returns, instead of decoding
        // its own.
        Assert.Same(texture, road.mainTexture);
        Assert.Equal((false, 0.8f), (road.lit, road.gloss));
        // An empty object is a valid material and shows the defaults: white, lit, gloss 0.3 and no
        // texture.
        var plain = Resources.Load<Material>("T/Colors/plain")!;
        Assert.Equal((Color.White, true, 0.3f, (Texture?)null), (plain.color, plain.lit, plain.gloss, plain.mainTexture));

        // An atlas is loaded by its folder path, and its sprites are named after the PNG files.
        // The index file only adds borders, which default to zero.
        var atlas = Resources.Load<SpriteAtlas>("T/UI")!;
        Assert.Equal(new[] { "dot", "white" }, atlas.Names.Order());
        Assert.Equal(new Vector4(1, 2, 3, 4), atlas.GetSprite("white")!.Border);
        Assert.Equal(Vector4.Zero, atlas.GetSprite("dot")!.Border);
        Assert.Equal(2, atlas.GetSprite("dot")!.Width);
        // The form "folder:name" reaches one sprite of an atlas. A direct load and a prefab member
        // must both give the object that the atlas holds.
        Assert.Same(atlas.GetSprite("white"), Resources.Load<Sprite>("T/UI:white"));
        Assert.Same(atlas.GetSprite("white"), Resources.Instantiate("T/Prefabs/Icon")!.GetComponent<FixtureWall>()!.icon);
        Assert.True(Resources.Exists<SpriteAtlas>("T/UI"));
        Assert.True(Resources.Exists<Sprite>("T/UI:dot"));
        Assert.False(Resources.Exists<Sprite>("T/UI:nope"));
        // Also covers the Exists call for T/UI:nope above: asking for an absent sprite that way
        // logs nothing.
        Assert.Empty(Problems());
    }

    [Fact]
    public void Atlas_pictures_decode_later_with_the_header_size_and_a_broken_body_logs_and_gives_no_pixels()
    {
        var dot = FixtureFiles.Png(2, 1, RedGreen);
        // A whole header with the body cut short: the size reads, the pixels do not.
        var cut = FixtureFiles.Png(3, 2, new byte[3 * 2 * 4])[..40];
        // The 40 bytes of the cut picture are the 8-byte signature, the 25-byte IHDR chunk and 7
        // bytes of the next chunk, so its size is intact but no pixel data is present.
        var content = new MemoryContentRoot()
            .Add("T/UI/dot.png", dot)
            .Add("T/UI/cut.png", cut)
            .Add("T/Fonts/face.png", dot);
        using var fx = Start(content);

        var atlas = Resources.Load<SpriteAtlas>("T/UI")!;
        Assert.Equal((3, 2), (atlas.GetSprite("cut")!.Width, atlas.GetSprite("cut")!.Height));
        // The broken body has not been noticed yet, because loading the atlas reads just the
        // sizes.
        Assert.Empty(Problems());
        // Decodes the queued pictures now, so the pixel checks do not depend on timing. A picture
        // that fails ends up with an empty array, not null, and keeps its sprite.
        fx.Runtime.Resources.DecodeWaitingPictures();
        Assert.Equal(RedGreen, atlas.GetSprite("dot")!.Texture.Rgba);
        Assert.Empty(atlas.GetSprite("cut")!.Texture.Rgba);
        Assert.StartsWith("T/UI/cut.png: unreadable PNG: ", Assert.Single(Problems()).Text);

        // A load right after the request must return finished pixels, whether or not the early
        // decoding is done by then.
        fx.Runtime.Resources.DecodeSoon("T/Fonts/face");
        Assert.Equal(RedGreen, Resources.Load<Texture>("T/Fonts/face")!.Rgba);
    }

    [Fact]
    public void A_lone_picture_is_a_sprite_by_its_path_and_a_missing_one_warns_once_or_fails_the_prefab_naming_it()
    {
        var content = new MemoryContentRoot()
            .Add("T/Textures/badge3.png", FixtureFiles.Png(2, 1, RedGreen))
            .Add("T/Prefabs/Badge.json", """{ "components": [ { "type": "FixtureWall", "icon": "T/Textures/badge3" } ] }""")
            .Add("T/Prefabs/NoBadge.json", """{ "components": [ { "type": "FixtureWall", "icon": "T/Textures/badge9" } ] }""");
        using var fx = Start(content);

        // A picture outside any atlas can be used as a sprite by its plain path. It takes its name
        // from the file and has no border.
        var sprite = Resources.Load<Sprite>("T/Textures/badge3")!;
        Assert.Equal(("badge3", 2, 1, Vector4.Zero), (sprite.name, sprite.Width, sprite.Height, sprite.Border));
        Assert.Same(Resources.Load<Texture>("T/Textures/badge3"), sprite.Texture);
        // The path with its extension must lead to the same cached sprite, not to a second one.
        Assert.Same(sprite, Resources.Load<Sprite>("T/Textures/badge3.png"));
        Assert.Same(sprite, Resources.Instantiate("T/Prefabs/Badge")!.GetComponent<FixtureWall>()!.icon);
        Assert.Empty(Problems());

        // Two failed loads and an Exists call on one path add up to a single warning.
        Assert.Null(Resources.Load<Sprite>("T/Textures/badge4"));
        Assert.Null(Resources.Load<Sprite>("T/Textures/badge4"));
        Assert.False(Resources.Exists<Sprite>("T/Textures/badge4"));
        Assert.Equal(new[] { new LogEntry(LogLevel.Warning, "resource not found: T/Textures/badge4") }, Problems());

        // Validate returns the fault as text. The message names the picture, so the prefab's
        // author can find the wrong path.
        Assert.Contains("missing picture 'T/Textures/badge9'", fx.Runtime.Resources.Validate("T/Prefabs/NoBadge"));
    }

    [Fact]
    public void A_faulty_atlas_index_is_logged_and_the_atlas_loads_without_borders()
    {
        // The border has two numbers where four are needed. This costs the atlas its borders but
        // not its pictures.
        var content = new MemoryContentRoot()
            .Add("T/UI/white.png", FixtureFiles.Png(1, 1, new byte[] { 255, 255, 255, 255 }))
            .Add("T/UI/atlas.json", """{ "white": { "border": [1, 2] } }""");
        using var fx = Start(content);

        var atlas = Resources.Load<SpriteAtlas>("T/UI")!;
        Assert.Equal(Vector4.Zero, atlas.GetSprite("white")!.Border);
        var line = Assert.Single(Problems());
        Assert.StartsWith("T/UI/atlas.json: $.white.border: expected [left, bottom, right, top]", line.Text);
    }

    [Fact]
    public void A_broken_material_names_the_file_and_the_key()
    {
        // One fault per file: a colour with too few digits, a misspelt key, and a texture that
        // does not exist.
        var content = new MemoryContentRoot()
            .Add("T/Colors/a.json", """{ "color": "#12" }""")
            .Add("T/Colors/b.json", """{ "colour": "#112233" }""")
            .Add("T/Colors/c.json", """{ "texture": "T/Textures/none" }""");
        using var fx = Start(content);

        Assert.Null(Resources.Load<Material>("T/Colors/a"));
        Assert.Null(Resources.Load<Material>("T/Colors/b"));
        Assert.Null(Resources.Load<Material>("T/Colors/c"));
        // The whole list is compared, so the missing texture is reported once, by the material
        // that names it, without a separate "resource not found" warning.
        Assert.Equal(
            new[]
            {
                "T/Colors/a.json: $.color: bad colour \"#12\" (expected \"#RRGGBB\" or \"#RRGGBBAA\")",
                "T/Colors/b.json: $.colour: unknown key 'colour' (a material has color, texture, lit, gloss)",
                "T/Colors/c.json: $.texture: missing Texture 'T/Textures/none'",
            },
            Problems().Select(l => l.Text));
    }

    [Fact]
    public void Text_and_font_resources_load_with_or_without_their_extension()
    {
        // The file begins with a UTF-8 byte order mark. The text expected below does not contain
        // it, so the loader has to remove it, or it would reach the JSON parser as a stray
        // character.
        var content = new MemoryContentRoot()
            .Add("T/Config/Levels.json", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("[1, 2]")).ToArray())
            .Add("T/Config/Notes.txt", "plain text")
            .Add("T/Fonts/Round.ttf", new byte[] { 0, 1, 0, 0, 9, 9 });
        using var fx = Start(content);

        Assert.Equal("[1, 2]", Resources.Load<TextAsset>("T/Config/Levels")!.text);
        Assert.Same(Resources.Load<TextAsset>("T/Config/Levels"), Resources.Load<TextAsset>("T/Config/Levels.json"));
        Assert.Equal("plain text", Resources.Load<TextAsset>("T/Config/Notes")!.text);
        // The font is six bytes long: the TrueType version tag 0, 1, 0, 0 and two more. Loading
        // checks the start of the file and does not parse the tables.
        Assert.Equal(6, Resources.Load<FontAsset>("T/Fonts/Round")!.Data.Length);
        Assert.Equal(6, fx.Runtime.Resources.ReadBytes("T/Fonts/Round.ttf")!.Length);
        // ReadBytes wants the exact file name and, unlike Load, tries no extensions. Its null is
        // not logged either, as the empty problem list below shows.
        Assert.Null(fx.Runtime.Resources.ReadBytes("T/Fonts/Round"));
        Assert.True(Resources.Exists<TextAsset>("T/Config/Notes"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void Roots_are_searched_in_order_and_a_folder_root_stays_inside_its_folder()
    {
        // The root will be the inner folder T, with secret.txt beside it, so a path that escapes
        // would find a real file and the refusals below mean something.
        var dir = Directory.CreateTempSubdirectory("quillo-content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "T", "Config"));
            File.WriteAllText(Path.Combine(dir.FullName, "T", "Config", "A.json"), "\"disk\"");
            File.WriteAllText(Path.Combine(dir.FullName, "T", "Config", "B.json"), "\"disk\"");
            File.WriteAllText(Path.Combine(dir.FullName, "secret.txt"), "outside");
            var folder = new FolderContentRoot(Path.Combine(dir.FullName, "T"));
            var memory = new MemoryContentRoot().Add("Config/A.json", "\"memory\"");
            using var fx = Start(memory, folder);

            // A.json exists in both roots and the memory root comes first, so its text wins.
            // B.json is only on disk, so the search moves on to the second root.
            Assert.Equal("\"memory\"", Resources.Load<TextAsset>("Config/A")!.text);
            Assert.Equal("\"disk\"", Resources.Load<TextAsset>("Config/B")!.text);
            // Paths are relative to the root and use forward slashes on every platform, which
            // keeps them usable as resource paths.
            Assert.Equal(new[] { "Config/A.json", "Config/B.json" }, folder.AllFiles());
            Assert.Equal(new[] { "Config/A.json", "Config/B.json" }, folder.List("Config"));
            // Three ways out are tried: a leading parent step, an absolute path, and parent steps
            // after a valid folder. Each is answered as if the file did not exist, without an
            // exception.
            Assert.Null(folder.Read("../secret.txt"));
            Assert.Null(folder.Read(Path.Combine(dir.FullName, "secret.txt")));
            Assert.False(folder.Exists("Config/../../secret.txt"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ValidateAll_reports_every_broken_prefab_scene_and_material_and_nothing_else()
    {
        // Only the two good files must go unreported. NotAPrefab.json would be a faulty prefab,
        // but it lies under Config and so is not checked as one.
        var content = new MemoryContentRoot()
            .Add("T/Prefabs/Good.json", """{ "components": [ { "type": "FixtureGun" } ] }""")
            .Add("T/Prefabs/Items/Bad.json", """{ "components": [ { "type": "FixtureGun", "cnt": 1 } ] }""")
            .Add("Scenes/Broken.json", """{ "roots": [ { "prefab": "T/Prefabs/Nope" } ] }""")
            .Add("T/Colors/off.json", """{ "gloss": 2 }""")
            .Add("T/Config/NotAPrefab.json", """{ "anything": true }""");
        using var fx = Start(content);

        // The messages come in path order and not in the order the files were added: the scene was
        // added third but is listed first.
        Assert.Equal(
            new[]
            {
                "Scenes/Broken.json: $.roots[0].prefab: missing Prefab 'T/Prefabs/Nope'",
                "T/Colors/off.json: $.gloss: gloss must be between 0 and 1",
                "T/Prefabs/Items/Bad.json: $.components[0].cnt: unknown member 'cnt' on FixtureGun",
            },
            fx.Runtime.Resources.ValidateAll());
        // Null means that no fault was found. The path may carry its extension here.
        Assert.Null(fx.Runtime.Resources.Validate("T/Prefabs/Good.json"));
        // Validation hands its findings to the caller and leaves the log alone.
        Assert.Empty(Problems());
    }

    [Fact]
    public void A_registered_component_type_is_the_same_type_the_scan_finds()
    {
        // The scan also finds this class, so the name is known from two sources. That must not
        // count as an ambiguous name, since both lead to the same type.
        ResourceStore.RegisterComponentType(typeof(FixtureGun));
        using var fx = Start(new MemoryContentRoot().Add("T/Prefabs/Gun.json", """{ "components": [ { "type": "FixtureGun" } ] }"""));
        Assert.NotNull(Resources.Instantiate("T/Prefabs/Gun")!.GetComponent<FixtureGun>());
        // A type that is not a component is refused at once, before any prefab can name it.
        Assert.Throws<ArgumentException>(() => ResourceStore.RegisterComponentType(typeof(string)));
    }
}
