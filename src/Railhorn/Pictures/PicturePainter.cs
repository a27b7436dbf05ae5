/*
 * Turns a built-in name into pixels: Paint looks the name up in the Icons table first, then among
 * the plain shapes and effects, and answers null for an unknown one. An icon is a recipe of fills
 * and cuts run through a Pen, once for the shadow and once for the white shape, so a recipe must
 * draw the same thing each time it runs. Shapes are placed around the origin with y growing
 * downwards, so negative y is up. Steps paint over or cut into what is already on the layer, so
 * their order matters. The random effects use fixed seeds, which keeps their look repeatable.
 */
using System.Numerics;
using static Railhorn.Desktop.Pictures.Sdf;

namespace Railhorn.Desktop.Pictures;

/// <summary>
/// Paints the built-in pictures: flat white icons with a soft shadow (tinted by the image colour) and a few
/// full-colour effects. Everything is drawn from shapes, anti-aliased, once per run.
/// </summary>
public static class PicturePainter
{
    /// <summary>
    /// Both layers of an icon take this size, so shadow and shape line up pixel for pixel.
    /// </summary>
    public const int IconSize = 256;

    private static readonly Vector4 White = Vector4.One;

    /// <summary>
    /// Keys are matched by exact case. Names lists a new key by itself, while a name handled in the
    /// switch of Paint must also be added to the list in Names by hand.
    /// </summary>
    private static readonly Dictionary<string, Action<Pen>> Icons = new(StringComparer.Ordinal)
    {
        ["icon-up"] = p => p.Fill(Arrow()),
        ["icon-down"] = p => p.Fill(Arrow().Rotated(180, Vector2.Zero)),
        ["icon-boost"] = Flame,
        ["icon-horn"] = Horn,
        ["icon-pause"] = p => p.Fill(Box(V(-0.23f, 0), V(0.13f, 0.56f), 0.06f) | Box(V(0.23f, 0), V(0.13f, 0.56f), 0.06f)),
        ["icon-camera"] = CameraIcon,
        ["icon-turn"] = Turn,
        ["icon-play"] = p => p.Fill(Polygon(0.08f, V(-0.34f, -0.6f), V(0.62f, 0f), V(-0.34f, 0.6f))),
        ["icon-back"] = p => p.Fill(Polyline(0.13f, V(0.22f, -0.58f), V(-0.32f, 0f), V(0.22f, 0.58f))),
        ["icon-next"] = p => p.Fill(Polyline(0.13f, V(-0.22f, -0.58f), V(0.32f, 0f), V(-0.22f, 0.58f))),
        ["icon-home"] = Home,
        ["icon-retry"] = Retry,
        ["icon-settings"] = Gear,
        ["icon-share"] = Share,
        ["icon-star"] = p => p.Fill(Star(V(0, 0.06f), 0.76f, 0.33f, 0.05f)),
        ["icon-more"] = p => p.Fill(Circle(-0.5f, 0, 0.15f) | Circle(0, 0, 0.15f) | Circle(0.5f, 0, 0.15f)),
        ["icon-privacy"] = Shield,
        ["icon-exit"] = Exit,
        ["icon-lock"] = Lock,
        ["icon-check"] = p => p.Fill(Polyline(0.13f, V(-0.56f, 0.02f), V(-0.17f, 0.4f), V(0.58f, -0.42f))),
        ["icon-close"] = p => p.Fill(Segment(-0.48f, -0.48f, 0.48f, 0.48f, 0.13f) | Segment(-0.48f, 0.48f, 0.48f, -0.48f, 0.13f)),
        ["icon-music"] = Music,
        ["icon-music-off"] = p => { Music(p); StrikeThrough(p); },
        ["icon-sound"] = p => { Speaker(p); SoundWaves(p); },
        ["icon-sound-off"] = p => { Speaker(p); SoundWaves(p); StrikeThrough(p); },
        ["icon-info"] = p =>
        {
            p.Fill(Circle(0, 0, 0.72f));
            // One cut takes out both the dot and the stem of the letter, leaving them as holes
            // that show whatever lies behind the icon.
            p.Cut(Circle(0, -0.36f, 0.1f) | Box(-0.085f, -0.14f, 0.085f, 0.44f, 0.04f));
        },
        ["icon-clock"] = p => p.Fill(Ring(Vector2.Zero, 0.6f, 0.09f) | Segment(0, 0, 0, -0.38f, 0.075f) | Segment(0, 0, 0.3f, 0.14f, 0.075f)),
        ["icon-train"] = TrainIcon,
        ["icon-passenger"] = p =>
        {
            p.Fill(Box(-0.44f, -0.08f, 0.44f, 0.72f, 0.32f));
            // The cut is 0.08 wider than the head filled next (0.31 against 0.23), which leaves a
            // clear gap between head and shoulders.
            p.Cut(Circle(0, -0.42f, 0.31f));
            p.Fill(Circle(0, -0.42f, 0.23f));
        },
        ["icon-cargo"] = p =>
        {
            p.Fill(Box(-0.66f, -0.52f, 0.66f, 0.62f, 0.07f));
            // The line runs to 0.8 on both sides, past the box edge at 0.66, so its round ends
            // fall outside and the lid is parted all the way across.
            p.Cut(Segment(-0.8f, -0.2f, 0.8f, -0.2f, 0.045f));
            p.Cut(Box(-0.13f, -0.52f, 0.13f, -0.2f));
            p.Cut(Box(0.14f, 0.2f, 0.48f, 0.42f, 0.03f));
        },
        ["icon-practice"] = p =>
        {
            p.Fill(Polygon(0.04f, V(-0.16f, -0.7f), V(0.16f, -0.7f), V(0.44f, 0.46f), V(-0.44f, 0.46f)));
            p.Cut(Box(-1f, -0.3f, 1f, -0.15f) | Box(-1f, 0.06f, 1f, 0.21f));
            // The foot comes after the stripes are cut and starts at 0.44, just above the cone's
            // lower edge at 0.46, so the two join without a seam.
            p.Fill(Box(-0.7f, 0.44f, 0.7f, 0.66f, 0.06f));
        },
    };

    /// <summary>Every name this painter can make.</summary>
    public static IEnumerable<string> Names =>
        Icons.Keys.Concat(new[] { "white", "circle", "rounded", "gradient-v", "vignette", "crash", "explosion", "smoke" });

    /// <summary>How dark the vignette is at a point in shape coordinates (clear in the middle, darker out).</summary>
    public static float VignetteAlpha(Vector2 q) => 0.85f * SmoothStep(VignetteClear, 1.5f, q.Length());

    /// <summary>Within this radius (shape units) the vignette is fully clear.</summary>
    public const float VignetteClear = 0.55f;

    /// <summary>The picture for a built-in name, or null when the name is not built in.</summary>
    public static PictureImage? Paint(string name)
    {
        // Icons win over the switch, so an icon key that equals a name below would hide that
        // picture.
        if (Icons.TryGetValue(name, out var recipe)) return PaintIcon(recipe);
        switch (name)
        {
            case "white":
            {
                using var l = new PixelLayer(8, 8);
                l.Shade(_ => White);
                return l.ToImage();
            }
            case "circle":
            {
                using var l = new PixelLayer(256, 256);
                // The radius stops one and a half pixels short of 1, which leaves room for the
                // smoothed rim inside the picture.
                l.Fill(Circle(0, 0, 1f - l.Pixel * 1.5f), White);
                return l.ToImage();
            }
            case "rounded":
            {
                using var l = new PixelLayer(256, 256);
                l.Fill(Box(Vector2.Zero, new Vector2(1f - l.Pixel * 1.5f), 0.35f), White);
                return l.ToImage();
            }
            case "gradient-v":
            {
                using var l = new PixelLayer(16, 256);
                // Opaque at the top and clear at the bottom: y = -1 gives alpha 1, y = 0 gives 0.5
                // and y = 1 gives 0. Only alpha changes, so the image colour tints it evenly.
                l.Shade(q => new Vector4(1, 1, 1, Math.Clamp(0.5f - q.Y * 0.5f, 0f, 1f)));
                return l.ToImage();
            }
            case "vignette":
            {
                using var l = new PixelLayer(256, 256);
                // Black with only the alpha varying: 0 up to radius 0.55, about 0.39 at radius 1,
                // and at most 0.85 from radius 1.5 on.
                l.Shade(q => new Vector4(0, 0, 0, VignetteAlpha(q)));
                return l.ToImage();
            }
            case "crash": return Crash();
            case "explosion": return Explosion();
            case "smoke": return Smoke();
            default: return null;
        }
    }

    // ---------------------------------------------------------------- icons

    /// <summary>Draws a recipe twice: a soft offset shadow, then the white shape over it.</summary>
    private static PictureImage PaintIcon(Action<Pen> recipe)
    {
        using var shadow = new PixelLayer(IconSize, IconSize);
        // The shadow is the same recipe moved down by 0.045 and drawn with softness 7 instead of
        // 1.
        recipe(new Pen(shadow, new Vector2(0, 0.045f), 7f));
        // The tint has to come before the white shape is laid on, or it would darken that shape
        // too.
        shadow.Tint(Vector3.Zero, 0.3f);
        using var main = new PixelLayer(IconSize, IconSize);
        recipe(new Pen(main, Vector2.Zero, 1f));
        // The result gathers in the shadow layer, which is why that one is returned and not the
        // main layer.
        shadow.Over(main);
        return shadow.ToImage();
    }

    /// <summary>
    /// Carries the offset and softness of one pass, so recipes need not know which pass they are
    /// in. Cuts are moved along with fills, so holes in the shadow follow the holes in the shape.
    /// </summary>
    private sealed class Pen(PixelLayer layer, Vector2 offset, float soft)
    {
        public void Fill(Sdf s) => layer.Fill(offset == Vector2.Zero ? s : s.Moved(offset), White, soft);
        public void Cut(Sdf s) => layer.Cut(offset == Vector2.Zero ? s : s.Moved(offset), soft);
    }

    private static Sdf Arrow() =>
        Polygon(0.06f, V(0, -0.72f), V(0.62f, -0.04f), V(-0.62f, -0.04f)) | Box(-0.22f, -0.2f, 0.22f, 0.7f, 0.08f);

    private static void Flame(Pen p)
    {
        // a teardrop body with a tongue licking up on the left and a hollow heart
        var body = Blend(Circle(0.02f, 0.3f, 0.42f), Polygon(0.02f, V(0.12f, -0.84f), V(0.44f, 0.12f), V(-0.38f, 0.18f)), 0.24f);
        // The tongue is blended on its own first with a wider radius than the 0.08 that joins it
        // to the body, so it keeps a shape of its own.
        var tongue = Blend(Circle(-0.3f, 0.1f, 0.16f), Polygon(0.01f, V(-0.5f, -0.42f), V(-0.18f, 0.0f), V(-0.42f, 0.12f)), 0.1f);
        p.Fill(Blend(body, tongue, 0.08f));
        p.Cut(Blend(Circle(0.04f, 0.44f, 0.18f), Polygon(0.01f, V(0.06f, -0.14f), V(0.21f, 0.38f), V(-0.14f, 0.4f)), 0.1f));
    }

    private static void Horn(Pen p)
    {
        // a trumpet: mouthpiece, a straight pipe, then a bell that flares out in a curve
        const int steps = 12;
        var bell = new Vector2[steps * 2];
        // Fills the outline from both ends of the array: the upper edge runs left to right in 0 to
        // 11, the lower edge comes back right to left in 12 to 23, so the polygon closes without
        // crossing itself.
        for (int i = 0; i < steps; i++)
        {
            float t = i / (steps - 1f);
            float x = -0.34f + t * 0.62f;
            // The cube keeps the bell narrow for long and opens it late: half the height is 0.095
            // at the start, matching the pipe, about 0.149 midway and 0.525 at the rim.
            float half = 0.095f + 0.43f * t * t * t;
            bell[i] = V(x, -half);
            bell[steps * 2 - 1 - i] = V(x, half);
        }
        p.Fill(Box(-0.86f, -0.16f, -0.76f, 0.16f, 0.05f) | Box(-0.8f, -0.095f, -0.3f, 0.095f) | Polygon(0.02f, bell) | Box(0.24f, -0.54f, 0.32f, 0.54f, 0.04f));
        p.Fill(Arc(V(0.32f, 0), 0.24f, 0.055f, -40, 40) | Arc(V(0.32f, 0), 0.44f, 0.055f, -40, 40));
    }

    private static void CameraIcon(Pen p)
    {
        p.Fill(Box(-0.74f, -0.36f, 0.74f, 0.56f, 0.14f) | Polygon(0.04f, V(-0.3f, -0.34f), V(-0.17f, -0.56f), V(0.17f, -0.56f), V(0.3f, -0.34f)));
        // The lens hole of 0.34 is cut before the 0.21 disc is filled back in, leaving a ring 0.13
        // wide. The other order would erase the disc.
        p.Cut(Circle(0, 0.1f, 0.34f) | Circle(0.52f, -0.18f, 0.06f));
        p.Fill(Circle(0, 0.1f, 0.21f));
    }

    private static void Turn(Pen p)
    {
        // Angles are in degrees with 270 pointing up. The arc starts at (-0.38, 0.02), where the
        // stem ends, and stops at (0.02, -0.38), the middle of the arrowhead's base; move one and
        // the others must follow.
        p.Fill(Segment(-0.38f, 0.72f, -0.38f, 0.02f, 0.13f) | Arc(V(0.02f, 0.02f), 0.4f, 0.13f, 180, 270));
        p.Fill(Polygon(0.03f, V(0.02f, -0.72f), V(0.52f, -0.38f), V(0.02f, -0.04f)));
    }

    private static void Home(Pen p)
    {
        p.Fill(Polygon(0.05f, V(-0.52f, 0.68f), V(-0.52f, -0.08f), V(0f, -0.62f), V(0.52f, -0.08f), V(0.52f, 0.68f)));
        p.Fill(Box(0.28f, -0.6f, 0.46f, -0.2f, 0.03f));
        // The door reaches down to 0.9, beyond the wall's foot at 0.68, so it is open at the
        // bottom and its lower round corners are not seen.
        p.Cut(Box(-0.15f, 0.24f, 0.15f, 0.9f, 0.05f));
        p.Fill(Polyline(0.09f, V(-0.74f, 0.02f), V(0f, -0.72f), V(0.74f, 0.02f)));
    }

    private static void Retry(Pen p)
    {
        // The arc leaves 82 degrees open at the upper right, and the arrowhead sits on its 258
        // degree end, near (-0.11, -0.51).
        p.Fill(Arc(Vector2.Zero, 0.52f, 0.12f, -20, 258));
        p.Fill(Polygon(0.03f, V(-0.06f, -0.8f), V(0.26f, -0.52f), V(-0.06f, -0.24f)));
    }

    private static void Gear(Pen p)
    {
        var g = Circle(0, 0, 0.5f);
        // Eight teeth, 45 degrees apart. Each reaches inwards to 0.45, inside the disc of radius
        // 0.5, so no gap shows at its root.
        for (int k = 0; k < 8; k++) g |= Box(V(0, -0.62f), V(0.13f, 0.17f), 0.04f).Rotated(k * 45f, Vector2.Zero);
        p.Fill(g - Circle(0, 0, 0.2f));
    }

    private static void Share(Pen p) =>
        p.Fill(Circle(0.42f, -0.48f, 0.19f) | Circle(-0.42f, 0f, 0.19f) | Circle(0.42f, 0.48f, 0.19f)
               | Segment(-0.42f, 0f, 0.42f, -0.48f, 0.07f) | Segment(-0.42f, 0f, 0.42f, 0.48f, 0.07f));

    private static Sdf Star(Vector2 c, float outer, float inner, float round)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up, and goes round in steps of 36. Even points take
            // the outer radius and odd ones the inner, so ten points make five tips.
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(round, pts);
    }

    private static void Shield(Pen p)
    {
        p.Fill(Blend(Polygon(0.04f, V(0, -0.74f), V(0.58f, -0.52f), V(0.54f, 0.08f), V(0, 0.74f), V(-0.54f, 0.08f), V(-0.58f, -0.52f)),
            Circle(0, 0.0f, 0.5f), 0.1f));
        p.Cut(Polyline(0.08f, V(-0.25f, 0.0f), V(-0.06f, 0.2f), V(0.28f, -0.22f)));
    }

    private static void Exit(Pen p)
    {
        p.Fill(Polyline(0.09f, V(0.12f, -0.68f), V(-0.6f, -0.68f), V(-0.6f, 0.68f), V(0.12f, 0.68f)));
        p.Fill(Segment(-0.22f, 0f, 0.5f, 0f, 0.1f) | Polygon(0.03f, V(0.34f, -0.32f), V(0.78f, 0f), V(0.34f, 0.32f)));
    }

    private static void Lock(Pen p)
    {
        // The upper half circle ends at x = -0.31 and 0.31, where the two legs take over; they run
        // down to 0.05, under the body's top edge at -0.04.
        p.Fill(Arc(V(0, -0.22f), 0.31f, 0.1f, 180, 360) | Segment(-0.31f, -0.22f, -0.31f, 0.05f, 0.1f) | Segment(0.31f, -0.22f, 0.31f, 0.05f, 0.1f));
        p.Fill(Box(-0.56f, -0.04f, 0.56f, 0.72f, 0.1f));
        p.Cut(Circle(0, 0.24f, 0.1f) | Polygon(0.01f, V(-0.05f, 0.26f), V(0.05f, 0.26f), V(0.08f, 0.5f), V(-0.08f, 0.5f)));
    }

    private static void Music(Pen p)
    {
        p.Fill(Ellipse(V(-0.4f, 0.46f), 0.22f, 0.16f, -20f) | Ellipse(V(0.4f, 0.32f), 0.22f, 0.16f, -20f));
        p.Fill(Segment(-0.21f, 0.42f, -0.21f, -0.46f, 0.06f) | Segment(0.59f, 0.28f, 0.59f, -0.62f, 0.06f));
        // The beam spans -0.27 to 0.65, the outer sides of the two stems, and covers their tops.
        p.Fill(Polygon(0.01f, V(-0.27f, -0.44f), V(0.65f, -0.68f), V(0.65f, -0.46f), V(-0.27f, -0.22f)));
    }

    private static void Speaker(Pen p) =>
        p.Fill(Box(-0.74f, -0.2f, -0.4f, 0.2f, 0.04f) | Polygon(0.03f, V(-0.44f, -0.2f), V(0f, -0.56f), V(0f, 0.56f), V(-0.44f, 0.2f)));

    private static void SoundWaves(Pen p) =>
        p.Fill(Arc(V(0.02f, 0), 0.3f, 0.06f, -45, 45) | Arc(V(0.02f, 0), 0.56f, 0.06f, -45, 45));

    /// <summary>
    /// Has to run last in a recipe: the wide cut clears a 0.095 margin on both sides of the bar
    /// from all that was drawn before, and later fills would cover it.
    /// </summary>
    private static void StrikeThrough(Pen p)
    {
        p.Cut(Segment(-0.7f, -0.7f, 0.7f, 0.7f, 0.17f));
        p.Fill(Segment(-0.7f, -0.7f, 0.7f, 0.7f, 0.075f));
    }

    private static void TrainIcon(Pen p)
    {
        // The shapes below span x from -0.92 to 0.72; moving each by 0.1 centres the engine at
        // -0.82 to 0.82. A part added without the shift would sit out of place.
        var shift = V(0.1f, 0f);
        var body = Box(-0.75f, -0.3f, 0.45f, 0.32f, 0.08f)
                   | Box(0.08f, -0.6f, 0.64f, 0.32f, 0.06f)
                   | Box(0.0f, -0.7f, 0.72f, -0.58f, 0.04f)
                   | Box(-0.56f, -0.6f, -0.36f, -0.28f, 0.03f)
                   | Polygon(0.02f, V(-0.74f, 0.1f), V(-0.92f, 0.46f), V(-0.74f, 0.46f));
        p.Fill(body.Moved(shift));
        p.Cut(Box(0.23f, -0.5f, 0.5f, -0.2f, 0.04f).Moved(shift));
        var wheelGaps = Circle(-0.48f, 0.46f, 0.23f) | Circle(-0.06f, 0.46f, 0.23f) | Circle(0.38f, 0.46f, 0.23f);
        p.Cut(wheelGaps.Moved(shift));
        p.Fill((Circle(-0.48f, 0.46f, 0.17f) | Circle(-0.06f, 0.46f, 0.17f) | Circle(0.38f, 0.46f, 0.17f)).Moved(shift));
    }

    // ---------------------------------------------------------------- effects

    private static PictureImage Crash()
    {
        using var l = new PixelLayer(1024, 576);
        var impact = V(0.45f, -0.2f);
        // a red wash, stronger towards the edges
        l.Shade(q => new Vector4(0.7f, 0.04f, 0.03f, 0.22f + 0.3f * SmoothStep(0.4f, 1.8f, (q - impact).Length())));
        // Each draw from this generator moves the ones after it, so adding, removing or reordering
        // a call changes the whole crack pattern.
        var rng = new Random(7);
        var cracks = new List<Sdf>();
        const int rays = 15;
        var ends = new List<Vector2[]>();
        for (int i = 0; i < rays; i++)
        {
            // Rays start 24 degrees apart with up to 14.4 degrees of jitter, so their starting
            // angles keep their order round the circle.
            float a = (i + (float)rng.NextDouble() * 0.6f) / rays * MathF.PI * 2f;
            var pts = new Vector2[6];
            pts[0] = impact;
            float r = 0f;
            for (int k = 1; k < pts.Length; k++)
            {
                r += 0.18f + (float)rng.NextDouble() * 0.35f;
                a += ((float)rng.NextDouble() - 0.5f) * 0.35f;
                pts[k] = impact + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            ends.Add(pts);
            // Cracks thin outwards, from about 0.011 for the first piece to 0.0045 for the fifth.
            // The factor falls below zero at an eighth piece, so longer rays need a gentler slope.
            for (int k = 1; k < pts.Length; k++)
                cracks.Add(Segment(pts[k - 1], pts[k], 0.009f * (1.4f - k * 0.18f)));
        }
        // broken rings between neighbouring rays
        for (int ring = 1; ring <= 3; ring++)
            for (int i = 0; i < rays; i++)
            {
                if (rng.NextDouble() < 0.35) continue;
                // Ring numbers index the points of a ray, so they must stay below its six points.
                // The remainder joins the last ray to the first.
                var a = ends[i][ring]; var b = ends[(i + 1) % rays][ring];
                cracks.Add(Segment(a, b, 0.005f));
            }
        // All dark edges go down before any light line, so where cracks meet no edge darkens a
        // neighbour's line.
        foreach (var c in cracks) l.Fill(c.Offset(0.006f), new Vector4(0, 0, 0, 0.35f), 2f);
        foreach (var c in cracks) l.Fill(c, new Vector4(1f, 0.95f, 0.95f, 0.9f));
        l.Fill(Circle(impact, 0.1f), q => new Vector4(1, 1, 1, 0.8f * (1f - (q - impact).Length() / 0.1f)), 3f);
        return l.ToImage();
    }

    private static PictureImage Explosion()
    {
        using var l = new PixelLayer(512, 512);
        // Shared with Ragged below, so the order of the calls is part of the look.
        var rng = new Random(3);
        // smoky outer billows, then fire from orange to a white-hot core, each ragged and soft
        for (int i = 0; i < 9; i++)
        {
            float a = i / 9f * MathF.PI * 2f + (float)rng.NextDouble() * 0.4f;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.5f + (float)rng.NextDouble() * 0.12f);
            l.Fill(Circle(c, 0.3f + (float)rng.NextDouble() * 0.12f), new Vector4(0.3f, 0.26f, 0.24f, 0.55f), 18f);
        }
        // Painted from the largest and darkest to the smallest and brightest; each layer covers
        // the middle of the one before and leaves its rim showing.
        Ragged(l, rng, 0.62f, 0.16f, new Vector4(0.88f, 0.28f, 0.06f, 0.95f), 10f);
        Ragged(l, rng, 0.46f, 0.12f, new Vector4(1f, 0.58f, 0.12f, 1f), 12f);
        Ragged(l, rng, 0.28f, 0.08f, new Vector4(1f, 0.86f, 0.4f, 1f), 14f);
        l.Fill(Circle(0, 0, 0.13f), new Vector4(1f, 0.98f, 0.88f, 1f), 14f);
        return l.ToImage();
    }

    private static void Ragged(PixelLayer l, Random rng, float radius, float jag, Vector4 color, float soft)
    {
        var pts = new Vector2[24];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i / (float)pts.Length * MathF.PI * 2f;
            // Even points go out by 0.6 to 1.4 times jag, odd ones in by 0.4 of that. With radius
            // 0.62 and jag 0.16, tips lie at 0.716 to 0.844 and dents at about 0.53 to 0.58. The
            // point count must be even, or two tips would meet where the outline closes.
            float r = radius + (i % 2 == 0 ? jag : -jag * 0.4f) * (0.6f + 0.8f * (float)rng.NextDouble());
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        l.Fill(Polygon(0.03f, pts), color, soft);
    }

    private static PictureImage Smoke()
    {
        using var l = new PixelLayer(256, 256);
        var puffs = new[] { (V(-0.3f, 0.15f), 0.42f), (V(0.28f, 0.2f), 0.4f), (V(0f, -0.2f), 0.48f), (V(0.05f, 0.35f), 0.36f) };
        // Each puff fades from alpha 0.7 at its own centre to 0.5 at its radius, and the wide
        // softness melts the overlapping edges together.
        foreach (var (c, r) in puffs)
            l.Fill(Circle(c, r), q => new Vector4(0.62f, 0.62f, 0.64f, 0.5f + 0.2f * (1f - (q - c).Length() / r)), 22f);
        return l.ToImage();
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b and stays flat outside them; a quarter of the way gives about
    /// 0.16. The two bounds must differ, since their difference is the divisor.
    /// </summary>
    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
