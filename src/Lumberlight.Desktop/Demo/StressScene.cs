/*
 * Populates the scene in a single Build call and keeps no state of its own. Two cameras share one
 * pose and split the objects by FogLayer: the first clears to a colour and draws all other layers,
 * the second draws only that layer on top. Trees share two meshes and two materials, while each
 * fog cell gets its own mesh, which is handed to the StressFogCells component together with its
 * centre.
 */
using System.Numerics;
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Desktop.Demo;

/// <summary>
/// The drawing load the renderer is measured with: 400 low-poly trees, 500 particles, a 10 × 10 grid of
/// 169-vertex alpha-blended fog cells whose colours change every frame (drawn by a second camera), and a HUD.
/// </summary>
internal sealed class StressScene : IShellScene
{
    public const int FogLayer = 8;
    private const int Trees = 400;
    private const int CellsPerSide = 10;
    private const float CellSize = 6f;

    public void Build(GameHost host, ShellOptions options)
    {
        // The two masks are complements: 1 << 8 is 256, so this camera skips exactly the bit the
        // fog camera draws. Changing one without the other would draw the fog twice or not at all.
        var main = Camera("Main Camera", depth: 0f, mask: ~(1 << FogLayer));
        main.clearFlags = CameraClearFlags.SolidColor;
        main.backgroundColor = new Color(0.04f, 0.05f, 0.09f);
        main.gameObject.tag = Engine.Rendering.Camera.MainCameraTag;
        var fog = Camera("Fog Camera", depth: 1f, mask: 1 << FogLayer);
        // Clearing depth only keeps the main camera's picture, so the fog blends over it instead
        // of over an empty background.
        fog.clearFlags = CameraClearFlags.DepthOnly;

        var extent = CellsPerSide * CellSize;
        var ground = new Material("Ground") { color = new Color(0.22f, 0.3f, 0.18f) };
        DemoParts.Solid("Ground", MeshBuilder.Plane(extent, extent, 1), ground, Vector3.Zero);

        var bark = new Material("Bark") { color = new Color(0.45f, 0.3f, 0.18f) };
        var leaves = new Material("Leaves") { color = new Color(0.15f, 0.42f, 0.2f) };
        var trunk = MeshBuilder.Cylinder(0.25f, 1.6f, 6, capped: false);
        var crown = MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cone(1.3f, 1.6f, 12), new Vector3(0f, 1.2f, 0f), Color.White),
            MeshPart.At(MeshBuilder.Cone(1.0f, 1.4f, 12), new Vector3(0f, 2.0f, 0f), Color.White),
            MeshPart.At(MeshBuilder.Cone(0.7f, 1.2f, 12), new Vector3(0f, 2.8f, 0f), Color.White),
        ], "Crown");
        // The fixed seed gives the same forest on each run, so measurements stay comparable. Each
        // tree draws x, z and then its turn; an extra draw would move the trees after it.
        var random = new Random(400);
        for (var i = 0; i < Trees; i++)
        {
            // NextDouble lies in 0 to 1, so with an extent of 60 a draw of 0.75 gives 15 and trees
            // stay within 30 units of the centre.
            var at = new Vector3(((float)random.NextDouble() - 0.5f) * extent, 0f, ((float)random.NextDouble() - 0.5f) * extent);
            var tree = new GameObject("Tree");
            tree.transform.position = at;
            tree.transform.rotation = Rotations.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            Part("Trunk", trunk, bark, tree.transform);
            Part("Crown", crown, leaves, tree.transform);
        }

        for (var i = 0; i < 5; i++)
        {
            // Gives x of -20, -10, 0, 10 and 20, with z alternating between -4 and 4.
            Fire(new Vector3((i - 2) * 10f, 0.3f, (i % 2) * 8f - 4f));
        }

        var fogMaterial = new Material("Fog", alphaBlended: true) { unlit = true };
        var cells = new GameObject("Fog").AddComponent<StressFogCells>();
        for (var z = 0; z < CellsPerSide; z++)
        {
            for (var x = 0; x < CellsPerSide; x++)
            {
                // Centres run from -27 to 27 in steps of 6, so the cells tile the ground edge to
                // edge.
                var center = new Vector3(((x + 0.5f) * CellSize) - (extent / 2f), 3.5f, ((z + 0.5f) * CellSize) - (extent / 2f));
                // Twelve divisions a side make 13 × 13 = 169 vertices. The plane is built inside
                // the loop because cells sharing a mesh would also share its colours.
                var cell = DemoParts.Solid("Fog Cell", MeshBuilder.Plane(CellSize, CellSize, 12), fogMaterial, center);
                cell.layer = FogLayer;
                // Both lists must grow together: a mesh and its centre are matched by index.
                cells.cells.Add(cell.GetComponent<MeshFilter>()!.sharedMesh!);
                cells.centers.Add(center);
            }
        }

        StressHud.Build();
    }

    private static Camera Camera(string name, float depth, int mask)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 22f, -26f);
        go.transform.LookAt(new Vector3(0f, 0f, 2f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 150f;
        camera.depth = depth;
        camera.cullingMask = mask;
        return camera;
    }

    private static void Fire(Vector3 position) => DemoParts.Flames(position, 80f, 0.5f);

    private static void Part(string name, Mesh mesh, Material material, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
