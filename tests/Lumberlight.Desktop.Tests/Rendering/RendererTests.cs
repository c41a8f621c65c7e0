using System.Numerics;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Rendering;

public sealed class RendererTests(RenderWindow window) : IClassFixture<RenderWindow>, IDisposable
{
    private const int W = RenderWindow.Width;
    private const int H = RenderWindow.Height;

    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [DisplayFact]
    public void PlusXIsOnTheRightAndPlusZIsAheadForACameraLookingAlongZ()
    {
        AddCamera(depth: 0f, mask: -1);
        AddBox(new Vector3(2f, 0f, 0f), Color.Red);
        AddBox(new Vector3(0f, 0f, 3f), Color.Blue);

        var pixels = window.RenderFrame(_host);

        Assert.Equal(new RlColor(0, 0, 255, 255), pixels[(H / 2 * W) + (W / 2)]);
        var (redX, redCount) = MeanX(pixels, new RlColor(255, 0, 0, 255));
        Assert.True(redCount > 100, $"only {redCount} red pixels");
        Assert.True(redX > W * 0.6f, $"red is centred at x = {redX} of {W}");
    }

    [DisplayFact]
    public void ALaterCameraDrawsOverTheDepthOfEarlierOnes()
    {
        AddCamera(depth: 0f, mask: 1 << 0);
        var top = AddCamera(depth: 1f, mask: 1 << 5);
        top.clearFlags = CameraClearFlags.DepthOnly;
        AddBox(new Vector3(0f, 0f, 0f), Color.Blue);
        AddBox(new Vector3(0f, 0f, 4f), Color.Green, layer: 5);

        var pixels = window.RenderFrame(_host);

        Assert.Equal(new RlColor(0, 255, 0, 255), pixels[(H / 2 * W) + (W / 2)]);
    }

    [DisplayFact]
    public void NewVertexColoursShowInTheNextFrameWithoutANewUpload()
    {
        AddCamera(depth: 0f, mask: -1);
        var box = AddBox(Vector3.Zero, Color.White);
        var mesh = box.GetComponent<MeshFilter>()!.sharedMesh!;
        mesh.SetColors(Color.Red);
        var before = window.RenderFrame(_host);
        var geometry = mesh.GeometryVersion;

        mesh.SetColors(Color.Green);
        var after = window.RenderFrame(_host);

        Assert.Equal(new RlColor(255, 0, 0, 255), before[(H / 2 * W) + (W / 2)]);
        Assert.Equal(new RlColor(0, 255, 0, 255), after[(H / 2 * W) + (W / 2)]);
        Assert.Equal(geometry, mesh.GeometryVersion);
    }

    private static Camera AddCamera(float depth, int mask)
    {
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(0f, 0f, -5f);
        var camera = go.AddComponent<Camera>();
        camera.depth = depth;
        camera.cullingMask = mask;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Black;
        return camera;
    }

    private static GameObject AddBox(Vector3 position, Color color, int layer = 0)
    {
        var go = new GameObject("Box") { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1f);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Flat") { color = color, unlit = true };
        return go;
    }

    private static (float X, int Count) MeanX(RlColor[] pixels, RlColor color)
    {
        long sum = 0;
        var count = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            if (pixels[i].Equals(color))
            {
                sum += i % W;
                count++;
            }
        }

        return (count == 0 ? -1f : sum / (float)count, count);
    }
}
