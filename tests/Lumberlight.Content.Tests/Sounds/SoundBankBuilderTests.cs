/*
 * Checks the built sound bank: its events, their lengths and loudness, how they begin and end, and
 * that building and exporting are repeatable and complete. Tests read the bank shared through
 * SoundBankFixture, so it is built once for the class and must not be changed by a test. The
 * repeat test builds a second bank to compare with it. Paths feeds the event paths to the
 * theories, and Rms gives the loudness they measure.
 */
using Lumberlight.Content.Sounds;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Tests.Sounds;

public class SoundBankBuilderTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    [Theory]
    [InlineData(SoundEvents.MainMusic, 30000, 60000, true)]
    [InlineData(SoundEvents.LevelComplete, 1000, 2500, false)]
    [InlineData(SoundEvents.Chop1, 150, 400, false)]
    [InlineData(SoundEvents.Chop2, 150, 400, false)]
    [InlineData(SoundEvents.Step, 80, 250, false)]
    [InlineData(SoundEvents.Torch, 400, 900, false)]
    [InlineData(SoundEvents.Button, 30, 200, false)]
    [InlineData(SoundEvents.TreeFall, 400, 1000, false)]
    [InlineData(SoundEvents.Feed, 150, 400, false)]
    [InlineData(SoundEvents.Ignite, 700, 1500, false)]
    [InlineData(SoundEvents.LevelLost, 1000, 2500, false)]
    public void Every_event_is_there_with_a_fitting_length(string path, int minMs, int maxMs, bool loops)
    {
        var description = fixture.Get(path);

        Assert.InRange(description.LengthMilliseconds, minMs, maxMs);
        Assert.Equal(loops, description.IsLooping);
        Assert.Equal(AudioBank.GuidFromPath(path), description.Id);
    }

    [Fact]
    public void Bank_holds_exactly_the_shipped_events()
    {
        // The sequences are compared in order, so a reordered event fails as well as a missing or
        // additional one.
        Assert.Equal(SoundEvents.All, fixture.Bank.Events.Select(e => e.Path));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Sounds_are_audible_and_never_clip(string path)
    {
        var samples = fixture.Get(path).Sound.Samples;
        var peak = 0;
        foreach (var s in samples)
        {
            // The cast to int matters: Math.Abs on a short of -32768 throws, since 32768 does not
            // fit in a short.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        // Dividing by 32768 gives loudness as a share of full scale: 0.02 is about 655 in sample
        // units and 0.5 is 16384. The peak limit of 32000 stays below the largest short, 32767.
        Assert.InRange(Rms(samples) / 32768, 0.02, 0.5);
        Assert.InRange(peak, 8000, 32000);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Sounds_start_and_end_quietly_except_the_seamless_loop(string path)
    {
        var description = fixture.Get(path);
        var samples = description.Sound.Samples;
        if (description.IsLooping)
        {
            // Across the seam the wave moves like anywhere inside, and it is as loud just before as just after.
            double sumSteps = 0;
            for (var i = 1; i < samples.Length; i++)
            {
                sumSteps += Math.Pow(samples[i] - samples[i - 1], 2);
            }

            // The root mean square of the steps between neighbours, of which there are Length - 1.
            // The jump from the last sample back to the first may be at most three times that, or
            // the loop would click.
            var typicalStep = Math.Sqrt(sumSteps / (samples.Length - 1));
            Assert.True(Math.Abs(samples[0] - samples[^1]) <= 3 * typicalStep);
            var half = description.Sound.SampleRate / 2;
            // Compares the first half second with the last; a ratio of 2 means the start is twice
            // as loud as the end.
            var ratio = Rms(samples[..half]) / Rms(samples[^half..]);
            Assert.InRange(ratio, 0.5, 2.0);
            return;
        }

        Assert.InRange(Math.Abs((int)samples[0]), 0, 300);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 300);
    }

    [Fact]
    public void Building_again_gives_the_same_samples_and_the_two_chops_differ()
    {
        var again = SoundBankBuilder.Build();

        foreach (var description in again.Events)
        {
            Assert.True(fixture.Get(description.Path).Sound.Samples.SequenceEqual(description.Sound.Samples), description.Path);
        }

        Assert.False(fixture.Get(SoundEvents.Chop1).Sound.Samples.SequenceEqual(fixture.Get(SoundEvents.Chop2).Sound.Samples));
    }

    [Fact]
    public void Exporter_writes_one_wave_file_per_event()
    {
        var directory = Path.Combine(Path.GetTempPath(), "lumberlight-sound-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundBankExporter.WriteWavFiles(fixture.Bank, directory);

            Assert.Equal(SoundEvents.All.Count, files.Count);
            var step = fixture.Get(SoundEvents.Step).Sound;
            var bytes = File.ReadAllBytes(Path.Combine(directory, "Step.wav"));
            // A sample is 16 bits, so the data takes two bytes for each one after the header.
            Assert.Equal(WavWriter.HeaderSize + step.SampleCount * 2, bytes.Length);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }

        // The root of the mean square: samples 3 and 4 give the root of 25 / 2, about 3.54.
        return Math.Sqrt(sum / samples.Length);
    }

    public static TheoryData<string> Paths() => [.. SoundEvents.All];
}
