/*
 * Feeds the reader numbers too big for their fields, things on disk that are not regular files,
 * and text in other encodings. Number cases go in as text; the others are made as mine.json in a
 * temporary folder and read by path. Refused files go through AssertRefusedAsync, which runs the
 * read under a time limit and compares the start of the error text. That text includes the file
 * name, so the helper works only for files named mine.json.
 */
using System.Text;
using Lumberlight.Content.Levels;
using Lumberlight.Tests.Shared;
using Kind = Lumberlight.Tests.Shared.SpecialFile.Kind;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>Level files that are damaged or strange in ways a designer's tools can produce: each says what is wrong.</summary>
public sealed class LevelFileTroubleTests : IDisposable
{
    /// <summary>
    /// Kept on one line and starting with `{ "player"`, because the encoding tests replace exactly
    /// that opening to slip in a name. If it changed, Replace would find nothing and the name would
    /// never be added.
    /// </summary>
    private const string Valid = """{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// the shared name mine.json cannot clash.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-levels-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// 1e39 is valid JSON but beyond the largest float, about 3.4e38; 10000000000 is likewise
    /// beyond an int. The paths differ by field: the ground's size names the entry, size[0], while
    /// a position or a forest's area is named as a whole.
    /// </summary>
    [Theory]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "ground": { "size": [1e39, 10] } }""", "$.ground.size[0]", "too large")]
    [InlineData("""{ "player": { "position": [0, 0], "speed": -1e39 }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.player.speed", "too large")]
    [InlineData("""{ "player": { "position": [1e39, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.player.position", "too large")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "forests": [ { "area": [-5, -5, 1e39, 5] } ] }""", "$.forests[0].area", "too large")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "forests": [ { "area": [-1e39, -5, 5, 5] } ] }""", "$.forests[0].area", "too large")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "forests": [ { "area": [-5, -5, 5, 5], "count": 10000000000 } ] }""", "$.forests[0].count", "10000000000 is too large: at most 2147483647")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "forests": [ { "area": [-5, -5, 5, 5], "count": -1e12 } ] }""", "$.forests[0].count", "is too small")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "forests": [ { "area": [-5, -5, 5, 5], "count": 2.5 } ] }""", "$.forests[0].count", "2.5 is not a whole number")]
    public void NumbersOutsideWhatAFieldHoldsAreNamedAsSuch(string json, string path, string message)
    {
        var errors = LevelFileReader.Read("numbers.json", json, out var level);

        Assert.Null(level);
        var error = Assert.Single(errors, e => e.Path == path);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The value is a number and the array has the right length, so messages about type or
        // count would send the designer after the wrong fault.
        Assert.DoesNotContain("wrong type", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("must hold two numbers", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("must hold four numbers", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Kind.Folder, "it is a folder, not a file")]
    [InlineData(Kind.NamedPipe, "it is a named pipe, not a regular file")]
    [InlineData(Kind.CharacterDevice, "it is a character device, not a regular file")]
    [InlineData(Kind.Oversized, "it is larger than the game reads (4 MB)")]
    public async Task AFileThatIsNotALevelTextIsRefusedWithoutHangingOrFillingMemory(Kind kind, string message)
    {
        // Where the machine cannot make this kind of file, the case ends here and counts as
        // passed.
        if (!SpecialFile.CanMake(kind))
        {
            return;
        }

        var path = Path.Combine(_folder, "mine.json");
        // The size passed is one byte over the limit, the smallest that must be refused.
        SpecialFile.Make(kind, path, LevelLimits.MaxFileBytes + 1, Valid);

        await AssertRefusedAsync(path, message);
    }

    [Fact]
    public async Task AFileThatIsNotUtf8IsRefusedWithTheLineItFailsOn()
    {
        // A Latin-1 name, as an old editor saves it.
        var path = Path.Combine(_folder, "mine.json");
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(Valid.Replace("{ \"player\"", "{\n \"name\": \"Forêt\", \"player\"", StringComparison.Ordinal)));

        await AssertRefusedAsync(path, "it is not UTF-8 text (line 2");
    }

    [Fact]
    public void AUtf8FileWithAByteOrderMarkReads()
    {
        var path = Path.Combine(_folder, "mine.json");
        // This encoding object writes the three-byte mark at the start of the file. The reader
        // must skip it, as JSON may not begin with it, and still decode the ê.
        File.WriteAllText(path, Valid.Replace("{ \"player\"", "{ \"name\": \"Forêt\", \"player\"", StringComparison.Ordinal), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Empty(LevelFileReader.ReadFile(path, out var level));
        Assert.Equal("Forêt", level!.name);
    }

    // A named pipe with no writer must not hang the reader, hence the time limit.
    private static async Task AssertRefusedAsync(string path, string message)
    {
        // ReadFile blocks its thread, so it runs on another one; called directly, it would never
        // return to let the limit apply. After ten seconds WaitAsync throws and the test fails,
        // though the read itself is not stopped.
        var errors = await Task.Run(() => LevelFileReader.ReadFile(path, out _)).WaitAsync(TimeSpan.FromSeconds(10));

        var error = Assert.Single(errors);
        Assert.Equal("mine.json: $: cannot be read: " + message, error.ToString()[..Math.Min(error.ToString().Length, 30 + message.Length)]);
    }
}
