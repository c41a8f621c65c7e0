/*
 * Checks that AudioBank makes an event's id from its path alone, and that its look-ups from path
 * to id and from id to description agree.
 */
using Lumberlight.Engine.Audio;

namespace Lumberlight.Engine.Tests.Audio;

public class AudioBankTests
{
    [Fact]
    public void Ids_are_stable_name_based_and_distinct()
    {
        var torch = AudioBank.GuidFromPath("event:/Torch");

        Assert.Equal(torch, AudioBank.GuidFromPath("event:/Torch"));
        Assert.NotEqual(torch, AudioBank.GuidFromPath("event:/torch"));
        Assert.NotEqual(Guid.Empty, torch);
        // Version 5 is the name-based kind of UUID, so equal paths give equal ids in every run,
        // unlike a random version 4.
        Assert.Equal(5, torch.Version);
    }

    [Fact]
    public void Lookups_go_from_path_to_id_to_description()
    {
        var bank = new AudioBank();
        var added = bank.Add("event:/Step", AudioFixture.Tone(0.15));

        Assert.True(bank.TryGetGuid("event:/Step", out var id));
        Assert.True(bank.TryGetDescription(id, out var description));
        Assert.Same(added, description);
        Assert.Equal("event:/Step", description.Path);
        // 0.15 s at 8000 samples a second is 1200 samples, which is 150 ms.
        Assert.Equal(150, description.LengthMilliseconds);
        Assert.False(description.IsLooping);
        Assert.False(bank.TryGetGuid("event:/Nope", out _));
        Assert.False(bank.TryGetDescription(Guid.NewGuid(), out _));
        // A path already in the bank is refused, not replaced.
        Assert.Throws<ArgumentException>(() => bank.Add("event:/Step", AudioFixture.Tone(0.1)));
    }
}
