/*
 * Looks up embedded text in this test assembly through TextResources. The constructor registers
 * the assembly before the lookups, and because xUnit builds a new instance for each case,
 * registration happens many times in one run. Load and TryLoad match the end of a resource name,
 * while LoadFirstContaining takes any part of it.
 */
namespace Lumberlight.Engine.Tests.Resources;

public class TextResourcesTests
{
    public TextResourcesTests() => TextResources.RegisterAssembly(typeof(TextResourcesTests).Assembly);

    [Theory]
    [InlineData("Greeting")]
    [InlineData("Greeting.txt")]
    [InlineData("Fixtures.Greeting")]
    [InlineData("Fixtures/Greeting.txt")]
    public void FindsResourceByTheEndOfItsName(string name)
    {
        Assert.True(TextResources.TryLoad(name, out var text));
        Assert.StartsWith("Hello", text);
    }

    [Fact]
    public void RemovesTheByteOrderMarkAndKeepsLineEndings()
    {
        // A byte order mark left in front of "Hello" would break this equality.
        Assert.Equal("Hello, Grüße 🌲\r\nsecond line\r\n", TextResources.Load("Greeting"));
        Assert.Equal("key,en\nhello,Hello\n", TextResources.Load("Table"));
    }

    /// <summary>
    /// "able" ends "Table" but still misses, so a match has to start at a whole name segment.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("able")]
    [InlineData("Greeting.csv")]
    [InlineData("")]
    public void AbsentResourceGivesNullAndFalse(string name)
    {
        Assert.Null(TextResources.Load(name));
        Assert.False(TextResources.TryLoad(name, out var text));
        Assert.Null(text);
    }

    [Theory]
    [InlineData("Table", "not this one\n")] // Fixtures.MyTable.csv sorts before Fixtures.Table.csv
    [InlineData("yTab", "not this one\n")]
    [InlineData("Fixtures.Table", "key,en\nhello,Hello\n")]
    [InlineData("table", null)] // letter case as written
    [InlineData("Nowhere", null)]
    public void FirstResourceWhoseNameContainsAPart(string part, string? expected) =>
        Assert.Equal(expected, TextResources.LoadFirstContaining(part));

    [Fact]
    public void RegisteringTwiceIsHarmless()
    {
        // The constructor has already registered this assembly, so this call is the repeat.
        TextResources.RegisterAssembly(typeof(TextResourcesTests).Assembly);
        Assert.Equal("not this one\n", TextResources.Load("MyTable"));
    }
}
