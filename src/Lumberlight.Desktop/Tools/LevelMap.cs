/*
 * Turns a level into a picture file without opening a window, painting into an image in memory.
 * RunFor picks the level and passes it to Run, which has TorchPlan work out the chains, calls Draw
 * for the picture, exports it and frees it. Draw fixes one scale for the whole map and puts it in
 * a Frame, through which world positions become pixels. Nothing blends lines or discs into what
 * lies below, so the order of the passes in Draw decides what stays visible. Bad input and failed
 * writes end as a line on standard error and a failure exit code.
 */
using System.Globalization;
using System.Numerics;
using Lumberlight.Content.Levels;
using Lumberlight.Desktop.CommandLine;
using Raylib_cs;

namespace Lumberlight.Desktop.Tools;

/// <summary>
/// A top-down plan of a level for its designer: the ground, trees by kind, rocks and other decorations, the
/// player's start, bonfires lit and unlit, and the torch chains that light the unlit bonfires with the fewest
/// torches, each labelled with its count; the total stands beside what the level gives.
/// </summary>
internal static class LevelMap
{
    /// <summary>
    /// Pixels of border on each side. Draw adds it twice to the picture's size and Frame.ToPixel
    /// adds it once to each position, so both must use the same value.
    /// </summary>
    private const int Margin = 24;
    /// <summary>
    /// Pixels below the map for two lines of text. At the largest text size, 18, they take 8 + 18 +
    /// 8 + 18 = 52 of these 64.
    /// </summary>
    private const int Footer = 64;

    private static readonly Color Lit = new(255, 170, 60, 255);
    private static readonly Color Unlit = new(90, 90, 100, 255);
    private static readonly Color TorchColour = new(255, 225, 110, 255);
    private static readonly Color Blocked = new(235, 70, 60, 255);

    /// <summary>--level-map: the plan of the --level-file, or of shipped level --level N (0 without it).</summary>
    public static int RunFor(ShellOptions options, LevelCatalog catalog)
    {
        // Catalogue errors stop the run only when the user named a level file; otherwise the index
        // check below decides.
        if (catalog.Errors.Count > 0 && options.LevelFile is not null)
        {
            Shell.LevelCheck.Report(catalog, TextWriter.Null, Console.Error);
            return Shell.ExitCodes.Failure;
        }

        var index = options.Level ?? 0;
        if (index >= catalog.Levels.Count)
        {
            Console.Error.WriteLine($"Lumberlight: there is no level {index}; the game has levels 0 to {catalog.Levels.Count - 1}.");
            return Shell.ExitCodes.Failure;
        }

        // The caller must have checked that LevelMap is set, as the path is used without a test
        // here.
        return Run(catalog.Levels[index].Level, options.LevelMap!);
    }

    /// <summary>Writes the plan of <paramref name="level"/> to <paramref name="path"/>; exit code 0, or 1 with an error line.</summary>
    public static int Run(LevelFile level, string path)
    {
        // Silences raylib's own log, so a failed export shows only through the return value tested
        // below.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var plan = TorchPlan.For(level);
        var image = Draw(level, plan);
        try
        {
            // GetFullPath lets a bare file name resolve to the current folder. The folder is null
            // only for a root path, where there is nothing to create.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"Lumberlight: the level map could not be written to {path}");
                return Shell.ExitCodes.Failure;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Lumberlight: the level map could not be written to {path}: {e.Message}");
            return Shell.ExitCodes.Failure;
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free, so
            // they are released on success and failure alike.
            Raylib.UnloadImage(image);
        }

        Console.Out.WriteLine($"Level map of \"{level.name}\" saved to {path} ({Summary(level, plan)})");
        return Shell.ExitCodes.Success;
    }

    /// <summary>"needs 7 torches, the level gives 8".</summary>
    public static string Summary(LevelFile level, TorchPlan plan)
    {
        var given = LevelLayout.TorchesGiven(level);
        var needs = $"needs {plan.TorchesNeeded} {Torches(plan.TorchesNeeded)}";
        return given is { } g ? $"{needs}, the level gives {g}" : needs + "; starting torches: not set in the level file";
    }

    private static Image Draw(LevelFile level, TorchPlan plan)
    {
        var width = level.ground.size[0];
        var depth = level.ground.size[1];
        // Pixels per world unit, aiming at 1400 pixels for the longer side. A 100 by 80 ground
        // gets 14, so 1400 by 1120 pixels; a 50-unit one would get 28 and is held to 16; a
        // 1000-unit one is raised to 2 and comes out 2000 pixels long.
        var scale = Math.Clamp(1400f / MathF.Max(width, depth), 2f, 16f);
        var map = new Frame(width, depth, scale);
        var image = Raylib.GenImageColor(map.PixelsWide + (2 * Margin), map.PixelsDeep + (2 * Margin) + Footer, new Color(18, 20, 24, 255));
        var ground = Colour(level.ground.color);
        Raylib.ImageDrawRectangle(ref image, Margin, Margin, map.PixelsWide, map.PixelsDeep, ground);
        Grid(ref image, map, ground);

        foreach (var d in level.decorations)
        {
            Decoration(ref image, map, d);
        }

        foreach (var t in LevelLayout.Trees(level))
        {
            // The crown is a radius in world units before the tree's own scale: a birch of scale 1
            // at 14 pixels per unit gets 12.6, cut to 12. A kind not named here is drawn like the
            // last case.
            var (colour, crown) = t.Kind switch
            {
                "birch" => (new Color(170, 190, 120, 255), 0.9f),
                "oak" => (new Color(70, 110, 40, 255), 1.4f),
                _ => (new Color(30, 80, 50, 255), 1.1f),
            };
            var at = map.ToPixel(t.X, t.Z);
            Raylib.ImageDrawCircleV(ref image, at, Math.Max(2, (int)(crown * t.Scale * scale)), colour);
        }

        // Disposed when Draw returns, so all text must be drawn before then.
        using var text = new MapText(Math.Clamp((int)(scale * 1.1f), 12, 18));
        foreach (var b in level.bonfires)
        {
            var at = map.ToPixel(b.position[0], b.position[1]);
            if (b.lit)
            {
                Raylib.ImageDrawCircleLinesV(ref image, at, (int)(TorchPlan.MaxSpacing * scale), new Color(160, 120, 60, 255));
            }
        }

        foreach (var chain in plan.Chains)
        {
            var colour = chain.Clear ? TorchColour : Blocked;
            // The line starts at chain.From and moves on torch by torch, ending at the last torch.
            // A chain without torches draws nothing here but still gets its label below.
            var from = map.ToPixel(chain.From.X, chain.From.Y);
            foreach (var torch in chain.Torches)
            {
                var to = map.ToPixel(torch.X, torch.Y);
                Raylib.ImageDrawLineEx(ref image, from, to, 2, colour);
                from = to;
            }

            foreach (var torch in chain.Torches)
            {
                var at = map.ToPixel(torch.X, torch.Y);
                Raylib.ImageDrawCircleV(ref image, at, Math.Max(3, (int)(0.45f * scale)), colour);
            }
        }

        // Bonfires come after the chains so that their discs cover the lines that meet them; the
        // darker disc, 2 pixels larger, leaves a rim.
        for (var i = 0; i < level.bonfires.Length; i++)
        {
            var b = level.bonfires[i];
            var at = map.ToPixel(b.position[0], b.position[1]);
            var r = Math.Max(4, (int)(0.9f * scale));
            Raylib.ImageDrawCircleV(ref image, at, r + 2, new Color(10, 10, 10, 255));
            Raylib.ImageDrawCircleV(ref image, at, r, b.lit ? Lit : Unlit);
        }

        // Labels need their own pass: drawn together with the bonfires, a later bonfire could
        // cover an earlier label. chain.Bonfire is an index into level.bonfires, so that array
        // must keep the order the plan was made from.
        foreach (var chain in plan.Chains)
        {
            var b = level.bonfires[chain.Bonfire];
            var at = map.ToPixel(b.position[0], b.position[1]);
            var label = $"{chain.Torches.Count} {Torches(chain.Torches.Count)}" + (chain.Clear ? "" : " (no straight chain)");
            Label(ref image, text, label, (int)at.X + (int)(1.2f * scale), (int)at.Y - (text.Size / 2), chain.Clear ? Color.White : Blocked);
        }

        Player(ref image, map, level.player);
        var footer = map.PixelsDeep + (2 * Margin) + 8;
        text.Draw(ref image, level.name, Margin, footer, Color.White);
        text.Draw(ref image, Summary(level, plan) + "  -  lit: orange, unlit: grey, torches: yellow, start: white", Margin, footer + text.Size + 8, new Color(200, 200, 200, 255));
        return image;
    }

    private static void Label(ref Image image, MapText text, string label, int x, int y, Color colour)
    {
        // The box is sized from the measured text and must be painted first, or it would hide the
        // label.
        Raylib.ImageDrawRectangle(ref image, x - 3, y - 2, text.Measure(label) + 6, text.Size + 6, new Color(12, 14, 16, 255));
        text.Draw(ref image, label, x, y, colour);
    }

    private static void Grid(ref Image image, Frame map, Color ground)
    {
        // A faint line every 10 units helps read distances (drawing into an image does not blend: mix by hand).
        var line = new Color((byte)(ground.R + ((255 - ground.R) / 10)), (byte)(ground.G + ((255 - ground.G) / 10)), (byte)(ground.B + ((255 - ground.B) / 10)), (byte)255);
        // Starts at the first multiple of 10 on or inside the left edge: a width of 50 gives -2.5,
        // rounded up to -2, so lines run from -20 to 20.
        for (var x = MathF.Ceiling(-map.Width / 20f) * 10f; x <= map.Width / 2f; x += 10f)
        {
            var top = map.ToPixel(x, map.Depth / 2f);
            var bottom = map.ToPixel(x, -map.Depth / 2f);
            Raylib.ImageDrawLineV(ref image, top, bottom, line);
        }

        for (var z = MathF.Ceiling(-map.Depth / 20f) * 10f; z <= map.Depth / 2f; z += 10f)
        {
            Raylib.ImageDrawLineV(ref image, map.ToPixel(-map.Width / 2f, z), map.ToPixel(map.Width / 2f, z), line);
        }
    }

    private static void Decoration(ref Image image, Frame map, DecorationEntry d)
    {
        var at = map.ToPixel(d.position[0], d.position[1]);
        // Pixels per unit times the decoration's own scale; the minimum of 2 below keeps small
        // ones visible.
        var s = map.Scale * d.scale;
        switch (d.kind)
        {
            case "rock":
                Raylib.ImageDrawCircleV(ref image, at, Math.Max(2, (int)(0.8f * s)), new Color(130, 130, 135, 255));
                break;
            case "bush":
                Raylib.ImageDrawCircleV(ref image, at, Math.Max(2, (int)(0.7f * s)), new Color(60, 120, 60, 255));
                break;
            case "log":
                var turn = d.rotation * MathF.PI / 180f;
                // Half the log's length as a vector, drawn both ways from its centre. The sine is
                // negated because pixel rows grow downwards: a rotation of 90 points up the map.
                var half = new Vector2(MathF.Cos(turn), -MathF.Sin(turn)) * (1.2f * s);
                Raylib.ImageDrawLineEx(ref image, at - half, at + half, Math.Max(2, (int)(0.4f * s)), new Color(110, 75, 45, 255));
                break;
            case "stump":
                Raylib.ImageDrawCircleV(ref image, at, Math.Max(2, (int)(0.4f * s)), new Color(120, 85, 50, 255));
                break;
            default:
                Raylib.ImageDrawCircleV(ref image, at, Math.Max(2, (int)(0.3f * s)), new Color(200, 70, 60, 255));
                break;
        }
    }

    // A white arrow pointing the way the player faces at the start (heading 0 looks towards +z, up on the map).
    private static void Player(ref Image image, Frame map, PlayerSection player)
    {
        var at = map.ToPixel(player.position[0], player.position[1]);
        var turn = player.heading * MathF.PI / 180f;
        // Heading 90 gives (1, 0), which is to the right, towards +x.
        var forward = new Vector2(MathF.Sin(turn), -MathF.Cos(turn));
        // Forward turned a quarter: for heading 0, forward is (0, -1) and side is (1, 0), the
        // arrow's right.
        var side = new Vector2(-forward.Y, forward.X);
        var size = MathF.Max(7f, 1.1f * map.Scale);
        var tip = at + (forward * size);
        var left = at - (forward * size * 0.6f) - (side * size * 0.6f);
        var right = at - (forward * size * 0.6f) + (side * size * 0.6f);
        Raylib.ImageDrawCircleV(ref image, at, (int)(size * 0.9f), new Color(12, 14, 16, 255));
        // The same triangle is passed in both corner orders, so the arrow appears whichever
        // winding the fill accepts.
        Raylib.ImageDrawTriangle(ref image, tip, right, left, Color.White);
        Raylib.ImageDrawTriangle(ref image, tip, left, right, Color.White);
    }

    private static string Torches(int count) => count == 1 ? "torch" : "torches";

    private static Color Colour(string hex)
    {
        // Only "#" with six hex digits is read; a short form such as "#fff" or a missing "#" gets
        // the fallback. "#26331F" splits into 38, 51 and 31.
        if (hex.Length == 7 && hex[0] == '#' && int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);
        }

        return new Color(38, 51, 31, 255);
    }

    /// <summary>World x, z to picture pixels: x to the right, z upwards, the ground's centre in the middle.</summary>
    private readonly record struct Frame(float Width, float Depth, float Scale)
    {
        /// <summary>
        /// Rounded up so that a fraction of a pixel at the edge still has room.
        /// </summary>
        public int PixelsWide => (int)MathF.Ceiling(Width * Scale);

        public int PixelsDeep => (int)MathF.Ceiling(Depth * Scale);

        /// <summary>
        /// On a 100 by 80 ground at scale 14, the centre (0, 0) lands on (724, 584) and the corner
        /// (-50, 40) on (24, 24). Depth is subtracted from because pixel rows grow downwards while
        /// z grows up the map.
        /// </summary>
        public Vector2 ToPixel(float x, float z) =>
            new(Margin + ((x + (Width / 2f)) * Scale), Margin + (((Depth / 2f) - z) * Scale));
    }
}
