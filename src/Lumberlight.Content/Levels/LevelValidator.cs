/*
 * Walks a parsed level and collects each broken rule as a LevelError. Validate makes a validator
 * for one file, runs Check and returns the list that the helpers fill through Add. Check stores
 * the ground's half sizes before anything else, because Position compares against them, then goes
 * through the sections, leaving some to Fire, Forest, Tutorial and Gear. Helpers report and carry
 * on instead of throwing, so one run gathers errors from the whole file.
 */
using System.Globalization;
using System.Numerics;
using Lumberlight.Content.Prefabs;

namespace Lumberlight.Content.Levels;

/// <summary>The rules a level must keep, each broken rule reported with its place in the file.</summary>
internal sealed partial class LevelValidator
{
    /// <summary>
    /// Matched exactly, case included. A name added here must also be known to GamePrefabs.Tree,
    /// which builds the tree, and to Footprints.Trunk, which sizes it in StartIsFree.
    /// </summary>
    public static readonly string[] TreeKinds = ["pine", "birch", "oak"];
    /// <summary>
    /// StartIsFree treats rock, stump and log as solid; a new solid kind needs a case there as
    /// well.
    /// </summary>
    public static readonly string[] DecorationKinds = ["rock", "bush", "log", "mushrooms", "stump"];

    // A number past what a float holds reads as infinity: the file said a huge number, not "infinity".
    private const string TooLarge = "holds a number too large to use";

    private readonly string _file;
    private readonly List<LevelError> _errors = [];
    /// <summary>
    /// Stays at the largest float until the ground size is accepted, so a bad size gives its own
    /// error and not an "outside the ground" error for everything placed.
    /// </summary>
    private float _halfWidth = float.MaxValue;
    private float _halfDepth = float.MaxValue;

    private LevelValidator(string file) => _file = file;

    /// <summary>
    /// The caller gets the live list and may add to it, as LevelFileReader does with the errors of
    /// LevelBounds.
    /// </summary>
    public static List<LevelError> Validate(string file, LevelFile level)
    {
        var v = new LevelValidator(file);
        v.Check(level);
        return v._errors;
    }

    private void Check(LevelFile level)
    {
        if (Pair(level.ground.size, "$.ground.size", 10f, 1000f))
        {
            // The ground is centred on the origin: a size of 100 allows -50 to 50.
            _halfWidth = level.ground.size[0] / 2f;
            _halfDepth = level.ground.size[1] / 2f;
        }

        Colour(level.ground.color, "$.ground.color");

        var p = level.player;
        Position(p.position, "$.player.position");
        Range(p.speed, "$.player.speed", 0.1f, 50f);
        Range(p.mass, "$.player.mass", 0.01f, 1000f);
        Range(p.drag, "$.player.drag", 0f, 100f);
        // Headings have no range, since any finite angle is usable.
        Finite(p.heading, "$.player.heading");
        Health(p.health, "$.player.health");
        Range(p.damagePerSecond, "$.player.damagePerSecond", 0f, 1000f);
        Range(p.healPerSecond, "$.player.healPerSecond", 0f, 1000f);

        var c = level.camera;
        Range(c.distance, "$.camera.distance", 1f, 200f);
        Range(c.pitch, "$.camera.pitch", 5f, 89f);
        Finite(c.heading, "$.camera.heading");
        Range(c.fieldOfView, "$.camera.fieldOfView", 10f, 120f);
        Range(c.near, "$.camera.near", 0.01f, 10f);
        Range(c.far, "$.camera.far", 10f, 2000f);
        // The two ranges meet at 10, so near 10 with far 10 passes both and is caught only here.
        if (c.far <= c.near)
        {
            Add("$.camera.far", "must be greater than camera.near");
        }

        Health(level.fire.health, "$.fire.health");
        Fire(level.fire, "$.fire");

        var lit = 0;
        var unlit = 0;
        for (var i = 0; i < level.bonfires.Length; i++)
        {
            if (Present(level.bonfires[i], $"$.bonfires[{i}]") is { } b)
            {
                Position(b.position, $"$.bonfires[{i}].position");
                // A null bonfire counts as neither lit nor unlit, so it cannot satisfy either of
                // the two rules below.
                lit += b.lit ? 1 : 0;
                unlit += b.lit ? 0 : 1;
            }
        }

        if (lit == 0)
        {
            Add("$.bonfires", "needs at least one bonfire with \"lit\": true (the fire network starts there)");
        }

        if (unlit == 0)
        {
            Add("$.bonfires", "needs at least one bonfire with \"lit\": false (lighting the last unlit bonfire wins the level; without one it can never be won)");
        }

        for (var i = 0; i < level.trees.Length; i++)
        {
            var at = $"$.trees[{i}]";
            if (Present(level.trees[i], at) is not { } t)
            {
                continue;
            }

            Position(t.position, at + ".position");
            OneOf(t.kind, at + ".kind", TreeKinds);
            Range(t.scale, at + ".scale", 0.1f, 10f);
            Finite(t.rotation, at + ".rotation");
        }

        for (var i = 0; i < level.forests.Length; i++)
        {
            if (Present(level.forests[i], $"$.forests[{i}]") is { } f)
            {
                Forest(f, $"$.forests[{i}]");
            }
        }

        Health(level.tree.health, "$.tree.health");
        Range(level.tree.woodCount, "$.tree.woodCount", 0, 50);
        Range(level.tree.shootOutForce, "$.tree.shootOutForce", 0, 10000);

        for (var i = 0; i < level.decorations.Length; i++)
        {
            var at = $"$.decorations[{i}]";
            if (Present(level.decorations[i], at) is not { } d)
            {
                continue;
            }

            OneOf(d.kind, at + ".kind", DecorationKinds);
            Position(d.position, at + ".position");
            Range(d.scale, at + ".scale", 0.1f, 10f);
            Finite(d.rotation, at + ".rotation");
        }

        // The length is tested first so that both indexes exist. The limits that follow are per
        // axis; the product of the two is not looked at here.
        if (level.fog.cells.Length != 2)
        {
            Add("$.fog.cells", "must hold two whole numbers: cells along x and along z");
        }
        else
        {
            Range(level.fog.cells[0], "$.fog.cells[0]", 1, 64);
            Range(level.fog.cells[1], "$.fog.cells[1]", 1, 64);
        }

        Range(level.fog.cellResolution, "$.fog.cellResolution", 2, 64);
        Colour(level.fog.color ?? "", "$.fog.color");
        Tutorial(level);
        Gear(level);

        // Only a file that is otherwise sound has places worth comparing.
        if (_errors.Count == 0)
        {
            StartIsFree(level);
        }
    }

    // A solid thing on the player's start would throw the player out of it (or onto it) on the first step.
    private void StartIsFree(LevelFile level)
    {
        // Reached only with an empty error list, which is what makes the bare indexing valid:
        // positions hold two numbers, entries are not null and kinds are known.
        var start = new Vector2(level.player.position[0], level.player.position[1]);
        for (var i = 0; i < level.bonfires.Length; i++)
        {
            Blocks(start, level.bonfires[i].position, Footprints.Bonfire, 0f, 0f, $"$.bonfires[{i}].position", "bonfire");
        }

        for (var i = 0; i < level.trees.Length; i++)
        {
            var t = level.trees[i];
            // The trunk's radius grows with the tree's scale. Trees from forest patches are not
            // part of this loop.
            Blocks(start, t.position, Footprints.Trunk(t.kind) * t.scale, 0f, 0f, $"$.trees[{i}].position", "tree");
        }

        for (var i = 0; i < level.decorations.Length; i++)
        {
            var d = level.decorations[i];
            var at = $"$.decorations[{i}].position";
            if (d.kind is "rock" or "stump")
            {
                // A stump uses the rock's footprint too.
                Blocks(start, d.position, Footprints.Rock * d.scale, 0f, 0f, at, d.kind);
            }
            else if (d.kind == "log")
            {
                // Log.X is the width and Log.Z the full length. The rounded ends take half a width
                // each, so the straight part is shorter than the log: 3 long and 1 wide at scale 2
                // gives a half length of 2 and a radius of 1, which is 6 from end to end.
                var half = (Footprints.Log.Z - Footprints.Log.X) / 2f * d.scale;
                Blocks(start, d.position, Footprints.Log.X / 2f * d.scale, half, d.rotation, at, "log");
            }
        }
    }

    // The solid is a disc, or a capsule of the given half length along its heading (degrees, 0 along +z).
    private void Blocks(Vector2 start, float[] xz, float radius, float halfLength, float heading, string at, string what)
    {
        var centre = new Vector2(xz[0], xz[1]);
        var angle = heading * (MathF.PI / 180f);
        var axis = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        // Finds the point of the solid's middle line nearest the start. A log at the origin with
        // heading 90 and half length 2 has the axis (1, 0), so a start at (3, 0) is clamped to 2
        // and lies 1 away. A half length of 0 always gives the centre, which makes a disc.
        var along = Math.Clamp(Vector2.Dot(start - centre, axis), -halfLength, halfLength);
        // Solids that just touch the player's own radius pass; only an overlap is reported.
        if (Vector2.Distance(start, centre + (axis * along)) < radius + Footprints.Player)
        {
            Add(at, string.Create(CultureInfo.InvariantCulture, $"the {what} stands on the player's start at ({start.X}, {start.Y})"));
        }
    }

    private void Forest(ForestEntry f, string at)
    {
        // NaN has to be ruled out before the comparisons below, because any comparison with it is
        // false and would let the area through.
        if (f.area.Length != 4 || f.area.Any(float.IsNaN))
        {
            Add(at + ".area", "must hold four numbers: minX, minZ, maxX, maxZ");
        }
        else if (f.area.Any(float.IsInfinity))
        {
            Add(at + ".area", TooLarge);
        }
        else if (f.area[2] <= f.area[0] || f.area[3] <= f.area[1])
        {
            Add(at + ".area", "max must be greater than min on both axes");
        }
        else
        {
            // Two opposite corners are enough: the area and the ground are both rectangles along
            // the axes, so the other corners lie inside as well.
            Position([f.area[0], f.area[1]], at + ".area");
            Position([f.area[2], f.area[3]], at + ".area");
        }

        Range(f.count, at + ".count", 0, 2000);
        Range(f.spacing, at + ".spacing", 0.5f, 50f);
        Range(f.clearing, at + ".clearing", 0f, 100f);
        if (f.kinds.Length == 0)
        {
            Add(at + ".kinds", "must name at least one kind of tree");
        }

        for (var i = 0; i < f.kinds.Length; i++)
        {
            if (Present(f.kinds[i], $"{at}.kinds[{i}]") is { } kind)
            {
                OneOf(kind, $"{at}.kinds[{i}]", TreeKinds);
            }
        }

        // The sizes are compared only if both are valid. Equal ones are allowed and give trees of
        // one size.
        if (Pair(f.scale, at + ".scale", 0.1f, 10f) && f.scale[1] < f.scale[0])
        {
            Add(at + ".scale", "the largest size must not be smaller than the smallest");
        }
    }

    // The JSON reader checks fields for null but not the entries of a list.
    private T? Present<T>(T? entry, string at)
        where T : class
    {
        // Returning the entry lets a caller report null and unwrap the value in one "is { }"
        // pattern.
        if (entry is null)
        {
            Add(at, "must not be null");
        }

        return entry;
    }

    private void Health(HealthSection h, string at)
    {
        Range(h.max, at + ".max", 0.001f, 1_000_000f);
        // Current health is optional. When given, its upper limit is this section's own max, not a
        // fixed number.
        if (h.current is { } current)
        {
            Range(current, at + ".current", 0.001f, h.max);
        }
    }

    private void Position(float[] xz, string at)
    {
        // The length test must stay first, since it stops the indexing of a shorter array.
        if (xz.Length != 2 || float.IsNaN(xz[0]) || float.IsNaN(xz[1]))
        {
            Add(at, "must hold two numbers: x and z");
            return;
        }

        if (float.IsInfinity(xz[0]) || float.IsInfinity(xz[1]))
        {
            Add(at, TooLarge);
            return;
        }

        // The edge itself is allowed: on a ground 100 wide, x = 50 passes and 50.1 does not.
        if (MathF.Abs(xz[0]) > _halfWidth || MathF.Abs(xz[1]) > _halfDepth)
        {
            Add(at, string.Create(CultureInfo.InvariantCulture, $"({xz[0]}, {xz[1]}) lies outside the ground"));
        }
    }

    private bool Pair(float[] values, string at, float min, float max)
    {
        if (values.Length != 2 || float.IsNaN(values[0]) || float.IsNaN(values[1]))
        {
            Add(at, "must hold two numbers");
            return false;
        }

        // The single & runs both checks even if the first fails, so two bad numbers give two
        // errors.
        return Range(values[0], at + "[0]", min, max) & Range(values[1], at + "[1]", min, max);
    }

    private void Finite(float value, string at)
    {
        if (!float.IsFinite(value))
        {
            Add(at, "must be a finite number");
        }
    }

    /// <summary>
    /// Both limits are inclusive. The result tells Pair's callers whether the numbers can be used
    /// further; others ignore it.
    /// </summary>
    private bool Range(float value, string at, float min, float max)
    {
        if (float.IsFinite(value) && value >= min && value <= max)
        {
            return true;
        }

        // Invariant culture keeps the decimal point in messages, so 0.5 reads the same on a
        // machine that writes 0,5.
        Add(at, float.IsInfinity(value) ? string.Create(CultureInfo.InvariantCulture, $"{TooLarge} (range {min} to {max})") : string.Create(CultureInfo.InvariantCulture, $"{value} is out of range {min} to {max}"));
        return false;
    }

    /// <summary>
    /// The type of the value picks the overload: a float goes to the one above even when its limits
    /// are written as whole numbers.
    /// </summary>
    private void Range(int value, string at, int min, int max)
    {
        if (value < min || value > max)
        {
            Add(at, string.Create(CultureInfo.InvariantCulture, $"{value} is out of range {min} to {max}"));
        }
    }

    private void OneOf(string value, string at, string[] allowed)
    {
        // The search is case-sensitive, so "Pine" is refused where "pine" is allowed.
        if (Array.IndexOf(allowed, value) < 0)
        {
            Add(at, "'" + value + "' is not one of: " + string.Join(", ", allowed));
        }
    }

    private void Colour(string value, string at)
    {
        if (Lumberlight.Engine.Color.FromHex(value) is null)
        {
            Add(at, "'" + value + "' is not a colour like \"#26331f\"");
        }
    }

    /// <summary>
    /// The line is null because the parsed objects no longer know where they stood in the text; the
    /// path alone locates the mistake.
    /// </summary>
    private void Add(string path, string message) => _errors.Add(new LevelError(_file, path, null, message));
}
