/*
 * Runs a real game host to check what happens to the main camera and the joystick when one level
 * replaces another. The first test starts a level with a turned camera, holds the stick up and
 * presses the retry and next-level buttons, comparing direction and camera each time. The second
 * leaves levels out and destroys cameras one by one. Both rely on destruction being put off to the
 * end of the frame, so old and new objects exist side by side for a while.
 */
using System.Numerics;
using Game.Scripts.GUI;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>What a retry or the next level hands over from the outgoing level to the new one.</summary>
public sealed class LevelReplacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-replace-").FullName;
    private readonly GameHost _host = new();

    /// <summary>
    /// The host goes first, so the game is over before its level file is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void After_retries_and_the_next_level_up_on_the_stick_still_runs_along_the_cameras_flattened_forward()
    {
        var file = Path.Combine(_folder, "turned.json");
        File.WriteAllText(file, """
            { "name": "Turned", "player": { "position": [0, 0] }, "camera": { "heading": 90 },
              "fire": {}, "bonfires": [ { "position": [0, 4], "lit": true }, { "position": [0, 14], "lit": false } ] }
            """);
        Assert.True(StartupScene.Build(LevelCatalog.FromFile(file)));
        _host.RunFrames(2);
        var manager = EngineObject.FindFirstObjectByType<Manager>()!;
        // Set once and never released, so each new level must pick up a stick that is already
        // held.
        _host.Input.SetGamepadAxis(GamepadAxis.LeftY, 1f);

        // Three replacements but four passes: the null at the end lets the last new level be
        // checked before the loop stops. The catalog holds one file, so the same heading is
        // expected after the next-level button too.
        foreach (var replacement in (Action[])[ReloadLevelButton.OnButtonClick, ReloadLevelButton.OnButtonClick, NextLevelButton.OnButtonClick, null!])
        {
            var level = manager.CurrentLevel!;
            var main = Camera.main!;
            Assert.True(main.transform.IsChildOf(level.transform), "the main camera belongs to the live level");
            var forward = main.transform.forward;
            // The camera may look downwards, so the height is dropped and the rest brought back to
            // length 1.
            var expected = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), expected) < 1e-4f, $"a heading of 90 looks along +x, not {expected}");
            var direction = MainJoystick.Instance!.Direction;
            Assert.True(Vector3.Distance(expected, direction) < 1e-4f, $"up ran {direction}, the camera looks along {expected}");

            if (replacement is null)
            {
                break;
            }

            // The press lands in one frame; the outgoing level goes at its end.
            _host.RunFrame(1f / 60f, replacement);
            _host.RunFrames(2);
            Assert.NotSame(level, manager.CurrentLevel);
            Assert.True(level.IsDestroyed);
        }
    }

    [Fact]
    public void The_main_camera_passes_over_a_camera_whose_object_or_parent_is_about_to_go()
    {
        var doomed = new GameObject("Old rig");
        new GameObject("Old camera", doomed.transform) { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var fresh = new GameObject("New camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var alone = new GameObject("Lone camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _host.RunFrame(0f);
        Assert.Equal("Old camera", Camera.main!.name);

        // No frame runs between these calls and the checks, so the doomed objects still exist when
        // Camera.main must pass over them. The three calls differ in what they destroy: the
        // camera's parent, then the Camera component itself, then the object that holds it.
        EngineObject.Destroy(doomed);
        Assert.Same(fresh, Camera.main);
        EngineObject.Destroy(fresh);
        Assert.Same(alone, Camera.main);
        EngineObject.Destroy(alone.gameObject);
        Assert.Null(Camera.main);
    }
}
