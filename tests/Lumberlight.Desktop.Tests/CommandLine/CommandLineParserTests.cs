/*
 * Pins down what CommandLineParser.Parse accepts, the options it yields, the reasons it gives for
 * refusing, and how its Usage text is laid out. Parse does not throw for a malformed line: the
 * tests read IsValid, Options and Error from its result. The tests share no state and each parses
 * its own arguments, so they can run in any order.
 */
using Lumberlight.Desktop.CommandLine;

namespace Lumberlight.Desktop.Tests.CommandLine;

public class CommandLineParserTests
{
    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var result = CommandLineParser.Parse([]);

        Assert.True(result.IsValid);
        var o = result.Options!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.False(o.ShowHelp);
        // Null marks an option that was left out, which keeps it apart from a given 0: level 0 is
        // a valid value.
        Assert.Null(o.Level);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.Screenshot);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The line mixes both ways of giving a value, as the next argument and after an equals
        // sign. The upper-case .PNG shows that the ending is matched without regard to case while
        // the name is kept as typed, and the file name with a space stays one argument.
        var result = CommandLineParser.Parse(
            ["--level", "3", "--size", "800x600", "--frames", "120", "--screenshot", "out/shot.PNG",
             "--data-dir", "data", "--seed=-7", "--frame-times", "t.csv", "--stress",
             "--lang", "pt-BR", "--validate-levels", "--level-file", "my level.json", "--demo", "--pool-demo"]);

        // Passing the error as the message makes a failure show which argument was refused.
        Assert.True(result.IsValid, result.Error);
        var o = result.Options!;
        Assert.Equal(3, o.Level);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.PNG", o.Screenshot);
        Assert.Equal("data", o.DataDirectory);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("t.csv", o.FrameTimes);
        Assert.True(o.Stress);
        Assert.Equal("pt", o.Language);
        Assert.True(o.ValidateLevels);
        Assert.Equal("my level.json", o.LevelFile);
        Assert.True(o.Demo);
        Assert.True(o.PoolDemo);
    }

    /// <summary>
    /// The region is dropped and the case is lowered, so FR-ca gives fr.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("DE", "de")]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("en-US", "en")]
    [InlineData("FR-ca", "fr")]
    [InlineData("it", "it")]
    public void ALanguageIsReadAsACultureNameAndItsTwoLetterLanguageDecides(string value, string language) =>
        Assert.Equal(language, CommandLineParser.Parse(["--lang", value]).Options!.Language);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsAsked(string arg) => Assert.True(CommandLineParser.Parse([arg]).Options!.ShowHelp);

    /// <summary>
    /// The -3 starts with a dash and is still taken as the seed's value. The --headless behind it
    /// shows that reading goes on with the next argument. In contrast, --frames followed by
    /// --headless is refused below for lack of a value.
    /// </summary>
    [Fact]
    public void NegativeSeedIsAValueNotAnOption()
    {
        var o = CommandLineParser.Parse(["--seed", "-3", "--headless"]).Options!;

        Assert.Equal(-3, o.Seed);
        Assert.True(o.Headless);
    }

    /// <summary>
    /// The first string of each row is the expected reason and the rest become the arguments. Close
    /// pairs mark the borders: --level refuses -1 but its message allows 0, while --frames refuses
    /// 0. Values of --show are case-sensitive, so Win is refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("needs a value N", "--level")]
    [InlineData("needs a value N", "--frames", "--headless")]
    [InlineData("not a whole number of 0 or more", "--level", "-1")]
    [InlineData("not a whole number of 0 or more", "--level", "two")]
    [InlineData("not a whole number of 1 or more", "--frames", "0")]
    [InlineData("not a size WxH", "--size", "800")]
    [InlineData("not a size WxH", "--size", "0x600")]
    [InlineData("not a size WxH", "--size", "800x600x2")]
    [InlineData("not a size WxH", "--size", "99999x600")]
    [InlineData("not a file name ending in .png", "--screenshot", "shot.jpg")]
    [InlineData("not a whole number", "--seed", "1.5")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("the value is empty", "--data-dir", "")]
    [InlineData("more than once", "--level", "1", "--level", "2")]
    [InlineData("cannot be used together", "--headless", "--screenshot", "a.png")]
    [InlineData("not FILE:WxH", "--check-png", "a.png")]
    [InlineData("cannot be used with '--replay', '--record'", "--autoplay", "--record", "run.llrec")]
    [InlineData("not a language code", "--lang", "d")]
    [InlineData("not a language code", "--lang", "de;rm -rf")]
    [InlineData("needs a value FILE", "--level-file")]
    [InlineData("not one of menu, win, lose", "--show", "Win")]
    [InlineData("needs a value menu|win|lose", "--show")]
    public void MalformedCommandLinesAreRefusedWithTheReason(string reason, params string[] args)
    {
        var result = CommandLineParser.Parse(args);

        Assert.False(result.IsValid);
        // A refused line yields no options at all, so a caller cannot carry on with a half-read
        // set.
        Assert.Null(result.Options);
        // Only a fragment has to match, which leaves the wording around it, such as the option's
        // name, free to change.
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        var usage = CommandLineParser.Usage;

        // Names are looked for together with their value placeholders, so changing a placeholder
        // in the usage text fails here too.
        foreach (var name in new[] { "--help", "--level N", "--size WxH", "--frames N", "--screenshot FILE.png", "--headless", "--data-dir DIR", "--seed N", "--frame-times FILE" })
        {
            Assert.Contains(name, usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheDevelopersOwnOptionsComeUnderTheirHeadingAndThePlayersAboveIt()
    {
        var usage = CommandLineParser.Usage;
        var heading = usage.IndexOf("\nDeveloper options:\n", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing heading, and any option found would then count as
        // standing below it.
        Assert.True(heading > 0);
        foreach (var name in new[] { "--demo", "--stress", "--pool-demo", "--check-png FILE:WxH", "--show", "--write-sound-bank FILE" })
        {
            // The two leading spaces tie the match to an indented entry. An option that is missing
            // gives -1 and fails as well.
            Assert.True(usage.IndexOf("  " + name, StringComparison.Ordinal) > heading, name + " is a developer option");
        }

        foreach (var name in new[] { "--level N", "--headless", "--lang CODE", "--level-file FILE" })
        {
            // The lower bound of 0 is what catches a missing option, whose index is -1.
            Assert.InRange(usage.IndexOf("  " + name, StringComparison.Ordinal), 0, heading);
        }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("win")]
    [InlineData("lose")]
    public void ShowIsADeveloperOptionListedUnderItsOwnHeading(string what)
    {
        Assert.Equal(what, CommandLineParser.Parse(["--show", what]).Options!.Show);

        var usage = CommandLineParser.Usage;
        var heading = usage.IndexOf("\nDeveloper options:\n", StringComparison.Ordinal);
        // A missing heading fails here too, since -1 is not greater than any index.
        Assert.True(heading > usage.IndexOf("--help", StringComparison.Ordinal));
        Assert.True(usage.IndexOf("--show menu|win|lose", StringComparison.Ordinal) > heading);
    }
}
