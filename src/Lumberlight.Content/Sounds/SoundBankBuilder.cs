using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Sounds;

/// <summary>Synthesises every sound of the game into a bank. The same bank comes out every time.</summary>
public static class SoundBankBuilder
{
    public const int MusicSampleRate = 22050;
    public const int EffectSampleRate = 44100;

    public static AudioBank Build()
    {
        var bank = new AudioBank();
        bank.Add(SoundEvents.MainMusic, new SoundData(MusicSynth.Render(MusicSampleRate), MusicSampleRate), isLooping: true);
        bank.Add(SoundEvents.LevelComplete, Effect(JingleSynth.Render(EffectSampleRate)));
        bank.Add(SoundEvents.Chop1, Effect(ChopSynth.Render(EffectSampleRate, ChopSynth.Low)));
        bank.Add(SoundEvents.Chop2, Effect(ChopSynth.Render(EffectSampleRate, ChopSynth.High)));
        bank.Add(SoundEvents.Step, Effect(StepSynth.Render(EffectSampleRate)));
        bank.Add(SoundEvents.Torch, Effect(TorchSynth.Render(EffectSampleRate)));
        bank.Add(SoundEvents.Button, Effect(ClickSynth.Render(EffectSampleRate)));
        bank.Add(SoundEvents.TreeFall, Effect(FallSynth.Render(EffectSampleRate)));
        bank.Add(SoundEvents.Feed, Effect(FeedSynth.Render(EffectSampleRate)));
        bank.Add(SoundEvents.Ignite, Effect(IgniteSynth.Render(EffectSampleRate)));
        bank.Add(SoundEvents.LevelLost, Effect(LostSynth.Render(EffectSampleRate)));
        return bank;
    }

    private static SoundData Effect(short[] samples) => new(samples, EffectSampleRate);
}
