/*
 * Fills an empty world with one example of each drawing feature, then adds the overlay and starts
 * the music. Build does it all in one pass and keeps no fields; what moves later is driven by the
 * components it attaches, DemoMover on the capsule and DemoColorWave on the mist. Static pieces
 * come from DemoParts, with meshes and materials shared where shapes repeat.
 */
using System.Numerics;
using Lumberlight.Content.Sounds;
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Desktop.Demo;

/// <summary>
/// A small scene of engine parts that shows every kind of drawing, for checking the renderer apart from the
/// game (--demo): ground, trunks, a capsule walking round, a translucent vertex-coloured plane, and a red box
/// on the right (+x) and a blue one ahead (+z) to show the axes.
/// </summary>
internal sealed class DemoScene : IShellScene
{
    /// <summary>
    /// Neither host nor options is read, so the scene is the same whatever the command line says.
    /// </summary>
    public void Build(GameHost host, ShellOptions options)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.04f, 0.05f, 0.09f);
        camera.fieldOfView = 50f;
        camera.farClipPlane = 200f;
        cameraObject.transform.position = new Vector3(0f, 10f, -12f);
        // The camera sits at negative z and looks towards +z, which puts +x on the right of the
        // picture and +z ahead.
        cameraObject.transform.LookAt(new Vector3(0f, 0f, 3f));

        var ground = new Material("Ground") { color = new Color(0.22f, 0.3f, 0.18f) };
        DemoParts.Solid("Ground", MeshBuilder.Plane(40f, 40f, 4), ground, Vector3.Zero);

        var bark = new Material("Bark") { color = new Color(0.45f, 0.3f, 0.18f) };
        var trunk = MeshBuilder.Cylinder(0.35f, 3f, 8);
        var leaves = new Material("Leaves") { color = new Color(0.15f, 0.42f, 0.2f) };
        var crown = MeshBuilder.Cone(1.4f, 3.2f, 8);
        // The fixed seed repeats the same layout on every run. Each tree draws distance and then
        // height, so an extra or reordered draw would move the trees after it.
        var random = new Random(7);
        for (var i = 0; i < 30; i++)
        {
            // A half ring of trees behind and beside the clearing, none between it and the camera.
            var angle = ((i / 29f) - 0.5f) * MathF.PI * 1.4f;
            // The angle above runs from -126 to 126 degrees with 0 pointing to +z, and the
            // distance from 9 up to 15, measured from a centre at z = 2.
            var distance = 9f + (float)(random.NextDouble() * 6.0);
            var at = new Vector3(MathF.Sin(angle) * distance, 0f, (MathF.Cos(angle) * distance) + 2f);
            var height = 0.8f + (float)(random.NextDouble() * 0.5);
            DemoParts.Solid("Trunk", trunk, bark, at).transform.localScale = new Vector3(1f, height, 1f);
            // The trunk is 3 high before scaling, so its top is at 3 * height; setting the crown
            // at 2.2 * height makes it start below that top and leaves no gap. The trunk is
            // stretched in y only, the crown evenly.
            DemoParts.Solid("Crown", crown, leaves, at + new Vector3(0f, 2.2f * height, 0f)).transform.localScale = new Vector3(height);
        }

        // The cylinder spans y 0.45 to 1.45 and a sphere of the same radius closes each end, so
        // the body stands on y = 0 and is 1.9 high. The dark box sticks out towards +z and shows
        // which way the capsule faces.
        var capsuleMesh = MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cylinder(0.45f, 1f, 12), new Vector3(0f, 0.45f, 0f), Color.White),
            MeshPart.At(MeshBuilder.Sphere(0.45f, 12, 6), new Vector3(0f, 0.45f, 0f), Color.White),
            MeshPart.At(MeshBuilder.Sphere(0.45f, 12, 6), new Vector3(0f, 1.45f, 0f), Color.White),
            MeshPart.At(MeshBuilder.Box(new Vector3(0.5f, 0.2f, 0.3f)), new Vector3(0f, 1.5f, 0.35f), new Color(0.2f, 0.2f, 0.25f)),
        ], "Capsule");
        var player = DemoParts.Solid("Capsule", capsuleMesh, new Material("Player") { color = new Color(0.9f, 0.75f, 0.4f) }, Vector3.Zero);
        var mover = player.AddComponent<DemoMover>();
        // With the mover's default radius of 3 the walk spans z 0 to 6, passing round the blue box
        // and inside the fire and the red box.
        mover.center = new Vector3(0f, 0f, 3f);
        // As a child of the capsule the trail's object is carried along by DemoMover; 1.2 seconds
        // at 40 degrees per second leaves a tail of about 48 degrees of the circle.
        var trailObject = new GameObject("Trail", player.transform);
        trailObject.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = 1.2f;
        trail.startWidth = 0.5f;
        trail.startColor = new Color(1f, 0.8f, 0.4f, 0.7f);
        trail.endColor = new Color(1f, 0.5f, 0.2f, 0f);

        Fire(new Vector3(2.5f, 0f, 6f));

        var red = new Material("Axis X") { color = Color.Red, unlit = true };
        var blue = new Material("Axis Z") { color = Color.Blue, unlit = true };
        DemoParts.Solid("Axis X", MeshBuilder.Box(0.8f), red, new Vector3(4f, 0.4f, 0f));
        DemoParts.Solid("Axis Z", MeshBuilder.Box(0.8f), blue, new Vector3(0f, 0.4f, 4f));

        // The material must be alpha blended for the alphas DemoColorWave writes to show as
        // translucency, and the plane is subdivided so that the wave has vertices to vary over.
        var mist = new Material("Mist", alphaBlended: true) { unlit = true };
        var plane = DemoParts.Solid("Mist", MeshBuilder.Plane(6f, 6f, 12), mist, new Vector3(-4.5f, 1.2f, 1f));
        plane.AddComponent<DemoColorWave>();
        DemoHud.Build();

        var music = AudioSystem.CreateInstance(SoundEvents.MainMusic);
        music.Start();
        // The lambda keeps hold of the music instance, which no field does, and stops it at once
        // when the application quits.
        Application.Quitting += () => music.Stop(StopMode.Immediate);
    }

    /// <summary>
    /// Crosses two logs at slightly different heights, so their top faces do not coincide and
    /// flicker, and starts the flames at 0.4, near the top of the upper log.
    /// </summary>
    private static void Fire(Vector3 position)
    {
        var logs = new Material("Logs") { color = new Color(0.35f, 0.22f, 0.12f) };
        DemoParts.Solid("Log", MeshBuilder.Box(new Vector3(1.4f, 0.25f, 0.3f)), logs, position + new Vector3(0f, 0.12f, 0f));
        DemoParts.Solid("Log", MeshBuilder.Box(new Vector3(0.3f, 0.25f, 1.4f)), logs, position + new Vector3(0f, 0.3f, 0f));
        DemoParts.Flames(position + new Vector3(0f, 0.4f, 0f), 60f, 0.35f).shapeAngle = 12f;
    }
}
