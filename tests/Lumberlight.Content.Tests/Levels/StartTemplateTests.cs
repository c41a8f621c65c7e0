using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>
/// The start-up scene builds the template of the level the first frame shows before that frame (while the
/// window opens): the level asked for this run, else the stored one, else the first when the stored index is
/// out of range. The first frame then plays exactly that template, and no other level's is built.
/// </summary>
public sealed class StartTemplateTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(null, 3, 3)]
    [InlineData(null, 99, 0)]
    [InlineData(null, -1, 0)]
    public void The_level_the_first_frame_shows_is_built_before_it(int? asked, int stored, int shown)
    {
        Manager.StartLevelOverride = asked;
        Preferences.SetInt(Manager.CurrentLevelKey, stored);

        Assert.True(StartupScene.Build(LevelCatalog.Shipped()));
        var manager = EngineObject.FindFirstObjectByType<Manager>()!;
        var built = manager.templates.Select((t, i) => (t, i)).Where(x => x.t is not null).Select(x => x.i).ToArray();
        Assert.Equal([shown], built);
        var template = manager.templates[shown];

        _host.RunFrames(2);

        Assert.Equal(shown, manager.CurrentLevelIndex);
        Assert.NotNull(manager.CurrentLevel);
        Assert.Same(template, manager.templates[shown]);
        Assert.Single(manager.templates, t => t is not null);
    }
}
