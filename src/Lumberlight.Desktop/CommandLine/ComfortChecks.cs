/*
 * Tests a filled-in ShellOptions for options that contradict each other and returns the message
 * for the first rule broken, so the order of the tests decides what a user with several conflicts
 * reads. CommandLineParser.Parse calls it after its loop over the arguments, so the order in which
 * the options were typed makes no difference.
 */
namespace Lumberlight.Desktop.CommandLine;

/// <summary>Options for level designers and recordings that make no sense together.</summary>
internal static class ComfortChecks
{
    /// <summary>What is wrong with the combination, or null.</summary>
    public static string? Conflict(ShellOptions o)
    {
        if (o.Watch && o.LevelFile is null)
        {
            return "option '--watch' needs '--level-file FILE': it watches that file";
        }

        if (o.Watch && (o.Record is not null || o.Replay is not null))
        {
            return "option '--watch' cannot be used with '--record' or '--replay': a recording plays one version of a level";
        }

        if (o.Record is not null && o.Replay is not null)
        {
            return "options '--record' and '--replay' cannot be used together";
        }

        // The level is compared with null, not with 0: index 0 is a valid level, so '--replay FILE
        // --level 0' is refused too.
        if (o.Replay is not null && (o.Level is not null || o.LevelFile is not null || o.Seed is not null))
        {
            return "option '--replay' takes the level and the seed from the recording; leave out '--level', '--level-file' and '--seed'";
        }

        if (o.Record is not null && (o.LevelFile is not null || o.Demo || o.Stress))
        {
            return "option '--record' records the shipped levels only; leave out '--level-file', '--demo' and '--stress'";
        }

        if (o.LevelMap is not null && o.Level is not null && o.LevelFile is not null)
        {
            return "option '--level-map' draws one level: give '--level N' or '--level-file FILE', not both";
        }

        return null;
    }
}
