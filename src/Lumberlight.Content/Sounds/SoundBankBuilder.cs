using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Sounds;

/// <summary>Synthesises every sound of the game into a bank. The same bank comes out every time.</summary>
public static class SoundBankBuilder
{
    public const int MusicSampleRate = 22050;
    public const int EffectSampleRate = 44100;

    // In the bank's order; the music, by far the longest to make, comes first so that it starts first.
    private static readonly (string Path, bool IsLooping, Func<SoundData> Make)[] Recipes =
    [
        (SoundEvents.MainMusic, true, () => new SoundData(MusicSynth.Render(MusicSampleRate), MusicSampleRate)),
        (SoundEvents.LevelComplete, false, () => Effect(JingleSynth.Render(EffectSampleRate))),
        (SoundEvents.Chop1, false, () => Effect(ChopSynth.Render(EffectSampleRate, ChopSynth.Low))),
        (SoundEvents.Chop2, false, () => Effect(ChopSynth.Render(EffectSampleRate, ChopSynth.High))),
        (SoundEvents.Step, false, () => Effect(StepSynth.Render(EffectSampleRate))),
        (SoundEvents.Torch, false, () => Effect(TorchSynth.Render(EffectSampleRate))),
        (SoundEvents.Button, false, () => Effect(ClickSynth.Render(EffectSampleRate))),
        (SoundEvents.TreeFall, false, () => Effect(FallSynth.Render(EffectSampleRate))),
        (SoundEvents.Feed, false, () => Effect(FeedSynth.Render(EffectSampleRate))),
        (SoundEvents.Ignite, false, () => Effect(IgniteSynth.Render(EffectSampleRate))),
        (SoundEvents.LevelLost, false, () => Effect(LostSynth.Render(EffectSampleRate))),
    ];

    /// <summary>
    /// Every sound, each made on a thread of its own (they share nothing), so the whole bank takes about as long
    /// as the music alone. The calling thread waits for them.
    /// </summary>
    public static AudioBank Build()
    {
        var sounds = new SoundData[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => sounds[i] = Recipes[i].Make());
        var bank = new AudioBank();
        for (var i = 0; i < Recipes.Length; i++)
        {
            bank.Add(Recipes[i].Path, sounds[i], Recipes[i].IsLooping);
        }

        return bank;
    }

    private static SoundData Effect(short[] samples) => new(samples, EffectSampleRate);
}
