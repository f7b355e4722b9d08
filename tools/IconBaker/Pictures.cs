using SkiaSharp;

namespace Noctaris.Tools.IconBaker;

/// <summary>
/// The menus' drawn pictures besides the icons: the frames of buttons and panels (nine-slice textures, white so a
/// material's colour tints them), the map's node badges, glow, path and timer ring, and the map's ground of each
/// biome (coloured, with the set's trees, rocks and marks scattered over it). Everything is drawn from numbers
/// here and a seeded generator, so a bake reproduces the same pixels.
/// </summary>
public static class Pictures
{
    /// <summary>One picture: its path under content/textures (without ".png") and its pixels (straight RGBA, top row first).</summary>
    public sealed record Picture(string Path, int Width, int Height, byte[] Pixels);

    /// <summary>The biomes of the map: ground colours (light, dark), mark colour, and the icons scattered over it.</summary>
    private static readonly (string Name, SKColor Light, SKColor Dark, SKColor Mark, string[] Icons)[] Biomes =
    [
        ("Green", new(0x5E, 0x9A, 0x48), new(0x3E, 0x74, 0x34), new(0x24, 0x4A, 0x22), ["pine-tree", "pine-tree", "oak"]),
        ("Autumn", new(0xB0, 0x7A, 0x34), new(0x86, 0x5A, 0x26), new(0x5A, 0x30, 0x16), ["oak", "pine-tree", "maple-leaf"]),
        ("Desert", new(0xE0, 0xC0, 0x7E), new(0xC2, 0x9A, 0x5C), new(0x8A, 0x62, 0x36), ["cactus", "desert-skull", "stone-pile"]),
        ("Snow", new(0xE6, 0xEE, 0xF4), new(0xBC, 0xCA, 0xD8), new(0x5E, 0x72, 0x88), ["pine-tree", "snowflake-1", "iceberg"]),
        ("Swamp", new(0x52, 0x6E, 0x40), new(0x34, 0x4C, 0x30), new(0x1C, 0x2C, 0x1A), ["swamp", "grass", "mushroom-gills"]),
        ("Canyon", new(0xC4, 0x6A, 0x40), new(0x92, 0x44, 0x2A), new(0x5A, 0x24, 0x16), ["mountains", "stone-pile", "cactus"]),
        ("Night", new(0x34, 0x40, 0x5A), new(0x20, 0x28, 0x3C), new(0x9F, 0xB4, 0xFF), ["modern-city", "night-sky", "pine-tree"]),
        ("Volcanic", new(0x4A, 0x30, 0x2A), new(0x2A, 0x1E, 0x1C), new(0xFF, 0x6A, 0x2A), ["volcano", "lava", "stone-pile"]),
    ];

    public static IReadOnlyList<string> BiomeNames => Biomes.Select(b => b.Name).ToArray();

    public static List<Picture> Draw(IconSet set)
    {
        var pictures = new List<Picture>
        {
            Frame("Ui/Button", 96, 24, filled: true, focus: false),
            Frame("Ui/ButtonFocus", 96, 24, filled: true, focus: true),
            PressedFrame("Ui/ButtonPressed", 96, 24),
            DisabledFrame("Ui/ButtonDisabled", 96, 24),
            Frame("Ui/Panel", 96, 22, filled: false, focus: false),
            TitleBar("Ui/TitleBar", 96),
            Separator("Ui/Separator", 256, 24),
            SaleBadge("Ui/SaleBadge", 128),
            Badge("Ui/Badge", 128),
            Glow("Ui/Glow", 128),
            Ring("Ui/Ring", 128),
            Path("Ui/Path", 128, 32),
            Bar("Ui/Bar", 64, 16),
            RingFill("Ui/RingFill", 64, 16),
        };
        foreach (var biome in Biomes)
        {
            pictures.Add(Ground(set, biome.Name, biome.Light, biome.Dark, biome.Mark, biome.Icons, fade: true));
            pictures.Add(StagePicture(set, Ground(set, biome.Name, biome.Light, biome.Dark, biome.Mark, biome.Icons, fade: false)));
        }
        return pictures;
    }

    private static Picture Render(string path, int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var premul = bitmap.GetPixelSpan();
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            int a = premul[i * 4 + 3];
            pixels[i * 4 + 3] = (byte)a;
            if (a == 0) continue;
            for (int c = 0; c < 3; c++) pixels[i * 4 + c] = (byte)Math.Min(255, (premul[i * 4 + c] * 255 + a / 2) / a);
        }
        return new Picture(path, width, height, pixels);
    }

    private static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Color = colour, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor colour, float width) =>
        new() { IsAntialias = true, Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// A rounded frame for nine-slicing: a dark rim, and inside it either a lit face (light at the top, a little darker
    /// below, with a bright top edge) or a flat panel with a light inner line. The focus look adds a bright outer ring.
    /// </summary>
    private static Picture Frame(string path, int size, float radius, bool filled, bool focus) => Render(path, size, size, c =>
    {
        var outer = new SKRect(2, 2, size - 2, size - 2);
        if (focus)
        {
            using var ring = Stroke(SKColors.White, 4f);
            c.DrawRoundRect(new SKRect(2, 2, size - 2, size - 2), radius, radius, ring);
            outer = new SKRect(6, 6, size - 6, size - 6);
        }
        using (var rim = Fill(new SKColor(14, 18, 30)))
            c.DrawRoundRect(outer, radius - 2, radius - 2, rim);
        var face = new SKRect(outer.Left + 3, outer.Top + 3, outer.Right - 3, outer.Bottom - 3);
        if (filled)
        {
            using var paint = Fill(SKColors.White);
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                [new SKColor(255, 255, 255), new SKColor(214, 214, 214), new SKColor(186, 186, 186)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(face, radius - 5, radius - 5, paint);
            using var shine = Stroke(new SKColor(255, 255, 255, 150), 2f);
            c.DrawLine(face.Left + radius * 0.6f, face.Top + 3, face.Right - radius * 0.6f, face.Top + 3, shine);
        }
        else
        {
            // A panel: a face a little lighter at the top, a bright inner line, a fine second line inside it and a
            // stud in each corner, all inside the nine-slice border so they stay the same size on any panel.
            using var paint = Fill(SKColors.White);
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                [new SKColor(214, 214, 214), new SKColor(192, 192, 192)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(face, radius - 5, radius - 5, paint);
            using var line = Stroke(SKColors.White, 2f);
            var inner = new SKRect(face.Left + 3, face.Top + 3, face.Right - 3, face.Bottom - 3);
            c.DrawRoundRect(inner, radius - 8, radius - 8, line);
            using var fine = Stroke(new SKColor(150, 150, 150), 1f);
            var second = new SKRect(inner.Left + 5, inner.Top + 5, inner.Right - 5, inner.Bottom - 5);
            c.DrawRoundRect(second, radius - 12, radius - 12, fine);
            using var stud = Fill(SKColors.White);
            using var studRim = Fill(new SKColor(90, 90, 90));
            foreach (var (x, y) in new[] { (second.Left + 6, second.Top + 6), (second.Right - 6, second.Top + 6),
                                           (second.Left + 6, second.Bottom - 6), (second.Right - 6, second.Bottom - 6) })
            {
                c.DrawCircle(x, y, 3.2f, studRim);
                c.DrawCircle(x, y - 0.6f, 2.2f, stud);
            }
        }
    });

    /// <summary>A closed polygon through the points.</summary>
    private static SKPath Polygon((float X, float Y)[] points)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) builder.LineTo(points[i].X, points[i].Y);
        builder.Close();
        return builder.Detach();
    }

    /// <summary>A button pressed in: the same rim, the face lit from below with a shadow along its top edge, no shine.</summary>
    private static Picture PressedFrame(string path, int size, float radius) => Render(path, size, size, c =>
    {
        var outer = new SKRect(2, 2, size - 2, size - 2);
        using (var rim = Fill(new SKColor(14, 18, 30))) c.DrawRoundRect(outer, radius - 2, radius - 2, rim);
        var face = new SKRect(outer.Left + 3, outer.Top + 4, outer.Right - 3, outer.Bottom - 2);
        using var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
            [new SKColor(170, 170, 170), new SKColor(214, 214, 214), new SKColor(240, 240, 240)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawRoundRect(face, radius - 5, radius - 5, paint);
        using var shadow = Stroke(new SKColor(14, 18, 30, 120), 3f);
        c.DrawLine(face.Left + radius * 0.5f, face.Top + 2, face.Right - radius * 0.5f, face.Top + 2, shadow);
    });

    /// <summary>A button that cannot be pressed: a flat face without light or shine, its rim and inner line dimmed.</summary>
    private static Picture DisabledFrame(string path, int size, float radius) => Render(path, size, size, c =>
    {
        var outer = new SKRect(2, 2, size - 2, size - 2);
        using (var rim = Fill(new SKColor(40, 44, 54))) c.DrawRoundRect(outer, radius - 2, radius - 2, rim);
        var face = new SKRect(outer.Left + 3, outer.Top + 3, outer.Right - 3, outer.Bottom - 3);
        using (var paint = Fill(new SKColor(200, 200, 200))) c.DrawRoundRect(face, radius - 5, radius - 5, paint);
        using var dash = Stroke(new SKColor(150, 150, 150), 1.5f);
        dash.PathEffect = SKPathEffect.CreateDash([5f, 4f], 0f);
        var inner = new SKRect(face.Left + 4, face.Top + 4, face.Right - 4, face.Bottom - 4);
        c.DrawRoundRect(inner, radius - 9, radius - 9, dash);
    });

    /// <summary>
    /// A dialog's title bar: a pill for nine-slicing with borders of nearly half its size, so the round ends keep
    /// their shape on any length; a dark rim round a face lit from above, a bright edge along the top, and a diamond
    /// stud in each end.
    /// </summary>
    private static Picture TitleBar(string path, int size) => Render(path, size, size, c =>
    {
        int width = size, height = size;
        float r = height / 2f - 4;
        var outer = new SKRect(2, 2, width - 2, height - 2);
        using (var rim = Fill(new SKColor(14, 18, 30))) c.DrawRoundRect(outer, r, r, rim);
        var face = new SKRect(outer.Left + 3, outer.Top + 3, outer.Right - 3, outer.Bottom - 3);
        using var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
            [new SKColor(255, 255, 255), new SKColor(200, 200, 200), new SKColor(170, 170, 170)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawRoundRect(face, r - 3, r - 3, paint);
        using var shine = Stroke(new SKColor(255, 255, 255, 170), 2f);
        c.DrawLine(face.Left + r, face.Top + 2.5f, face.Right - r, face.Top + 2.5f, shine);
        using var stud = Fill(new SKColor(14, 18, 30));
        float m = height / 2f;
        foreach (float x in new[] { face.Left + 20f, face.Right - 20f })
        {
            using var diamond = Polygon([(x, m - 6), (x + 6, m), (x, m + 6), (x - 6, m)]);
            c.DrawPath(diamond, stud);
        }
    });

    /// <summary>A separator between sections: a line fading out towards both ends, a diamond in its middle.</summary>
    private static Picture Separator(string path, int width, int height) => Render(path, width, height, c =>
    {
        float m = height / 2f;
        using var line = Fill(SKColors.White);
        line.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0),
            [new SKColor(255, 255, 255, 0), SKColors.White, SKColors.White, new SKColor(255, 255, 255, 0)], [0f, 0.3f, 0.7f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, m - 1.5f, width, m + 1.5f), line);
        using var diamond = Polygon([(width / 2f, m - 8), (width / 2f + 8, m), (width / 2f, m + 8), (width / 2f - 8, m)]);
        using (var dark = Stroke(new SKColor(14, 18, 30), 3f)) c.DrawPath(diamond, dark);
        using (var fill = Fill(SKColors.White)) c.DrawPath(diamond, fill);
    });

    /// <summary>A sale badge: a twelve-pointed burst, dark outline, face lit from above, for a price mark on it.</summary>
    private static Picture SaleBadge(string path, int size) => Render(path, size, size, c =>
    {
        float m = size / 2f;
        SKPath Burst(float outerR, float innerR) => Polygon(Enumerable.Range(0, 24).Select(i =>
        {
            float a = i * MathF.PI / 12f - MathF.PI / 2f;
            float rr = i % 2 == 0 ? outerR : innerR;
            return (m + MathF.Cos(a) * rr, m + MathF.Sin(a) * rr);
        }).ToArray());
        using (var outline = Burst(m - 2, m - 14))
        using (var dark = Fill(new SKColor(14, 18, 30)))
            c.DrawPath(outline, dark);
        using var face = Burst(m - 7, m - 18);
        using var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, size - 8),
            [new SKColor(255, 255, 255), new SKColor(196, 196, 196)], SKShaderTileMode.Clamp);
        c.DrawPath(face, paint);
        using var ring = Stroke(new SKColor(255, 255, 255, 200), 2f);
        c.DrawCircle(m, m, m - 26, ring);
    });

    /// <summary>A round map badge: dark outline, bright rim, domed face lit from above.</summary>
    private static Picture Badge(string path, int size) => Render(path, size, size, c =>
    {
        float m = size / 2f;
        using (var outline = Fill(new SKColor(14, 18, 30))) c.DrawCircle(m, m, m - 3, outline);
        using (var rim = Fill(SKColors.White)) c.DrawCircle(m, m, m - 8, rim);
        using var face = Fill(SKColors.White);
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 16), new SKPoint(0, size - 16),
            [new SKColor(236, 236, 236), new SKColor(176, 176, 176)], SKShaderTileMode.Clamp);
        c.DrawCircle(m, m, m - 16, face);
        using var shine = Fill(new SKColor(255, 255, 255, 90));
        c.DrawOval(new SKRect(m - m * 0.55f, 22, m + m * 0.55f, m - 2), shine);
    });

    /// <summary>A soft glow ring (white; the tint gives it its colour).</summary>
    private static Picture Glow(string path, int size) => Render(path, size, size, c =>
    {
        float m = size / 2f;
        using var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(m, m), m,
            [new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 0)],
            [0f, 0.55f, 0.78f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(m, m, m, paint);
    });

    /// <summary>A ring with dark edges, for timers and countdowns.</summary>
    private static Picture Ring(string path, int size) => Render(path, size, size, c =>
    {
        float m = size / 2f;
        using (var dark = Stroke(new SKColor(14, 18, 30), 18f)) c.DrawCircle(m, m, m - 12, dark);
        using (var light = Stroke(SKColors.White, 11f)) c.DrawCircle(m, m, m - 12, light);
        using (var tick = Stroke(new SKColor(14, 18, 30), 3f))
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6f;
                c.DrawLine(m + MathF.Sin(a) * (m - 17), m - MathF.Cos(a) * (m - 17), m + MathF.Sin(a) * (m - 7), m - MathF.Cos(a) * (m - 7), tick);
            }
    });

    /// <summary>A trail between map nodes: a light band with soft dark edges and a dashed centre.</summary>
    private static Picture Path(string path, int width, int height) => Render(path, width, height, c =>
    {
        using (var edge = Fill(new SKColor(14, 18, 30, 200))) c.DrawRoundRect(new SKRect(0, 4, width, height - 4), 8, 8, edge);
        using (var band = Fill(SKColors.White)) c.DrawRect(new SKRect(0, 8, width, height - 8), band);
        using var dash = Fill(new SKColor(150, 150, 150));
        for (int x = 6; x < width; x += 32) c.DrawRoundRect(new SKRect(x, height / 2f - 2, x + 18, height / 2f + 2), 2, 2, dash);
    });

    /// <summary>A bar's track and fill: rounded, lit from above (nine-sliced along its length).</summary>
    private static Picture Bar(string path, int width, int height) => Render(path, width, height, c =>
    {
        using (var rim = Fill(new SKColor(14, 18, 30))) c.DrawRoundRect(new SKRect(0, 0, width, height), height / 2f, height / 2f, rim);
        using var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, height - 2),
            [new SKColor(255, 255, 255), new SKColor(190, 190, 190)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(2, 2, width - 2, height - 2), height / 2f - 2, height / 2f - 2, paint);
    });

    /// <summary>
    /// The strip a countdown ring shows (its u runs around the ring, v across it): the left half the time still to
    /// run in gold, the right half the time gone in dark blue, both with dark edges and a lit middle; the ring's
    /// material shifts it sideways so the border between the halves sweeps round.
    /// </summary>
    private static Picture RingFill(string path, int width, int height) => Render(path, width, height, c =>
    {
        using (var rim = Fill(new SKColor(14, 18, 30))) c.DrawRect(new SKRect(0, 0, width, height), rim);
        foreach (var (x0, light, dark) in new[] { (0, new SKColor(255, 226, 122), new SKColor(214, 150, 40)),
                                                  (width / 2, new SKColor(74, 96, 140), new SKColor(43, 58, 92)) })
        {
            using var paint = Fill(SKColors.White);
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 3), new SKPoint(0, height - 3), [dark, light, dark], SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(x0, 3, x0 + width / 2f, height - 3), paint);
        }
    });

    /// <summary>
    /// A biome's ground seen from above: soft patches of its two colours, a few darker paths, and its icons scattered
    /// as marks; the top and bottom fade out so grounds stacked along the map blend into each other.
    /// </summary>
    private static Picture Ground(IconSet set, string biome, SKColor light, SKColor dark, SKColor mark, string[] icons, bool fade)
    {
        const int w = 512, h = 256;
        var random = new Seeded(biome.Aggregate(17u, (s, ch) => s * 31u + ch));
        var picture = Render("Map/" + biome, w, h, c =>
        {
            c.Clear(dark);
            using (var patch = Fill(light))
            {
                patch.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14f);
                for (int i = 0; i < 26; i++)
                    c.DrawOval(new SKRect(0, 0, random.Next(40, 150), random.Next(24, 80)).Offset2(random.Next(-40, w), random.Next(-20, h)), patch);
            }
            using (var trail = Stroke(dark.WithAlpha(170), 5f))
            {
                trail.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
                for (int i = 0; i < 3; i++)
                {
                    using var builder = new SKPathBuilder();
                    float y = random.Next(20, h - 20);
                    builder.MoveTo(-10, y);
                    builder.CubicTo(w * 0.3f, y + random.Next(-60, 60), w * 0.6f, y + random.Next(-60, 60), w + 10, y + random.Next(-40, 40));
                    using var p = builder.Detach();
                    c.DrawPath(p, trail);
                }
            }
            for (int i = 0; i < 22; i++)
            {
                string icon = icons[i % icons.Length];
                int size = random.Next(26, 48);
                float x = random.Next(0, w - size), y = random.Next(0, h - size);
                using var svg = new Svg.Skia.SKSvg();
                if (svg.FromSvg(set.Svg(icon, size)) is not { } pic) continue;
                using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(mark.WithAlpha(200), SKBlendMode.SrcIn) };
                c.Save();
                c.Translate(x, y);
                c.DrawPicture(pic, tint);
                c.Restore();
            }
        });
        if (!fade) return picture;
        // The soft top and bottom edges.
        for (int y = 0; y < h; y++)
        {
            float edge = Math.Min(y, h - 1 - y) / (h * 0.22f);
            float a = Math.Clamp(edge, 0f, 1f);
            a = a * a * (3f - 2f * a);
            for (int x = 0; x < w; x++) picture.Pixels[(y * w + x) * 4 + 3] = (byte)MathF.Round(picture.Pixels[(y * w + x) * 4 + 3] * a);
        }
        return picture;
    }

    /// <summary>
    /// A stage's picture for the screen before it: its biome's ground with the player's jet flying up over it and a
    /// few enemies ahead, each icon with a soft shadow on the ground.
    /// </summary>
    private static Picture StagePicture(IconSet set, Picture ground)
    {
        string biome = ground.Path["Map/".Length..];
        return Render("Stages/" + biome, ground.Width, ground.Height, c =>
        {
            var info = new SKImageInfo(ground.Width, ground.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using (var image = SKImage.FromPixelCopy(info, ground.Pixels))
                c.DrawImage(image, 0, 0, SKSamplingOptions.Default);
            void Icon(string name, float x, float y, int size, float degrees, SKColor colour)
            {
                using var svg = new Svg.Skia.SKSvg();
                if (svg.FromSvg(set.Svg(name, size)) is not { } pic) return;
                using var shadow = new SKPaint
                {
                    ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0, 0, 0, 110), SKBlendMode.SrcIn),
                    ImageFilter = SKImageFilter.CreateBlur(4f, 4f),
                };
                using var outline = new SKPaint
                {
                    ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(14, 18, 30), SKBlendMode.SrcIn),
                    ImageFilter = SKImageFilter.CreateDilate(3, 3),
                };
                using var body = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(colour, SKBlendMode.SrcIn) };
                c.Save();
                c.Translate(x + size / 2f + 14, y + size / 2f + 18);
                c.RotateDegrees(degrees);
                c.Translate(-size / 2f, -size / 2f);
                c.DrawPicture(pic, shadow);
                c.Restore();
                c.Save();
                c.Translate(x + size / 2f, y + size / 2f);
                c.RotateDegrees(degrees);
                c.Translate(-size / 2f, -size / 2f);
                c.DrawPicture(pic, outline);
                c.DrawPicture(pic, body);
                c.Restore();
            }
            Icon("jet-fighter", 150, 96, 120, -45f, new SKColor(235, 242, 255));
            Icon("ufo", 330, 26, 64, 0f, new SKColor(255, 112, 96));
            Icon("helicopter", 404, 104, 58, 0f, new SKColor(255, 112, 96));
            Icon("ufo", 290, 128, 50, 0f, new SKColor(255, 112, 96));
        });
    }

    private static SKRect Offset2(this SKRect r, float x, float y) => new(r.Left + x, r.Top + y, r.Right + x, r.Bottom + y);

    /// <summary>A small generator of its own, so the same seed gives the same numbers on every runtime.</summary>
    private sealed class Seeded(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public int Next(int min, int max)
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return min + (int)(_state % (uint)Math.Max(1, max - min));
        }
    }
}
