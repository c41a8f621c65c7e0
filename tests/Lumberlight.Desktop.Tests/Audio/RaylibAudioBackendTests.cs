using System.Runtime.InteropServices;
using Lumberlight.Desktop.Audio;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Desktop.Tests.Audio;

/// <summary>The real backend on ALSA's null device (an ALSA configuration whose default output discards the sound).</summary>
public sealed partial class RaylibAudioBackendTests : IDisposable
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), "lumberlight-null-alsa.conf");
    private readonly GameHost _host = new();
    private readonly RaylibAudioBackend? _backend;

    public RaylibAudioBackendTests()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        File.WriteAllText(_config, "pcm.!default { type null }\n");
        _ = SetEnvironment("ALSA_CONFIG_PATH", _config, 1);
        _backend = RaylibAudioBackend.Open() as RaylibAudioBackend;
    }

    public void Dispose()
    {
        AudioSystem.Initialize(new AudioBank(), new NullAudioBackend());
        _backend?.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void EveryVoiceGetsItsOwnChannelThatFadesAndGoesBackToThePool()
    {
        if (_backend is null)
        {
            return; // No ALSA here.
        }

        var bank = new AudioBank();
        bank.Add("event:/Tone", new SoundData(Tone(44100, 0.25), 44100));
        bank.Add("event:/Loop", new SoundData(Tone(22050, 1.0), 22050), isLooping: true);
        AudioSystem.Initialize(bank, _backend);
        var a = AudioSystem.CreateInstance("event:/Tone");
        var b = AudioSystem.CreateInstance("event:/Tone");
        var music = AudioSystem.CreateInstance("event:/Loop");
        a.Start();
        b.SetPitch(1.5f);
        b.Start();
        music.Start();

        // ALSA's null device plays faster than real time, so only the looping stream is sure to sound still.
        Assert.Equal(3, _backend.ActiveChannels);
        Assert.True(_backend.IsSounding(music.Id));

        a.Release();
        b.Stop(StopMode.Immediate);
        b.Release();
        music.Stop(StopMode.AllowFadeout);
        music.Release();
        _host.RunFrame(AudioSystem.FadeOutSeconds / 2f);
        Assert.True(_backend.IsSounding(music.Id), "still fading out");

        _host.RunFrame(AudioSystem.FadeOutSeconds);
        Assert.False(_backend.IsSounding(music.Id));

        // Once an ended voice is released its channel goes back to the pool. The tone that was let play on
        // ends when the device's own thread has played it through, which a loaded machine can hold up for a
        // long while; so frames run until then, with a generous limit in real time.
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    _host.RunFrame(0.01f);
                    return _backend.ActiveChannels == 0;
                },
                TimeSpan.FromSeconds(30)),
            "the released tone ended and gave back its channel");
        Assert.Equal(0, _backend.ActiveChannels);
        Assert.Equal(3, _backend.SpareChannels);

        var again = AudioSystem.CreateInstance("event:/Tone");
        again.Start();
        Assert.Equal(1, _backend.ActiveChannels);
        Assert.Equal(2, _backend.SpareChannels);
    }

    private static short[] Tone(int rate, double seconds)
    {
        var samples = new short[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / rate));
        }

        return samples;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
