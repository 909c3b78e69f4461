/*
 * Draws the interface sprites in code and writes one PNG for each, plus an atlas.json that holds
 * the slice borders of those that have them. The sprite table is a lazy sequence of definitions,
 * each pairing a name and a size with a drawing callback, and the writing loop gives every
 * callback a fresh canvas. Callbacks paint back to front in canvas coordinates where y grows
 * downwards, so the order of fills decides what stays visible. Simple sprites are drawn inside the
 * table, while larger ones have helper methods that either paint on the canvas or return a shape
 * for the caller to colour.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quillo.ArtGen.Imaging;
using static Quillo.ArtGen.Generators.UiStyle;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// The sprite atlas "Quillo/UI" (one PNG per sprite, slice borders in atlas.json as [left, bottom, right, top]).
/// <list type="bullet">
/// <item>white — 32 × 32 plain white, sliced (border 8): overlays, flat fills, anything tinted;</item>
/// <item>panel — white rounded panel, sliced; panel_inner — light inset card, sliced; panel_dark — translucent dark pill, sliced;</item>
/// <item>btn_green, btn_blue, btn_orange, btn_grey, btn_red (a destructive choice) — glossy buttons with a pressed-in lip, sliced;
/// btn_circle — round white button to tint;</item>
/// <item>progress_track, progress_fill, progress_fill_gold — a bar's groove and its fills, sliced pills;</item>
/// <item>level_passed, level_doing, level_locked, level_reward — markers of the level row (numbers are drawn over the first three);</item>
/// <item>cell_bg, cell_locked, frame_select — a skin cell, the darker tile of a locked one and the selection frame, sliced;</item>
/// <item>focus_ring — the mark around the button the keys and the gamepad have reached: a gold ring edged dark, so it
/// reads on light and dark screens alike, sliced;</item>
/// <item>slot_window — the gold-framed window of the multiplier slot, sliced; ribbon — a title banner, sliced across;</item>
/// <item>icon_coin — the small diamond of counters and prizes; diamond_2 — the big diamond of rewards;</item>
/// <item>buff_1 — the fire-power upgrade (a bolt with a plus);</item>
/// <item>icon_close, icon_settings, icon_skin (shirt on a hanger), icon_challenge (trophy), icon_back (arrow), icon_pause, icon_video
/// (play badge), icon_key, icon_star, icon_lock, icon_check, red_dot (reminder);</item>
/// <item>icon_sound, icon_music, icon_vibrate — white glyphs of the settings switches; toggle_on, toggle_off — the switches;</item>
/// <item>dot_on, dot_off — page dots; hand, drag_arrows — the drag-to-steer hint;</item>
/// <item>chest_closed, chest_open — the chest room's chests; light_rays — a glow to put behind rewards;</item>
/// <item>spin_wheel, spin_pointer — the lucky spin's wheel and its pointer;</item>
/// <item>guide_1 (drag to steer), guide_2 (shoot the walls down), guide_3 (collect grey cannons) — the newbie guide pages;</item>
/// <item>ad_frame — the cross-promotion advert's rounded frame, laid over its GIF (opaque ring and corners, clear middle
/// inset 12), sliced; ad_tag — the small pill under its "AD" text, sliced;</item>
/// <item>icon_1 … icon_4 — app icons of the titles of the app shell (this game, then the three promoted titles);
/// icon_18 … icon_21 — their promotion pictures, in the same order.</item>
/// </list>
/// </summary>
public static class UiAtlas
{
    public const string Folder = "Quillo/UI";

    /// <summary>
    /// Draw runs only when the writing loop calls it, not when the definition is made. Border holds
    /// pixels in the order left, bottom, right, top, so the second number belongs to the lower edge
    /// although canvas y runs down. A null Border keeps the sprite out of atlas.json.
    /// </summary>
    private sealed record SpriteDef(string Name, int Width, int Height, Action<Canvas> Draw, int[]? Border = null);

    /// <summary>
    /// Takes each definition in turn, paints it and writes it before the next one is produced.
    /// Names must be unique: a repeated name would give the same PNG path, and its border would
    /// replace the earlier entry in the index.
    /// </summary>
    public static void Write(ContentWriter writer)
    {
        var index = new JsonObject();
        foreach (var s in Sprites())
        {
            var c = new Canvas(s.Width, s.Height);
            s.Draw(c);
            writer.Write($"{Folder}/{s.Name}.png", c.ToPng());
            // The cast turns each int into a JsonNode, the element type JsonArray is built from.
            // For cell_bg this gives "cell_bg": { "border": [40, 44, 40, 40] }.
            if (s.Border != null) index[s.Name] = new JsonObject { ["border"] = new JsonArray(s.Border.Select(b => (JsonNode)b).ToArray()) };
        }
        // Written after the loop because the index is filled while the sprites are drawn.
        writer.WriteText($"{Folder}/atlas.json", Json.Format(index));
    }

    private static IEnumerable<SpriteDef> Sprites()
    {
        yield return new("white", 32, 32, c => c.Flood((_, _) => Rgba.White), new[] { 8, 8, 8, 8 });
        // A slice border has to reach past the rounded corner, or the curve would be stretched
        // with the middle. Here the edge sits at 1 and the radius is 40, so the curve ends at 41,
        // inside the border of 44. Check this sum again whenever a radius, an inset or a border
        // changes.
        yield return new("panel", 128, 128, c => c.Fill(Sdf.Box(1, 1, 127, 127, 40), Rgba.White), new[] { 44, 44, 44, 44 });
        yield return new("panel_inner", 96, 96, c => c.Fill(Sdf.Box(1, 1, 95, 95, 26), Rgba.Hex("#EDF1F8")), new[] { 30, 30, 30, 30 });
        yield return new("panel_dark", 96, 96, c => c.Fill(Sdf.Box(1, 1, 95, 95, 34), Palette.Ink.WithAlpha(0.5f)), new[] { 38, 38, 38, 38 });

        yield return Button("btn_green", Palette.ButtonGreen);
        yield return Button("btn_blue", Palette.ButtonBlue);
        yield return Button("btn_orange", Palette.ButtonOrange);
        yield return Button("btn_grey", Palette.ButtonGrey);
        yield return Button("btn_red", Palette.ButtonRed);
        // The grey disc sits 6 pixels below the white one and has the same radius, so only a
        // crescent shows at the bottom as a lip. Both are neutral, which lets a tint colour the
        // whole button.
        yield return new("btn_circle", 128, 128, c =>
        {
            c.Fill(Sdf.Circle(64, 68, 58), Rgba.Hex("#C9D2E0"));
            c.Fill(Sdf.Circle(64, 62, 58), Rgba.White);
        });

        // Uses the same box, radius and borders as the sprites from Fill, so a fill laid over the
        // groove at the same size covers it exactly. Change the two together.
        yield return new("progress_track", 96, 48, c => c.Fill(Sdf.Box(1, 1, 95, 47, 20), Palette.Ink.WithAlpha(0.35f)), new[] { 22, 22, 22, 22 });
        yield return Fill("progress_fill", Rgba.Hex("#5EE06E"));
        yield return Fill("progress_fill_gold", Palette.Gold);

        yield return new("level_passed", 96, 96, c =>
        {
            Glossy(c, Sdf.Circle(48, 46, 36), Palette.ButtonGreen, 10, 82);
            // The small check is centred at (74, 74), low and to the right on the disc, which
            // leaves the middle free for the level number.
            Outlined(c, Check(74, 74, 0.34f), Rgba.White, 2.5f, Palette.ButtonGreen.Darker(0.45f));
        });
        yield return new("level_doing", 96, 96, c =>
        {
            // The soft gold disc has radius 46 and the orange one over it 38, so just the outer
            // band remains as a glow.
            c.Fill(Sdf.Circle(48, 48, 46), Palette.Gold.WithAlpha(0.55f), soft: 8);
            Glossy(c, Sdf.Circle(48, 46, 38), Palette.ButtonOrange, 8, 84);
            c.Fill(Sdf.Outline(Sdf.Circle(48, 46, 38), 4), Rgba.White);
        });
        yield return new("level_locked", 96, 96, c =>
        {
            Glossy(c, Sdf.Circle(48, 46, 34), Palette.ButtonGrey, 12, 80);
            Lock(c, 72, 72, 0.32f);
        });
        yield return new("level_reward", 96, 96, c =>
        {
            c.Fill(Sdf.Circle(48, 48, 46), Palette.Gold.WithAlpha(0.5f), soft: 10);
            Chest(c, 8, 12, 80, open: false);
        });

        // The grey box reaches y 158 and the white face stops at 152, which leaves a 6-pixel lip.
        // The face's lower curve therefore starts at 152 - 34 = 118, 42 pixels above the canvas
        // bottom, and needs the larger bottom border of 44.
        yield return new("cell_bg", 160, 160, c =>
        {
            c.Fill(Sdf.Box(2, 6, 158, 158, 34), Rgba.Hex("#C9D2E0"));
            c.Fill(Sdf.Box(2, 2, 158, 152, 34), Rgba.White);
        }, new[] { 40, 44, 40, 40 });
        yield return new("cell_locked", 160, 160, c =>
        {
            c.Fill(Sdf.Box(2, 6, 158, 158, 34), Rgba.Hex("#3E4766"));
            c.Fill(Sdf.Box(2, 2, 158, 152, 34), Paints.Vertical(2, Rgba.Hex("#7F8BB0"), 152, Rgba.Hex("#5C6890")));
            c.Fill(Sdf.Outline(Sdf.Box(12, 12, 148, 142, 26), 3), Rgba.White.WithAlpha(0.12f));
        }, new[] { 40, 44, 40, 40 });
        yield return new("frame_select", 160, 160, c =>
        {
            // The grown ring is painted first in a dark colour and the true ring over it, so a
            // dark edge remains along both its outer and inner side. The middle stays transparent,
            // so the cell beneath shows through.
            var ring = Sdf.Outline(Sdf.Box(7, 7, 153, 153, 32), 10);
            c.Fill(Sdf.Grow(ring, 2.5f), Palette.ButtonGreen.Darker(0.4f));
            c.Fill(ring, Paints.Vertical(0, Palette.ButtonGreen.Lighter(0.3f), 160, Palette.ButtonGreen));
        }, new[] { 44, 44, 44, 44 });
        yield return new("focus_ring", 128, 128, c =>
        {
            // The corner curve ends at 11 + 34 = 45, just inside the border of 46, so there is one
            // pixel to spare if the ring is moved inwards or its radius is raised.
            var ring = Sdf.Outline(Sdf.Box(11, 11, 117, 117, 34), 14);
            c.Fill(Sdf.Grow(ring, 3f), Palette.Ink);
            c.Fill(ring, Paints.Vertical(0, Palette.Gold.Lighter(0.35f), 128, Palette.Gold));
        }, new[] { 46, 46, 46, 46 });
        yield return new("slot_window", 256, 160, c =>
        {
            var frame = Sdf.Box(4, 4, 252, 156, 40);
            Glossy(c, frame, Palette.Gold, 4, 156, 4);
            c.Fill(Sdf.Box(22, 22, 234, 138, 26), Paints.Vertical(22, Rgba.Hex("#1E2747"), 138, Rgba.Hex("#38457A")));
            c.Fill(Sdf.Outline(Sdf.Box(22, 22, 234, 138, 26), 3), Palette.Gold.Darker(0.4f));
        }, new[] { 60, 60, 60, 60 });
        // The zero bottom and top borders mean the ribbon is sliced only across its width. The
        // side borders of 120 hold the whole tails, which end at x 90 on the left and begin at 422
        // on the right.
        yield return new("ribbon", 512, 128, Ribbon, new[] { 120, 0, 120, 0 });
        yield return new("ad_frame", 128, 128, AdFrame, new[] { 40, 40, 40, 40 });
        yield return new("ad_tag", 72, 44, c =>
        {
            var pill = Sdf.Box(2, 2, 70, 42, 18);
            c.Fill(Sdf.Move(pill, 0, 2), Shadow, soft: 2);
            c.Fill(pill, Paints.Vertical(2, Palette.ButtonOrange.Lighter(0.15f), 42, Palette.ButtonOrange.Darker(0.12f)));
            c.Fill(Sdf.Outline(pill, 3), Rgba.White);
        }, new[] { 22, 20, 22, 20 });

        yield return new("icon_coin", 96, 96, c => Gem(c, 8, 10, 80, 76, 3));
        yield return new("diamond_2", 256, 256, c =>
        {
            // The gradient reaches zero alpha at 118, the radius of the circle itself, so the halo
            // fades out instead of ending in a visible rim. It must come before the gem, which is
            // painted over it.
            c.Fill(Sdf.Circle(128, 132, 118), Paints.Radial(128, 132, 118, Palette.Gem.Lighter(0.6f).WithAlpha(0.55f), Palette.Gem.WithAlpha(0)), soft: 40);
            Gem(c, 24, 30, 208, 196, 6);
            Sparkle(c, 206, 54, 18);
            Sparkle(c, 46, 196, 12);
        });
        yield return new("buff_1", 128, 128, Buff);

        yield return new("icon_close", 96, 96, c =>
        {
            Glossy(c, Sdf.Circle(48, 46, 38), Palette.Alert, 8, 84);
            c.Fill(Sdf.Union(Sdf.Capsule(33, 31, 63, 61, 6), Sdf.Capsule(63, 31, 33, 61, 6)), Rgba.White);
        });
        yield return new("icon_settings", 128, 128, c =>
        {
            // One tooth at the top is turned about the centre (64, 64) in steps of 45 degrees. It
            // spans y 6 to 34 and the disc added next starts at y 26, so tooth and disc overlap by
            // 8 pixels and merge into one outline. The centre hole is cut from the finished union.
            var teeth = Enumerable.Range(0, 8).Select(i => Sdf.Rotate(Sdf.RoundRect(64, 20, 11, 14, 4), 64, 64, i * 45f)).ToList();
            teeth.Add(Sdf.Circle(64, 64, 38));
            var gear = Sdf.Subtract(Sdf.Union(teeth.ToArray()), Sdf.Circle(64, 64, 15));
            Glossy(c, gear, Rgba.Hex("#6D7A96"), 8, 120);
        });
        yield return new("icon_skin", 128, 128, Shirt);
        yield return new("icon_challenge", 128, 128, Trophy);
        yield return new("icon_back", 128, 128, c =>
        {
            var arrow = Sdf.Grow(Sdf.Polygon(new(22, 64), new(62, 26), new(62, 48), new(104, 48), new(104, 80), new(62, 80), new(62, 102)), 4);
            Outlined(c, arrow, Rgba.White, 5, Palette.Ink);
        });
        yield return new("icon_pause", 128, 128, c =>
        {
            var bars = Sdf.Union(Sdf.Box(30, 24, 56, 104, 9), Sdf.Box(72, 24, 98, 104, 9));
            Outlined(c, bars, Rgba.White, 5, Palette.Ink);
        });
        yield return new("icon_video", 112, 80, c =>
        {
            Glossy(c, Sdf.Box(6, 6, 106, 70, 18), Rgba.Hex("#FF4D7A"), 6, 70);
            c.Fill(Sdf.Grow(Sdf.Polygon(new(46, 24), new(46, 52), new(70, 38)), 3), Rgba.White);
        });
        yield return new("icon_key", 128, 128, Key);
        yield return new("icon_star", 128, 128, c => Glossy(c, Sdf.Grow(Sdf.Star(64, 68, 52, 22, 5), 5), Palette.Gold, 10, 118, 5));
        yield return new("icon_lock", 96, 96, c => Lock(c, 48, 50, 1f));
        yield return new("icon_check", 96, 96, c => Outlined(c, Check(48, 50, 1f), Palette.ButtonGreen, 5));
        yield return new("red_dot", 48, 48, c =>
        {
            // The white disc is 5 pixels wider in radius than the red one, which gives the dot a
            // white rim on any background.
            c.Fill(Sdf.Circle(24, 24, 21), Rgba.White);
            c.Fill(Sdf.Circle(24, 24, 16), Paints.Vertical(8, Palette.Alert.Lighter(0.2f), 40, Palette.Alert.Darker(0.1f)));
        });

        yield return new("icon_sound", 96, 96, c => Glyph(c, Speaker()));
        yield return new("icon_music", 96, 96, c => Glyph(c, Music()));
        yield return new("icon_vibrate", 96, 96, c => Glyph(c, Vibrate()));
        yield return new("toggle_on", 160, 80, c => Toggle(c, true));
        yield return new("toggle_off", 160, 80, c => Toggle(c, false));
        yield return new("dot_on", 32, 32, c => c.Fill(Sdf.Circle(16, 16, 12), Palette.ButtonBlue));
        yield return new("dot_off", 32, 32, c => c.Fill(Sdf.Circle(16, 16, 10), Palette.ButtonGrey.WithAlpha(0.8f)));
        yield return new("hand", 160, 200, c => Hand(c, 0, 0, 1f));
        yield return new("drag_arrows", 256, 96, c => Outlined(c, DragArrows(128, 48, 1f), Rgba.White, 5, Palette.Ink));

        // Both chest states use the same canvas size and the same placement, so one can replace
        // the other without a change of layout.
        yield return new("chest_closed", 256, 224, c => Chest(c, 0, 8, 256, open: false));
        yield return new("chest_open", 256, 224, c => Chest(c, 0, 8, 256, open: true));
        yield return new("light_rays", 512, 512, LightRays);
        yield return new("spin_wheel", 512, 512, SpinWheel);
        yield return new("spin_pointer", 96, 128, c =>
        {
            var pointer = Sdf.Union(Sdf.Grow(Sdf.Polygon(new(22, 44), new(74, 44), new(48, 116)), 4), Sdf.Circle(48, 40, 30));
            Glossy(c, pointer, Palette.Alert, 10, 120);
            c.Fill(Sdf.Circle(48, 40, 11), Rgba.White);
        });

        yield return new("guide_1", 512, 512, c => Guides.Steer(c));
        yield return new("guide_2", 512, 512, c => Guides.Shoot(c));
        yield return new("guide_3", 512, 512, c => Guides.Collect(c));

        // Each title yields two sprites: index 0 gives icon_1 and icon_18, index 3 gives icon_4
        // and icon_21. The offset of 18 keeps the two number ranges apart for up to 17 titles; an
        // eighteenth would make a second icon_18.
        for (var i = 0; i < Promotions.Titles.Length; i++)
        {
            // A for loop has a single i that all its lambdas would share. The copy fixes the value
            // for each definition, so the right title is drawn even if the sequence is collected
            // first and painted later.
            var title = i;
            yield return new($"icon_{i + 1}", 192, 192, c => Promotions.Icon(c, title));
            yield return new($"icon_{i + 18}", 400, 240, c => Promotions.Picture(c, title));
        }
    }

    // ---- sprites with more than a line of drawing ----

    // The ring covers the picture's square corners, so a square GIF laid beneath it reads as a rounded tile.
    private static void AdFrame(Canvas c)
    {
        // The outer edge is inset 2 and the inner one 12, which makes a ring 10 pixels wide. The
        // corner curves of both end at 34, within the border of 40.
        var outer = Sdf.Box(2, 2, 126, 126, 32);
        var inner = Sdf.Box(12, 12, 116, 116, 22);
        // The shadow is shifted down by 2 but the window cut from it is not, so no shadow falls on
        // the clear middle.
        c.Fill(Sdf.Subtract(Sdf.Move(outer, 0, 2), inner), Shadow, soft: 2);
        c.Fill(Sdf.Subtract(outer, inner), Paints.Vertical(2, Rgba.White, 126, Rgba.Hex("#DCE3EF")));
        c.Fill(Sdf.Outline(inner, 2), Palette.Ink.WithAlpha(0.25f));
        c.Fill(Sdf.Outline(outer, 2), Palette.Ink.WithAlpha(0.35f));
    }

    /// <summary>
    /// The lip spans y 10 to 126 and the face y 2 to 114, so 12 pixels of the darker lip show below
    /// the face. The face's lower curve begins at 114 - 44 = 70, 58 pixels above the canvas bottom,
    /// which is why the bottom border is 60 while the others are 52.
    /// </summary>
    private static SpriteDef Button(string name, Rgba color) => new(name, 200, 128, c =>
    {
        var lip = Sdf.Box(2, 10, 198, 126, 44);
        c.Fill(Sdf.Move(lip, 0, 2), Palette.Ink.WithAlpha(0.25f), soft: 4);
        c.Fill(lip, color.Darker(0.32f));
        var face = Sdf.Box(2, 2, 198, 114, 44);
        c.Fill(face, Paints.Vertical(2, color.Lighter(0.18f), 114, color.Darker(0.06f)));
        c.Fill(Sdf.Box(16, 10, 184, 54, 24), Paints.Vertical(10, Rgba.White.WithAlpha(0.4f), 54, Rgba.White.WithAlpha(0.08f)));
    }, new[] { 52, 60, 52, 52 });

    /// <summary>
    /// With borders of 22 on a height of 48, a band of 4 pixels is left to stretch vertically. The
    /// highlight's rounded ends lie inside the side borders, so they keep their shape when the bar
    /// grows wider.
    /// </summary>
    private static SpriteDef Fill(string name, Rgba color) => new(name, 96, 48, c =>
    {
        var bar = Sdf.Box(1, 1, 95, 47, 20);
        c.Fill(bar, Paints.Vertical(1, color.Lighter(0.25f), 47, color.Darker(0.12f)));
        c.Fill(Sdf.Box(12, 7, 84, 18, 5), Rgba.White.WithAlpha(0.4f));
    }, new[] { 22, 22, 22, 22 });

    /// <summary>A check mark in a 96-pixel box scaled by <paramref name="k"/> about (cx, cy).</summary>
    private static Shape Check(float cx, float cy, float k) =>
        Sdf.Polyline(8 * k, new Vector2(cx - 24 * k, cy), new Vector2(cx - 8 * k, cy + 16 * k), new Vector2(cx + 24 * k, cy - 20 * k));

    /// <summary>
    /// Draws a padlock about (cx, cy); k scales every length, with 1 for the 96-pixel icon and 0.32
    /// for the badge on a locked level.
    /// </summary>
    private static void Lock(Canvas c, float cx, float cy, float k)
    {
        // Only the part of the rounded outline above cy is kept. The body starts at cy - 11k and
        // is painted afterwards, so it hides the cut ends of the shackle.
        var shackle = Sdf.Intersect(Sdf.Outline(Sdf.RoundRect(cx, cy - 14 * k, 17 * k, 22 * k, 17 * k), 9 * k), Sdf.Above(cy));
        Outlined(c, shackle, Rgba.Hex("#C3CCDA"), 3 * k, Palette.Ink.WithAlpha(0.8f));
        var body = Sdf.RoundRect(cx, cy + 10 * k, 27 * k, 21 * k, 8 * k);
        // The gradient limits are the body's own top and bottom: its centre is cy + 10k and its
        // half height 21k. For cy = 50 and k = 1 that is 39 to 81. Move them together with the
        // body.
        Glossy(c, body, Palette.Gold, cy - 11 * k, cy + 31 * k, 3.5f * k);
        c.Fill(Sdf.Union(Sdf.Circle(cx, cy + 6 * k, 6 * k), Sdf.RoundRect(cx, cy + 14 * k, 3 * k, 8 * k, 2 * k)), Rgba.Hex("#5A3B10"));
    }

    private static void Ribbon(Canvas c)
    {
        var red = Rgba.Hex("#FF5A5F");
        // The two tails mirror each other about x = 256, so a change to one point needs its
        // partner at 512 - x. The red band drawn last spans x 56 to 456 and covers their inner
        // ends.
        var tailL = Sdf.Polygon(new(4, 40), new(90, 40), new(90, 116), new(4, 116), new(34, 78));
        var tailR = Sdf.Polygon(new(508, 40), new(422, 40), new(422, 116), new(508, 116), new(478, 78));
        c.Fill(Sdf.Grow(Sdf.Union(tailL, tailR), 3), red.Darker(0.5f));
        c.Fill(Sdf.Union(tailL, tailR), red.Darker(0.22f));
        Glossy(c, Sdf.Box(56, 14, 456, 102, 14), red, 14, 102, 4);
    }

    private static void Buff(Canvas c)
    {
        Glossy(c, Sdf.Circle(62, 62, 52), Palette.ButtonBlue, 10, 114);
        var bolt = Sdf.Grow(Sdf.Polygon(new(72, 18), new(38, 70), new(60, 70), new(50, 108), new(88, 52), new(66, 52), new(80, 18)), 2);
        Outlined(c, bolt, Palette.Gold, 3.5f);
        PlusBadge(c, 100, 100, 20, Palette.ButtonGreen);
    }

    private static void Shirt(Canvas c)
    {
        // Keeping the parts above y 16 or right of x 64 removes just the lower left quarter of the
        // ring, which opens it into a hook. The short capsule starts at y 24, the lowest point of
        // the circle, and links it to the hanger.
        var hook = Sdf.Union(
            Sdf.Intersect(Sdf.Outline(Sdf.Circle(64, 16, 8), 5), Sdf.Union(Sdf.Above(16), Sdf.RightOf(64))),
            Sdf.Capsule(64, 24, 64, 30, 2.5f));
        c.Fill(Sdf.Grow(hook, 2), Palette.Ink.WithAlpha(0.8f));
        c.Fill(hook, Rgba.Hex("#C3CCDA"));
        var bar = Sdf.Polyline(3.5f, new Vector2(30, 46), new Vector2(64, 28), new Vector2(98, 46));
        c.Fill(Sdf.Grow(bar, 2), Palette.Ink.WithAlpha(0.8f));
        c.Fill(bar, Rgba.Hex("#C3CCDA"));
        var shirt = Sdf.Grow(Sdf.Polygon(new(50, 40), new(64, 50), new(78, 40), new(98, 44), new(116, 64), new(104, 78), new(94, 70),
            new(94, 116), new(34, 116), new(34, 70), new(24, 78), new(12, 64), new(30, 44)), 3);
        Glossy(c, shirt, Rgba.Hex("#B45CF0"), 38, 120, 4);
        c.Fill(Sdf.Star(64, 84, 14, 6, 5), Rgba.White.WithAlpha(0.9f));
    }

    private static void Trophy(Canvas c)
    {
        var gold = Palette.Gold;
        // The handles are painted first so that the cup hides their inner halves and they seem to
        // join its sides.
        var handles = Sdf.Union(Sdf.Outline(Sdf.Circle(32, 40, 14), 7), Sdf.Outline(Sdf.Circle(96, 40, 14), 7));
        Outlined(c, handles, gold.Darker(0.1f), 3);
        // Cutting the circle at y 14 gives the cup a flat rim. Its lowest point is 28 + 38 = 66,
        // exactly where the stem begins, so moving either one alone would open a gap or an
        // overlap.
        var cup = Sdf.Intersect(Sdf.Circle(64, 28, 38), Sdf.Below(14));
        var stem = Sdf.RoundRect(64, 78, 8, 12, 3);
        var foot = Sdf.Union(Sdf.RoundRect(64, 92, 20, 6, 3), Sdf.RoundRect(64, 106, 32, 10, 5));
        Glossy(c, Sdf.Union(cup, stem, foot), gold, 14, 116, 4);
        c.Fill(Sdf.Star(64, 38, 14, 6, 5), Rgba.White.WithAlpha(0.95f));
    }

    private static void Key(Canvas c)
    {
        var bow = Sdf.Subtract(Sdf.Circle(38, 64, 22), Sdf.Circle(38, 64, 9));
        var shaft = Sdf.RoundRect(80, 64, 34, 7, 3);
        var teeth = Sdf.Union(Sdf.RoundRect(104, 76, 5, 10, 2), Sdf.RoundRect(90, 74, 4, 7, 2));
        // The key is laid out horizontally and tilted as a whole at the end, so the coordinates of
        // its parts refer to the unrotated drawing.
        var key = Sdf.Rotate(Sdf.Union(bow, shaft, teeth), 64, 64, -40);
        Glossy(c, key, Palette.Gold, 16, 112, 4);
    }

    private static Shape Speaker()
    {
        var box = Sdf.Grow(Sdf.Polygon(new(14, 38), new(30, 38), new(50, 20), new(50, 76), new(30, 58), new(14, 58)), 3);
        // Two rings around (50, 48) are trimmed to x beyond 58 and y from 20 to 76, which leaves
        // only the arcs on the right of the speaker.
        var waves = Sdf.Intersect(Sdf.Union(Sdf.Outline(Sdf.Circle(50, 48, 17), 6), Sdf.Outline(Sdf.Circle(50, 48, 31), 6)),
            Sdf.Intersect(Sdf.RightOf(58), Sdf.Intersect(Sdf.Below(48 - 28), Sdf.Above(48 + 28))));
        return Sdf.Union(box, waves);
    }

    private static Shape Music()
    {
        var heads = Sdf.Union(Sdf.Rotate(Sdf.Ellipse(30, 70, 12, 9), 30, 70, -20), Sdf.Rotate(Sdf.Ellipse(68, 62, 12, 9), 68, 62, -20));
        // The stems end at y 70 and 62, the centre heights of the note heads, and their upper ends
        // run into the slanted beam, so the union forms one connected glyph.
        var stems = Sdf.Union(Sdf.RoundRect(39, 46, 3, 24, 2), Sdf.RoundRect(77, 38, 3, 24, 2));
        var beam = Sdf.Polygon(new(36, 16), new(80, 8), new(80, 22), new(36, 30));
        return Sdf.Union(heads, stems, beam);
    }

    private static Shape Vibrate()
    {
        var phone = Sdf.Subtract(Sdf.RoundRect(48, 48, 17, 30, 7), Sdf.RoundRect(48, 46, 10, 20, 2));
        var lines = Sdf.Union(Sdf.Capsule(20, 36, 20, 60, 3.5f), Sdf.Capsule(76, 36, 76, 60, 3.5f),
            Sdf.Capsule(9, 42, 9, 54, 3.5f), Sdf.Capsule(87, 42, 87, 54, 3.5f));
        return Sdf.Union(phone, lines);
    }

    /// <summary>
    /// The two states differ only in colour and in the knob's x, 40 or 120, which lie evenly on
    /// either side of the middle at 80. The track's radius of 32 is half its height, which makes
    /// the ends fully round.
    /// </summary>
    private static void Toggle(Canvas c, bool on)
    {
        var track = Sdf.Box(4, 8, 156, 72, 32);
        var color = on ? Palette.ButtonGreen : Palette.ButtonGrey;
        c.Fill(Sdf.Grow(track, 3), color.Darker(0.35f));
        c.Fill(track, Paints.Vertical(8, color.Darker(0.12f), 72, color.Lighter(0.12f)));
        var x = on ? 120f : 40f;
        c.Fill(Sdf.Circle(x, 43, 30), Palette.Ink.WithAlpha(0.3f), soft: 5);
        c.Fill(Sdf.Circle(x, 40, 28), Paints.Vertical(12, Rgba.White, 68, Rgba.Hex("#E2E7F0")));
    }

    /// <summary>
    /// Paints the hand in a design space of 160 by 200 pixels, moved to (ox, oy) and scaled by k,
    /// so it can also be placed inside a larger picture.
    /// </summary>
    public static void Hand(Canvas c, float ox, float oy, float k)
    {
        // Positions go through X and Y, while radii and half sizes are only multiplied by k. With
        // ox = 10 and k = 0.5, X(70) is 45 and a radius of 16 becomes 8. A raw coordinate would be
        // right only at offset 0 and scale 1.
        float X(float v) => ox + v * k;
        float Y(float v) => oy + v * k;
        var finger = Sdf.Capsule(X(70), Y(28), X(70), Y(112), 16 * k);
        var knuckles = Sdf.Union(Sdf.Capsule(X(98), Y(100), X(98), Y(124), 14 * k), Sdf.Capsule(X(122), Y(110), X(122), Y(130), 13 * k));
        var palm = Sdf.RoundRect(X(90), Y(134), 40 * k, 34 * k, 22 * k);
        var thumb = Sdf.Capsule(X(58), Y(136), X(38), Y(108), 13 * k);
        var hand = Sdf.Union(finger, knuckles, palm, thumb);
        var cuff = Sdf.RoundRect(X(92), Y(180), 34 * k, 13 * k, 6 * k);
        // Fingers, palm and cuff are outlined as one union, so no dark lines appear where they
        // overlap. The cuff is then painted again in blue over the white.
        Outlined(c, Sdf.Union(hand, cuff), Rgba.White, 5 * k, Palette.Ink);
        c.Fill(cuff, Paints.Vertical(Y(167), Palette.ButtonBlue.Lighter(0.2f), Y(193), Palette.ButtonBlue));
        c.Fill(Sdf.Capsule(X(64), Y(34), X(64), Y(60), 4 * k), Rgba.Hex("#E3E8F2"));
    }

    /// <summary>
    /// Returns the shape uncoloured, centred on (cx, cy). Each arrowhead's base lies at 72k and is
    /// grown by 3k to 69k, just inside the shaft's end at 70k, so the three parts join without a
    /// gap.
    /// </summary>
    public static Shape DragArrows(float cx, float cy, float k)
    {
        var shaft = Sdf.RoundRect(cx, cy, 70 * k, 9 * k, 4 * k);
        var left = Sdf.Grow(Sdf.Polygon(new(cx - 108 * k, cy), new(cx - 72 * k, cy - 30 * k), new(cx - 72 * k, cy + 30 * k)), 3 * k);
        var right = Sdf.Grow(Sdf.Polygon(new(cx + 108 * k, cy), new(cx + 72 * k, cy - 30 * k), new(cx + 72 * k, cy + 30 * k)), 3 * k);
        return Sdf.Union(shaft, left, right);
    }

    private static void LightRays(Canvas c)
    {
        const float cx = 256, cy = 256;
        var rays = new List<Shape>();
        for (var i = 0; i < 12; i++)
        {
            // Each ray is a wedge 12 degrees wide, placed every 30 degrees, so the gaps are 18
            // degrees. The first runs from -6 to 6 degrees.
            var a0 = (i * 30 - 6) * MathF.PI / 180;
            var a1 = (i * 30 + 6) * MathF.PI / 180;
            rays.Add(Sdf.Polygon(new(cx, cy), new(cx + MathF.Cos(a0) * 300, cy + MathF.Sin(a0) * 300), new(cx + MathF.Cos(a1) * 300, cy + MathF.Sin(a1) * 300)));
        }
        var warm = Rgba.Hex("#FFF3B0");
        // The wedges reach 300 pixels out, past the canvas edge at 256, but the gradient is fully
        // transparent from 250, so the rays fade away before the edge would cut them.
        c.Fill(Sdf.Union(rays.ToArray()), Paints.Radial(cx, cy, 250, warm.WithAlpha(0.75f), warm.WithAlpha(0)), soft: 10);
        c.Fill(Sdf.Circle(cx, cy, 110), Paints.Radial(cx, cy, 150, Rgba.White.WithAlpha(0.9f), warm.WithAlpha(0)), soft: 80);
    }

    /// <summary>
    /// Painted from the outside in: shadow, gold rim, coloured slots, spokes, bulbs and finally the
    /// hub, which hides the point where the spokes meet.
    /// </summary>
    private static void SpinWheel(Canvas c)
    {
        const float cx = 256, cy = 256;
        // There must be eight colours, one for each 45-degree slot, in clockwise order from the
        // top.
        Rgba[] colors =
        {
            Palette.Alert, Palette.Gold, Palette.Cannon[4], Palette.Cannon[3], Palette.Cannon[6], Palette.ButtonOrange, Palette.ButtonBlue, Rgba.Hex("#FF5FA8"),
        };
        c.Fill(Sdf.Move(Sdf.Circle(cx, cy, 250), 0, 5), Palette.Ink.WithAlpha(0.3f), soft: 10);
        c.Fill(Sdf.Circle(cx, cy, 250), Palette.Gold.Darker(0.45f));
        c.Fill(Sdf.Circle(cx, cy, 245), Paints.Vertical(10, Palette.Gold.Lighter(0.3f), 500, Palette.Gold.Darker(0.15f)));
        c.Fill(Sdf.Circle(cx, cy, 212), (x, y) =>
        {
            // Atan2 gives -90 degrees for straight up because y grows downwards; adding 90 puts
            // zero at the top, with angles growing clockwise.
            var a = MathF.Atan2(y - cy, x - cx) * 180 / MathF.PI + 90;
            // The angle is brought into 0 to below 360 before the division, so the index stays
            // between 0 and 7. Up and to the left Atan2 gives -135, which becomes -45, then 315,
            // and 315 / 45 is slot 7. The outer remainder turns a sum of exactly 360 back into 0.
            var slot = (int)MathF.Floor(((a % 360) + 360) % 360 / 45f);
            var r = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return Rgba.Lerp(colors[slot].Lighter(0.15f), colors[slot].Darker(0.08f), r / 212);
        });
        for (var i = 0; i < 8; i++)
        {
            // The spokes start at the top and follow the slot boundaries. In the unturned picture
            // the top is therefore a boundary, and slot i has its middle at i * 45 + 22.5 degrees
            // clockwise from there.
            var a = (i * 45 - 90) * MathF.PI / 180;
            c.Fill(Sdf.Capsule(cx, cy, cx + MathF.Cos(a) * 212, cy + MathF.Sin(a) * 212, 4), Rgba.White);
        }
        c.Fill(Sdf.Outline(Sdf.Circle(cx, cy, 212), 6), Rgba.White);
        for (var i = 0; i < 16; i++)
        {
            // The offset of 11.25 degrees, half a step, keeps the bulbs off the lines of the
            // spokes. The radius of 229 places them about midway in the gold rim between 212 and
            // 245.
            var a = (i * 22.5f + 11.25f) * MathF.PI / 180;
            var bx = cx + MathF.Cos(a) * 229;
            var by = cy + MathF.Sin(a) * 229;
            c.Fill(Sdf.Circle(bx, by, 8), Palette.Gold.Darker(0.45f));
            // White and pale yellow alternate; the count of 16 is even, so the pattern also holds
            // where the circle closes.
            c.Fill(Sdf.Circle(bx, by, 6.5f), i % 2 == 0 ? Rgba.White : Rgba.Hex("#FFF3B0"));
        }
        Glossy(c, Sdf.Circle(cx, cy, 40), Palette.Gold, cy - 40, cy + 40, 4);
        c.Fill(Sdf.Circle(cx, cy, 16), Rgba.White);
    }
}
