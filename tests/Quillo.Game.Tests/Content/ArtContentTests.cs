/*
 * Each test boots its own GameFixture and loads real content through the runtime's resource
 * system, then checks measurable properties: colours, bounds, borders, WAV samples, burst
 * settings. The expected names come from two places: lists written out here, and data the game
 * reads, namely the skin table (through SkinRows and SkinIds) and the promoted titles in AppsMan.
 * The tests share no fixture or loaded asset, only the fixed key list and the helpers. Where many
 * names are checked, the missing ones are gathered first, so one failure names them all.
 */
using System.Buffers.Binary;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;
using Quillo.Progression;

namespace Quillo.Game.Tests.Content;

/// <summary>The generated art and sound: everything the game names exists, loads and has the shape the code relies on.</summary>
[Collection("Runtime")]
public sealed class ArtContentTests
{
    /// <summary>
    /// Each key is appended to "Quillo/Sounds/" to find its clip. A sound is checked only if its
    /// key stands here.
    /// </summary>
    private static readonly string[] EffectKeys =
    {
        "button", "add_diamonds", "chest_opened", "falling", "firework", "get_items", "level_failed", "level_win",
        "open_box", "pop", "scatter_1", "scroll", "warning", "wood_broken",
    };

    /// <summary>
    /// Yields paths relative to "Quillo/Colors/", which the caller puts in front. The numbered
    /// ranges include both ends, so "Step 1" and "Step 20" are both produced.
    /// </summary>
    private static IEnumerable<string> GameMaterials()
    {
        for (var i = 1; i <= 7; i++) yield return $"cannon/c{i}";
        yield return "cannon/Gray";
        yield return "cannon/barrel";
        for (var i = 1; i <= 3; i++) yield return $"obstacle/o{i}";
        for (var i = 1; i <= 20; i++) yield return $"Step {i}";
        yield return "road/r1";
        yield return "road/r2";
        foreach (var m in new[] { "track/track", "track/edge", "track/start", "finish/white", "finish/black", "finish/checker", "hazard/danger", "hazard/dark", "hazard/stripes", "hazard/rail" })
        {
            yield return m;
        }
    }

    [Fact]
    public void Every_material_the_game_names_loads_and_the_colours_read_apart()
    {
        using var game = new GameFixture();
        var resources = game.Runtime.Resources;
        var missing = GameMaterials().Where(m => resources.Load<Material>("Quillo/Colors/" + m) == null).ToList();
        Assert.True(missing.Count == 0, "missing materials: " + string.Join(", ", missing));

        // The null-forgiving operator relies on the check above: names from GameMaterials are
        // known to load by now.
        Color Of(string name) => resources.Load<Material>("Quillo/Colors/" + name)!.color;
        var bodies = Enumerable.Range(1, 7).Select(i => Of($"cannon/c{i}")).ToList();
        // Compares each pair once, 21 pairs for 7 bodies. Distance ignores alpha, so each body
        // must also be opaque for its colour to count as seen.
        for (var i = 0; i < bodies.Count; i++)
        {
            Assert.Equal(1f, bodies[i].a);
            for (var j = i + 1; j < bodies.Count; j++) Assert.True(Distance(bodies[i], bodies[j]) > 0.25f, $"c{i + 1} and c{j + 1} look alike");
        }
        // Walls must be see-through yet still visible, hence an alpha between 0.6 and 0.9, where
        // the cannon bodies need exactly 1.
        foreach (var wall in new[] { "obstacle/o1", "obstacle/o2", "obstacle/o3", "Step 1", "Step 20" })
        {
            Assert.InRange(Of(wall).a, 0.6f, 0.9f);
        }
        Assert.True(Distance(Of("road/r1"), Of("road/r2")) > 0.2f, "the run-out's roads must alternate visibly");
        // A checker pattern can't come from a single colour, so this material must carry a
        // texture.
        Assert.NotNull(resources.Load<Material>("Quillo/Colors/finish/checker")!.mainTexture);
    }

    [Fact]
    public void Every_skin_has_a_model_with_a_body_and_a_barrel_aiming_forward_on_the_ground()
    {
        using var game = new GameFixture();
        foreach (var id in SkinIds(game))
        {
            var model = game.Runtime.Resources.Instantiate($"Quillo/3DModels/cannon_{id}");
            Assert.True(model != null, $"cannon_{id} does not load");
            Assert.True(model!.ChildCount >= 2, $"cannon_{id} has no body and barrel");
            // Body and barrel are told apart by child order alone: child 0 is the body, child 1
            // the barrel. Swapping them in a model fails the material check below.
            var body = model.GetChild(0).GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            var barrel = model.GetChild(1).GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.True(body.Count > 0 && barrel.Count > 0, $"cannon_{id}: body and barrel need meshes");
            Assert.All(barrel, r => Assert.Equal("Quillo/Colors/cannon/barrel", r.material?.Path));

            var all = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            // Takes the smallest and largest value per axis over all renderers, which gives one
            // box around the whole model. The checks on Y use absolute heights, so they hold only
            // while Instantiate leaves the model at ground level.
            var min = all.Select(r => r.Bounds.Min).Aggregate(System.Numerics.Vector3.Min);
            var max = all.Select(r => r.Bounds.Max).Aggregate(System.Numerics.Vector3.Max);
            // The lowest point may sink 0.01 below y = 0 or float 0.05 above it.
            Assert.InRange(min.Y, -0.01f, 0.05f);
            Assert.InRange(max.X - min.X, 0.3f, 0.6f);
            Assert.InRange(max.Y, 0.2f, 0.6f);
            // Compares the furthest +z point of each part, so a barrel that points backwards or
            // ends inside the body fails.
            var barrelFront = barrel.Max(r => r.Bounds.Max.Z);
            var bodyFront = body.Max(r => r.Bounds.Max.Z);
            Assert.True(barrelFront > bodyFront, $"cannon_{id}: the barrel must stick out forwards (+z)");
            // Removed at once, so only one skin's model exists at a time.
            Node.DestroyImmediate(model);
        }
    }

    [Fact]
    public void Every_skin_has_its_pictures_in_the_skin_atlas()
    {
        using var game = new GameFixture();
        var atlas = game.Runtime.Resources.Load<SpriteAtlas>("Quillo/SkinsUI");
        Assert.NotNull(atlas);
        foreach (var skin in SkinRows(game))
        {
            var id = skin.Value<int>("id");
            // Every skin needs two sprites: one whose name is built from its id, and one named by
            // the table's "image" field.
            foreach (var name in new[] { $"skin_{id}", skin.Value<string>("image")! })
            {
                var sprite = atlas!.GetSprite(name);
                Assert.True(sprite != null, $"SkinsUI has no '{name}'");
                Assert.True(sprite!.Width >= 128 && sprite.Width == sprite.Height, $"{name} is {sprite.Width}×{sprite.Height}");
            }
        }
    }

    [Fact]
    public void The_UI_atlas_holds_the_named_sprites_with_borders_that_fit()
    {
        using var game = new GameFixture();
        // The promoted titles' icons and images are added to the list further down, so the
        // managers are set up before promCfgs is read.
        AppPlayerMan.Instance.InitData();
        AppsMan.Instance.Init();
        var atlas = game.Runtime.Resources.Load<SpriteAtlas>("Quillo/UI");
        Assert.NotNull(atlas);

        var named = new List<string>
        {
            "white", "icon_coin", "diamond_2", "buff_1", "guide_1", "guide_2", "guide_3", "panel", "btn_green", "btn_blue",
            "btn_orange", "btn_grey", "progress_track", "progress_fill", "level_passed", "level_doing", "level_locked",
            "level_reward", "icon_close", "icon_settings", "icon_skin", "icon_challenge", "icon_back", "icon_video",
            "icon_key", "chest_closed", "chest_open", "icon_star", "spin_wheel", "spin_pointer", "light_rays",
        };
        foreach (var prom in AppsMan.Instance.promCfgs)
        {
            named.Add(prom.icon);
            named.Add(prom.image);
        }
        var missing = named.Where(n => atlas!.GetSprite(n) == null).ToList();
        Assert.True(missing.Count == 0, "missing UI sprites: " + string.Join(", ", missing));

        var white = atlas!.GetSprite("white")!;
        // A border of 8 on each side of a 32×32 sprite leaves a 16×16 middle to stretch.
        Assert.Equal((32, 32, new System.Numerics.Vector4(8)), (white.Width, white.Height, white.Border));
        foreach (var name in atlas.Names)
        {
            // X and Z are taken from the width, Y and W from the height. The comparison is strict:
            // borders of 16 and 16 on a 32 wide sprite would leave no middle and fail.
            var s = atlas.GetSprite(name)!;
            var b = s.Border;
            Assert.True(b.X + b.Z < s.Width && b.Y + b.W < s.Height, $"{name}: border {b} leaves no middle in {s.Width}×{s.Height}");
        }
        // A sprite with no border at all passes the loop above, so the ones that must be sliced
        // are checked for a border separately.
        foreach (var sliced in new[] { "panel", "btn_green", "btn_blue", "btn_orange", "btn_grey", "progress_track", "progress_fill" })
        {
            Assert.True(atlas.GetSprite(sliced)!.Border != default, $"{sliced} must be sliced");
        }
    }

    [Fact]
    public void Every_effect_key_has_a_short_clean_sound()
    {
        using var game = new GameFixture();
        foreach (var key in EffectKeys)
        {
            var clip = game.Runtime.Resources.Load<AudioClip>("Quillo/Sounds/" + key);
            Assert.True(clip != null, $"no sound for '{key}'");
            // The two end-of-level sounds may last 2 s, the others just over 1 s.
            var longest = key is "level_win" or "level_failed" ? 2f : 1.05f;
            Assert.InRange(clip!.Length, 0.05f, longest);

            var wav = clip.Data;
            // Reads fields of the standard WAV header: format at byte 20 (1 is PCM), channels at
            // 22, sample rate at 24 and bits per sample at 34. The sample reading below depends on
            // this being 16-bit mono.
            Assert.Equal((1, 1, 44100, 16), (BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)),
                BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34))));
            // Skips a 44-byte header and takes two bytes per sample, so a 0.05 s clip gives 2205
            // samples. This expects the sample data to start at byte 44 and run to the end.
            var samples = new short[(wav.Length - 44) / 2];
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
            // Peak level relative to full scale: a peak of 16384 gives 20 × log10(0.5), about −6
            // dB, the middle of the allowed range. The cast to int matters because Math.Abs throws
            // on the short value −32768. A silent clip gives minus infinity and fails.
            var peakDb = 20 * Math.Log10(samples.Max(s => Math.Abs((int)s)) / 32768.0);
            Assert.InRange(peakDb, -7.0, -5.0);
            // A clip that starts or stops far from zero makes the speaker jump, which is heard as
            // a click. 200 is about 0.6 % of full scale.
            Assert.True(Math.Abs((int)samples[0]) < 200 && Math.Abs((int)samples[^1]) < 200, $"'{key}' starts or ends with a click");
        }
    }

    [Fact]
    public void The_removal_and_win_effects_are_particle_bursts()
    {
        using var game = new GameFixture();
        foreach (var path in new[] { "Quillo/Prefabs/Effects/Dust", "Quillo/Prefabs/Effects/firework" })
        {
            var effect = game.Runtime.Resources.Instantiate(path);
            Assert.True(effect != null, $"{path} does not load");
            var bursts = effect!.GetComponentsInChildren<ParticleBurst>(includeInactive: true);
            Assert.NotEmpty(bursts);
            // A burst with no particles, no colours or no lifetime would show nothing.
            Assert.All(bursts, b => Assert.True(b.count > 0 && b.colors.Count > 0 && b.lifetime > 0 && b.lifetime <= 2f, $"{path}: a burst must show and end within the effect's 2 s"));
            Node.DestroyImmediate(effect);
        }
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 for equal colours to about 1.73 between black and
    /// white. Alpha is left out.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    /// <summary>
    /// Asserts inside the helper, so a missing or too short skin table fails the calling test here
    /// rather than letting its loop pass over few or no rows.
    /// </summary>
    private static IEnumerable<JObject> SkinRows(GameFixture game)
    {
        var table = game.Runtime.Resources.Load<TextAsset>("Quillo/Config/SkinConfigs");
        Assert.NotNull(table);
        var rows = JArray.Parse(table!.text).Cast<JObject>().ToList();
        Assert.True(rows.Count >= 20, "the store needs at least 20 skins");
        return rows;
    }

    private static IEnumerable<int> SkinIds(GameFixture game) => SkinRows(game).Select(r => r.Value<int>("id"));
}
