using System.Diagnostics;
using System.Text;
using Lumberlight.Content.Levels;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>Level files that are damaged or strange in ways a designer's tools can produce: each says what is wrong.</summary>
public sealed class LevelFileTroubleTests : IDisposable
{
    private const string Valid = """{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true } ] }""";

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-levels-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true } ], "ground": { "size": [1e39, 10] } }""", "$.ground.size[0]", "too large")]
    [InlineData("""{ "player": { "position": [0, 0], "speed": -1e39 }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true } ] }""", "$.player.speed", "too large")]
    [InlineData("""{ "player": { "position": [1e39, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true } ] }""", "$.player.position", "too large")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true } ], "forests": [ { "area": [-5, -5, 5, 5], "count": 10000000000 } ] }""", "$.forests[0].count", "10000000000 is too large: at most 2147483647")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true } ], "forests": [ { "area": [-5, -5, 5, 5], "count": -1e12 } ] }""", "$.forests[0].count", "is too small")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true } ], "forests": [ { "area": [-5, -5, 5, 5], "count": 2.5 } ] }""", "$.forests[0].count", "2.5 is not a whole number")]
    public void NumbersOutsideWhatAFieldHoldsAreNamedAsSuch(string json, string path, string message)
    {
        var errors = LevelFileReader.Read("numbers.json", json, out var level);

        Assert.Null(level);
        var error = Assert.Single(errors, e => e.Path == path);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("wrong type", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("must hold two numbers", error.Message, StringComparison.Ordinal);
    }

    public enum Kind
    {
        Folder,
        NotUtf8,
        NamedPipe,
        Zeros,
        Oversized,
    }

    [Theory]
    [InlineData(Kind.Folder, "it is a folder, not a file")]
    [InlineData(Kind.NotUtf8, "it is not UTF-8 text (line 2")]
    [InlineData(Kind.NamedPipe, "it is a named pipe, not a regular file")]
    [InlineData(Kind.Zeros, "it is a character device, not a regular file")]
    [InlineData(Kind.Oversized, "it is larger than the game reads (4 MB)")]
    public async Task AFileThatIsNotALevelTextIsRefusedWithoutHangingOrFillingMemory(Kind kind, string message)
    {
        if (kind is Kind.NamedPipe or Kind.Zeros && !OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(_folder, "mine.json");
        switch (kind)
        {
            case Kind.Folder:
                Directory.CreateDirectory(path);
                break;
            case Kind.NotUtf8:
                // A Latin-1 name, as an old editor saves it.
                File.WriteAllBytes(path, Encoding.Latin1.GetBytes(Valid.Replace("{ \"player\"", "{\n \"name\": \"Forêt\", \"player\"", StringComparison.Ordinal)));
                break;
            case Kind.NamedPipe:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    await mkfifo.WaitForExitAsync();
                }

                break;
            case Kind.Zeros:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.WriteAllText(path, Valid);
                using (var stream = File.OpenWrite(path))
                {
                    stream.SetLength(LevelLimits.MaxFileBytes + 1);
                }

                break;
        }

        var errors = await Task.Run(() => LevelFileReader.ReadFile(path, out _)).WaitAsync(TimeSpan.FromSeconds(10));

        var error = Assert.Single(errors);
        Assert.Equal("mine.json: $: cannot be read: " + message, error.ToString()[..Math.Min(error.ToString().Length, 30 + message.Length)]);
    }

    [Fact]
    public void AUtf8FileWithAByteOrderMarkReads()
    {
        var path = Path.Combine(_folder, "mine.json");
        File.WriteAllText(path, Valid.Replace("{ \"player\"", "{ \"name\": \"Forêt\", \"player\"", StringComparison.Ordinal), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Empty(LevelFileReader.ReadFile(path, out var level));
        Assert.Equal("Forêt", level!.name);
    }
}
