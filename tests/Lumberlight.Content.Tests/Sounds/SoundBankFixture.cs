using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Tests.Sounds;

/// <summary>The shipped bank, built once for the tests of one class.</summary>
public sealed class SoundBankFixture
{
    public AudioBank Bank { get; } = Content.Sounds.SoundBankBuilder.Build();

    public EventDescription Get(string path)
    {
        Assert.True(Bank.TryGetGuid(path, out var id), $"missing {path}");
        Assert.True(Bank.TryGetDescription(id, out var description));
        return description;
    }
}
