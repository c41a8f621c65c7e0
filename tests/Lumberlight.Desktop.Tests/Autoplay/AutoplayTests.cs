using Lumberlight.Content.Levels;
using Lumberlight.Desktop.Autoplay;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>The built-in player wins every shipped level, headless, within a bounded game time.</summary>
public sealed class AutoplayTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelCatalog.Shipped().Levels.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Autoplay_wins_the_shipped_level(int level)
    {
        using var rig = new AutoplayRig(level, levelsToWin: 1);

        rig.Run(AutoplayHook.LevelTimeLimit);

        var lines = string.Join('\n', rig.Lines);
        Assert.True(rig.Autoplay.Wins.Count == 1, lines);
        Assert.Contains(rig.Lines, l => l.Message == $"Level: {level} is complete");
        Assert.DoesNotContain(rig.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, rig.Autoplay.Losses);
        Assert.InRange(rig.Autoplay.Wins[0].Seconds, 1f, AutoplayHook.LevelTimeLimit);
    }

    [Fact]
    public void A_chain_that_went_the_wrong_way_is_taken_back_and_the_level_still_won()
    {
        // First Light's cold bonfires all lie north of the start; a walk south plants torches that lead nowhere.
        using var rig = new AutoplayRig(0, levelsToWin: 1);
        rig.Run(1f);
        rig.Autoplay.Brain.Detour = new System.Numerics.Vector2(0f, -16f);
        rig.Run(AutoplayHook.LevelTimeLimit);

        Assert.True(rig.Autoplay.Wins.Count == 1, string.Join('\n', rig.Lines));
        Assert.True(rig.Autoplay.Brain.TorchesTakenBack >= 2, $"{rig.Autoplay.Brain.TorchesTakenBack} torches taken back");
    }

    [Fact]
    public void A_level_lost_again_and_again_ends_the_run_after_a_few_tries()
    {
        // The player gives every attempt up (walks out into the fog): the run stops with a clear error after the
        // third loss in a row instead of retrying for good.
        using var rig = new AutoplayRig(0, levelsToWin: 1);
        for (var frame = 0; frame < 3 * AutoplayHook.LevelTimeLimit * 60 && !rig.Autoplay.Done; frame++)
        {
            rig.Autoplay.Brain.GivingUp = true;
            rig.Run(AutoplayRig.Step);
        }

        var lines = string.Join('\n', rig.Lines);
        Assert.True(rig.Autoplay.Done, lines);
        Assert.Equal(AutoplayHook.LossesInARow, rig.Autoplay.Losses);
        Assert.Single(rig.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Autoplay: level 0 was lost 3 times in a row", StringComparison.Ordinal));
        Assert.Equal(Lumberlight.Desktop.Shell.ExitCodes.Failure, rig.Autoplay.Finish(rig.Host));
    }

    [Fact]
    public void A_level_not_won_in_time_ends_the_run_as_failed_with_a_clear_error()
    {
        // First Light takes the player several seconds; with two allowed the run must stop at the limit, once.
        using var rig = new AutoplayRig(0, levelsToWin: 1, levelTimeLimit: 2f);
        rig.Run(60f);

        Assert.True(rig.Autoplay.Done, string.Join('\n', rig.Lines));
        Assert.Empty(rig.Autoplay.Wins);
        Assert.InRange(rig.Autoplay.GameTime, 2f, 3f);
        Assert.Single(rig.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Autoplay: level 0 was not won within 2 s of game time (", StringComparison.Ordinal));
        Assert.Equal(Lumberlight.Desktop.Shell.ExitCodes.Failure, rig.Autoplay.Finish(rig.Host));
    }

    [Theory]
    [InlineData(null, 6)]
    [InlineData(0, 6)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    [InlineData(6, 6)]
    [InlineData(9, 6)]
    [InlineData(-1, 6)]
    public void A_plain_run_plays_from_its_start_level_to_the_last(int? start, int levels) =>
        Assert.Equal(levels, AutoplayHook.LevelsToWin(6, start));

    [Fact]
    public void The_same_seed_plays_the_same_game_frame_for_frame()
    {
        // First Light with the walk south: torches planted and taken back, trees felled beside the player.
        var first = Play();
        var second = Play();

        var same = first.Zip(second).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(same == first.Count && first.Count == second.Count,
            $"the two plays part after {same} of {first.Count} frames: {first.ElementAtOrDefault(same)} against {second.ElementAtOrDefault(same)}");
    }

    // Where the player stands after each frame, for a minute and a half.
    private static List<System.Numerics.Vector3> Play()
    {
        using var rig = new AutoplayRig(0, levelsToWin: 1);
        var places = new List<System.Numerics.Vector3>();
        for (var frame = 0; frame < 90 * 60 && !rig.Autoplay.Done; frame++)
        {
            if (frame == 60)
            {
                rig.Autoplay.Brain.Detour = new System.Numerics.Vector2(0f, -16f);
            }

            rig.Run(AutoplayRig.Step);
            if (EngineObject.FindFirstObjectByType<Manager>()?.CurrentLevel?.playerHealth is { } player)
            {
                places.Add(player.transform.position);
            }
        }

        return places;
    }
}
