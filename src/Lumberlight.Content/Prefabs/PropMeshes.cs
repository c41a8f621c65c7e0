/*
 * Builds the meshes for bonfires, their embers and ground decorations out of primitives. Each
 * method makes a few base shapes, places copies of them as mesh parts and merges these into a
 * single named mesh. Colour enters once: a white primitive takes its colour from the part's tint,
 * while an already coloured one gets a white tint. Stone, bush and bonfire meshes then go through
 * Shapes.Speckle, which rewrites the merged mesh's colours from a fixed seed. Nothing is kept
 * between calls, so a caller that wants to share a mesh must hold on to it.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>Bonfires and the things that dress a level.</summary>
internal static class PropMeshes
{
    /// <summary>A ring of stones around crossed logs.</summary>
    public static Mesh Bonfire()
    {
        var stone = MeshBuilder.Sphere(1f, 6, 3, Color.White);
        var log = MeshBuilder.Cylinder(0.11f, 1.2f, 6, Palette.Log);
        var parts = new List<MeshPart>();
        const int stones = 9;
        for (var i = 0; i < stones; i++)
        {
            // Nine stones stand 360 / 9 = 40 degrees apart, the same step as the literal yaw
            // below, which does not follow the count if that changes.
            var angle = i * MathF.Tau / stones;
            var at = new Vector3(MathF.Cos(angle) * 0.75f, 0.06f, MathF.Sin(angle) * 0.75f);
            var tint = i % 2 == 0 ? Palette.Stone : Palette.StoneDark;
            parts.Add(Shapes.Part(stone, at, tint, i * 40f, new Vector3(0.2f, 0.15f, 0.17f)));
        }

        for (var i = 0; i < 4; i++)
        {
            // The four logs face 20, 110, 200 and 290 degrees.
            var yaw = i * 90f + 20f;
            var lean = Rotations.Euler(62f, yaw, 0f);
            // The foot is turned by the yaw alone, so it stays level and 0.5 from the centre,
            // inside the 0.75 stone ring; adding the lean's pitch would shift its height.
            var foot = Vector3.Transform(new Vector3(0f, 0f, -0.5f), Rotations.Euler(0f, yaw, 0f));
            parts.Add(MeshPart.At(log, foot + new Vector3(0f, 0.05f, 0f), lean, Vector3.One, Color.White));
        }

        parts.Add(Shapes.Part(MeshBuilder.Cylinder(0.6f, 0.03f, 9, Palette.Ash), Vector3.Zero, Color.White));
        return Shapes.Speckle(MeshBuilder.Merge(parts.ToArray(), "bonfire"), 5);
    }

    /// <summary>The glowing heart of a lit fire: embers drawn unlit so they shine.</summary>
    public static Mesh Embers()
    {
        var ember = MeshBuilder.Sphere(1f, 6, 3, Color.White);
        return MeshBuilder.Merge(
        [
            Shapes.Part(ember, new Vector3(0f, 0.08f, 0f), Palette.Ember, 0f, new Vector3(0.45f, 0.12f, 0.45f)),
            Shapes.Part(ember, new Vector3(0.12f, 0.2f, -0.05f), new Color(1f, 0.7f, 0.2f), 30f, new Vector3(0.2f, 0.18f, 0.2f)),
        ], "embers");
    }

    /// <summary>
    /// Matching is exact and case-sensitive; an unknown or null kind yields a pine stump instead of
    /// an error.
    /// </summary>
    public static Mesh Decoration(string kind) => kind switch
    {
        "rock" => Rock(),
        "bush" => Bush(),
        "log" => FallenLog(),
        "mushrooms" => Mushrooms(),
        _ => TreeMeshes.Stump("pine"),
    };

    private static Mesh Rock()
    {
        var rock = MeshBuilder.Sphere(1f, 6, 4, Color.White);
        return Shapes.Speckle(MeshBuilder.Merge(
        [
            Shapes.Part(rock, new Vector3(0f, 0.2f, 0f), Palette.Stone, 0f, new Vector3(0.8f, 0.5f, 0.65f)),
            Shapes.Part(rock, new Vector3(0.45f, 0.1f, 0.2f), Palette.StoneDark, 50f, new Vector3(0.4f, 0.3f, 0.35f)),
        ], "rock"), 3, 0.2f);
    }

    private static Mesh Bush()
    {
        var ball = MeshBuilder.Sphere(1f, 6, 4, Color.White);
        return Shapes.Speckle(MeshBuilder.Merge(
        [
            Shapes.Part(ball, new Vector3(0f, 0.35f, 0f), Palette.Bush, 0f, new Vector3(0.6f, 0.45f, 0.6f)),
            Shapes.Part(ball, new Vector3(0.45f, 0.25f, 0.1f), Color.Lerp(Palette.Bush, Palette.Oak, 0.5f), 20f, new Vector3(0.4f, 0.35f, 0.4f)),
            Shapes.Part(ball, new Vector3(-0.35f, 0.22f, -0.25f), Palette.Bush, 60f, new Vector3(0.38f, 0.3f, 0.38f)),
        ], "bush"), 7);
    }

    private static Mesh FallenLog()
    {
        var log = MeshBuilder.Cylinder(0.22f, 2.2f, 7, Palette.Bark);
        // Narrower than the log (0.2 against 0.22), so a rim of bark shows around the cut. It sits
        // at z = 1.11, just past the log's end at -1.1 + 2.2 = 1.1, to keep the two surfaces
        // apart.
        var face = MeshBuilder.Cylinder(0.2f, 0.02f, 7, new Color(0.8f, 0.64f, 0.42f));
        return MeshBuilder.Merge(
        [
            MeshPart.At(log, new Vector3(0f, 0.2f, -1.1f), Rotations.Euler(90f, 0f, 0f), Vector3.One, Color.White),
            MeshPart.At(face, new Vector3(0f, 0.2f, 1.11f), Rotations.Euler(90f, 0f, 0f), Vector3.One, Color.White),
        ], "log");
    }

    private static Mesh Mushrooms()
    {
        var stem = MeshBuilder.Cylinder(0.04f, 0.16f, 5, Palette.MushroomStem);
        var cap = MeshBuilder.Cone(0.12f, 0.09f, 6, Palette.Mushroom);
        var parts = new List<MeshPart>();
        Vector3[] spots = [new(0f, 0f, 0f), new(0.18f, 0f, 0.1f), new(-0.12f, 0f, 0.16f)];
        for (var i = 0; i < spots.Length; i++)
        {
            // Scales run 1, 0.8, 0.6; a sixth spot would shrink to zero. The cap's height scales
            // too: at 0.8 it sits at 0.12 on a 0.128 stem, leaving no gap.
            var s = 1f - (i * 0.2f);
            parts.Add(Shapes.Part(stem, spots[i], Color.White, scale: new Vector3(s)));
            parts.Add(Shapes.Part(cap, spots[i] + new Vector3(0f, 0.15f * s, 0f), Color.White, scale: new Vector3(s)));
        }

        return MeshBuilder.Merge(parts.ToArray(), "mushrooms");
    }
}
