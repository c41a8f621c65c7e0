using System.Numerics;
using Game.Scripts;
using Lumberlight.Content.Prefabs;
using Lumberlight.Content.Tests.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Tests.Prefabs;

public sealed class TutorialArrowTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_first_time_players_arrow_over_the_first_tree_stays_on_screen_and_hangs_over_it_all_through_its_bob()
    {
        // First Light's guide starts at the pine beside the player, level with the player on screen: an arrow
        // high above it would leave the top of the window.
        var level = StartedGame.FirstLevel(_host);
        var tutorial = level.GetComponentInChildren<Tutorial>()!;
        var model = tutorial.arrow!.GetComponentsInChildren<Transform>().Single(t => t.gameObject.name == TutorialArrow.ModelName);
        var camera = Camera.main!;
        var tree = camera.WorldToScreenPoint(tutorial.tree!.position);

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var frame = 0; frame < 130; frame++)
        {
            lowest = MathF.Min(lowest, model.position.Y);
            highest = MathF.Max(highest, model.position.Y);
            var tip = camera.WorldToScreenPoint(model.position + (Vector3.UnitY * TutorialArrow.TipHeight));
            var top = camera.WorldToScreenPoint(model.position + (Vector3.UnitY * (TutorialArrow.TipHeight + TutorialArrow.ModelLength)));
            foreach (var point in new[] { tip, top })
            {
                Assert.True(point.Z > 0f && point.X is >= 0f and <= 1280f && point.Y is >= 0f and <= 720f,
                    $"frame {frame}: the arrow reaches {point}, outside the 1280×720 window");
            }

            Assert.True(tip.Y < tree.Y, $"frame {frame}: the arrow's tip at {tip} hangs below the tree's foot at {tree}");
            Assert.InRange(tip.X - tree.X, -80f, 80f); // within the crown: seen from the camera, uprights lean out from the middle
            _host.RunFrame(1f / 60f);
        }

        Assert.True(highest - lowest > 1.9f, $"the arrow bobbed only from {lowest} to {highest}");
    }
}
