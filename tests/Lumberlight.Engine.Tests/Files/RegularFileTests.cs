/*
 * Checks that RegularFile.TryReadAll tells a file it read from one it refused and one that is
 * missing, along with the bytes and problem text it hands back. Each test case works in a
 * temporary folder of its own, deleted with its contents when the case ends.
 */
namespace Lumberlight.Engine.Tests.Files;

public sealed class RegularFileTests : IDisposable
{
    private const long Max = 100_000;

    private readonly string _dir = Directory.CreateTempSubdirectory("lumberlight-regular-file-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(81_921)] // more than one chunk of the careful way
    [InlineData(Max)]
    public void A_plain_file_up_to_the_limit_comes_back_byte_for_byte(int length)
    {
        var path = Path.Combine(_dir, "file");
        var content = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        // Length 0 leaves the array empty and must still count as read.
        new Random(length).NextBytes(content);
        File.WriteAllBytes(path, content);

        Assert.Equal(RegularFile.Outcome.Read, RegularFile.TryReadAll(path, Max, out var bytes, out var problem));
        Assert.Equal("", problem);
        Assert.Equal(content, bytes);
    }

    [Fact]
    public void A_file_one_byte_over_the_limit_is_refused_and_says_so()
    {
        var path = Path.Combine(_dir, "file");
        File.WriteAllBytes(path, new byte[Max + 1]);

        Assert.Equal(RegularFile.Outcome.Refused, RegularFile.TryReadAll(path, Max, out var bytes, out var problem));
        // A refusal hands back an empty array, not the part that would have fitted.
        Assert.Empty(bytes);
        Assert.StartsWith("it is larger than the game reads", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_and_a_folder_are_told_apart()
    {
        Assert.Equal(RegularFile.Outcome.Missing, RegularFile.TryReadAll(Path.Combine(_dir, "none"), Max, out _, out _));
        Assert.Equal(RegularFile.Outcome.Refused, RegularFile.TryReadAll(_dir, Max, out _, out var problem));
        Assert.Equal("it is a folder, not a file", problem);
    }
}
