/*
 * Guards against garbage in a frame where nothing is created: the visibility, animator and
 * particle systems must allocate zero once they are warm. The test fills a scene, runs it until
 * buffers have grown, then calls the three systems' frame methods directly inside
 * Allocations.Measure, so the rest of the frame is not measured.
 */
using System.Numerics;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.Tests.Support;

namespace Lumberlight.Engine.Tests.Rendering;

public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Visibility_animation_and_particles_allocate_nothing_in_a_steady_frame()
    {
        var camera = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var cube = MeshBuilder.Box(1f);
        var controller = new AnimatorController();
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        controller.AddState("Sway", new AnimationClip("sway", 1f, (t, pose) => pose.Rotate("Top", new Vector3(0f, 0f, 10f * MathF.Sin(t * MathF.Tau))), isLooping: true));
        var field = new GameObject("Field").AddComponent<ParticleForceField>();
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("Tree" + i);
            // Trees stand alternately at z = 10 and z = -10, so as the camera turns some enter the
            // view while others leave it.
            go.transform.position = new Vector3((i % 10) - 5f, 0f, i % 2 == 0 ? 10f : -10f);
            new GameObject("Top", go.transform);
            go.AddComponent<MeshFilter>().sharedMesh = cube;
            go.AddComponent<MeshRenderer>();
            go.AddComponent<Animator>().controller = controller;
            var fx = go.AddComponent<ParticleEffect>();
            fx.maxParticles = 50;
            fx.influences.Add(field);
        }

        new GameObject("Trail").AddComponent<TrailRenderer>();
        // These 2.4 seconds are the warm-up: one-time allocations and growing buffers must be over
        // before the measurement starts.
        _host.RunFrames(120, 0.02f);

        var visibility = _host.FindSystem<VisibilitySystem>()!;
        var animators = _host.FindSystem<AnimatorSystem>()!;
        var particles = _host.FindSystem<ParticleSystemUpdater>()!;
        Assert.Equal(0, Allocations.Measure(() =>
        {
            // Twenty steps of 18 degrees make one full turn. Anything the loop body itself
            // allocates would count too, so keep it free of closures and strings.
            for (var frame = 0; frame < 20; frame++)
            {
                camera.transform.rotation = Rotations.Euler(0f, frame * 18f, 0f); // objects come and go from view
                animators.AfterUpdate();
                particles.BeforeRender();
                visibility.BeforeRender();
                Assert.Same(camera, Camera.main); // cheap enough to read every frame
            }
        }));
    }
}
