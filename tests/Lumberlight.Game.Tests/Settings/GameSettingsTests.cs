/*
 * Checks how GameSettings clamps, loads and saves the music and sound volumes, and how the music
 * volume starts and stops the music. Settings are static, so each test begins with a new host. A
 * recording audio backend keeps a list of play, stop and release calls, and tests compare that
 * list with the values they wrote. Stored values go through Preferences under the two keys that
 * GameSettings exposes.
 */
using Game.Scripts;
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Lumberlight.Game.Tests.Sfx;

namespace Lumberlight.Game.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before the recording backend
    /// is installed.
    /// </summary>
    private readonly RecordingAudioBackend _audio = TestBank.Install();

    public void Dispose() => _host.Dispose();

    private List<AudioCall> MusicStarts => _audio.CallsOf(AudioCallKind.Play, TestBank.Music);

    [Fact]
    public void BeforeLoad_BothSwitchesAreOnAndNothingPlays()
    {
        Assert.Equal(1f, GameSettings.MusicVolume);
        Assert.Equal(1f, GameSettings.SoundVolume);
        Assert.Empty(_audio.Calls);
    }

    [Fact]
    public void FirstRun_LoadsBothOnAndStartsTheMusic()
    {
        GameSettings.Load();

        Assert.Equal(1f, GameSettings.MusicVolume);
        Assert.Equal(1f, GameSettings.SoundVolume);
        Assert.Single(MusicStarts);
        // Loading falls back to the defaults without writing them to the preferences.
        Assert.False(Preferences.HasKey(GameSettings.MusicKey));
    }

    /// <summary>
    /// Values are held to the range 0 to 1, so 2.5 loads as 1 and -1 as 0. NaN has no place in that
    /// range and loads as the default 1, which also starts the music.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.MaxValue, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 1f)]
    public void StoredValuesAreClampedWhenLoaded(float stored, float loaded)
    {
        Preferences.SetFloat(GameSettings.MusicKey, stored);
        Preferences.SetFloat(GameSettings.SoundKey, stored);

        GameSettings.Load();

        Assert.Equal(loaded, GameSettings.MusicVolume);
        Assert.Equal(loaded, GameSettings.SoundVolume);
        Assert.Equal(loaded > 0f ? 1 : 0, MusicStarts.Count);
    }

    [Fact]
    public void StoredMusicOff_PlaysNoMusicAndTouchesNoInstance()
    {
        Preferences.SetFloat(GameSettings.MusicKey, 0f);

        GameSettings.Load();

        Assert.Empty(_audio.Calls);
        Assert.Equal(0, AudioSystem.InstanceCount);
    }

    [Fact]
    public void EveryPositiveWriteRestartsTheMusicAndTheOldOneFadesOut()
    {
        GameSettings.MusicVolume = 1f;
        _host.RunFrames(10);
        GameSettings.MusicVolume = 1f;
        // Three positive writes give three starts, even though the second repeats the value 1.
        // Each start stops and releases the one before it, so only the third voice gets no stop.
        GameSettings.MusicVolume = 0.5f;

        var starts = MusicStarts;
        Assert.Equal(3, starts.Count);
        Assert.Equal(3, starts.Select(s => s.Voice).Distinct().Count());

        var stops = _audio.CallsOf(AudioCallKind.Stop, TestBank.Music);
        Assert.Equal([starts[0].Voice, starts[1].Voice], stops.Select(s => s.Voice));
        Assert.All(stops, s => Assert.Equal(AudioSystem.FadeOutSeconds, s.Value));
        Assert.Equal([starts[0].Voice, starts[1].Voice], _audio.CallsOf(AudioCallKind.Release, TestBank.Music).Select(s => s.Voice));

        // Faded out and freed: only the latest instance is left.
        _host.RunSeconds(1f);
        Assert.Equal(1, AudioSystem.InstanceCount);
    }

    [Fact]
    public void WritingZeroStopsTheMusicAndAgainDoesNothingMore()
    {
        GameSettings.MusicVolume = 1f;
        GameSettings.MusicVolume = 0f;
        // Clamped to 0 with the music already stopped, so neither this nor the explicit stop below
        // may add a second stop or release.
        GameSettings.MusicVolume = -3f;
        MusicController.StopMusic();

        Assert.Single(_audio.CallsOf(AudioCallKind.Stop));
        Assert.Single(_audio.CallsOf(AudioCallKind.Release));
        Assert.Equal(0f, GameSettings.MusicVolume);
    }

    [Fact]
    public void PlayMusicWhileMusicIsOffStaysSilent()
    {
        GameSettings.MusicVolume = 0f;

        MusicController.PlayMusic(TestBank.Music);

        Assert.Empty(MusicStarts);
    }

    [Fact]
    public void SoundVolumeWrite_IsClampedAndLeavesTheMusicAlone()
    {
        GameSettings.MusicVolume = 1f;
        // Forgets the calls from starting the music, so the empty list at the end speaks only for
        // the sound volume writes.
        _audio.Clear();

        GameSettings.SoundVolume = 7f;
        Assert.Equal(1f, GameSettings.SoundVolume);
        GameSettings.SoundVolume = -7f;
        Assert.Equal(0f, GameSettings.SoundVolume);
        Assert.Empty(_audio.Calls);
    }

    [Fact]
    public void SaveWritesBothValuesWithoutFlushing()
    {
        GameSettings.MusicVolume = 0f;
        GameSettings.SoundVolume = 0.25f;

        GameSettings.Save();

        // The fallback of -1 tells a stored 0 apart from a key that was not written.
        Assert.Equal(0f, Preferences.GetFloat(GameSettings.MusicKey, -1f));
        Assert.Equal(0.25f, Preferences.GetFloat(GameSettings.SoundKey, -1f));
    }

    [Fact]
    public void FreshHostStartsFromTheDefaults()
    {
        GameSettings.MusicVolume = 0f;
        GameSettings.SoundVolume = 0f;

        // Creating another host is enough to bring the static settings back to 1, even while the
        // first host has not been disposed.
        using var next = new GameHost();

        Assert.Equal(1f, GameSettings.MusicVolume);
        Assert.Equal(1f, GameSettings.SoundVolume);
    }
}
