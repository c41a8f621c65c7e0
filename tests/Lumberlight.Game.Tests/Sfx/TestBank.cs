using Lumberlight.Engine.Audio;

namespace Lumberlight.Game.Tests.Sfx;

/// <summary>A small bank of silent events with known lengths, played into a recording backend.</summary>
internal static class TestBank
{
    public const string Music = "event:/MainMusic";
    public const string Chop1 = "event:/Chop1";
    public const string Chop2 = "event:/Chop2";
    public const string Torch = "event:/Torch";

    public static RecordingAudioBackend Install()
    {
        var bank = new AudioBank();
        bank.Add(Music, Silence(2000), isLooping: true);
        bank.Add(Chop1, Silence(300));
        bank.Add(Chop2, Silence(250));
        bank.Add(Torch, Silence(400));
        var backend = new RecordingAudioBackend();
        AudioSystem.Initialize(bank, backend);
        return backend;
    }

    // One sample per millisecond.
    private static SoundData Silence(int milliseconds) => new(new short[milliseconds], 1000);
}
