/*
 * Pins what happens when all fires are connected: the level requests its complete sound first and
 * then raises WinEvent. A recording backend stands in for real audio, so the tests count play
 * requests instead of listening. The constructor starts the audio system before it creates the
 * level and runs one frame.
 */
using Game.Scripts;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;

namespace Lumberlight.Game.Tests.LevelManager;

public sealed class LevelWinSoundTests : IDisposable
{
    private const string LevelComplete = "event:/LevelComplete";
    private readonly GameHost _host = new();
    private readonly RecordingAudioBackend _audio;

    public LevelWinSoundTests()
    {
        var bank = new AudioBank();
        bank.Add(LevelComplete, new SoundData(new short[1500], 1000));
        _audio = new RecordingAudioBackend();
        AudioSystem.Initialize(bank, _audio);
        new GameObject("Level").AddComponent<Level>();
        _host.RunFrame(0.01f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_level_complete_sound_is_requested_before_any_win_subscriber_runs()
    {
        // Starts at -1 so that a subscriber that never ran is told apart from one that ran before
        // the sound, which would read 0.
        var playsSeenByWinSubscriber = -1;
        Level.WinEvent += () => playsSeenByWinSubscriber = _audio.CallsOf(AudioCallKind.Play, LevelComplete).Count();
        FireNetwork.ConnectAll();
        Assert.Equal(1, playsSeenByWinSubscriber);
    }

    [Fact]
    public void With_sound_off_the_win_is_still_raised_and_nothing_plays()
    {
        // Set before the win is triggered; a volume of 0 must suppress the play request itself,
        // not just make it silent.
        GameSettings.SoundVolume = 0f;
        var wins = 0;
        Level.WinEvent += () => wins++;
        FireNetwork.ConnectAll();
        Assert.Equal(1, wins);
        Assert.Empty(_audio.CallsOf(AudioCallKind.Play, LevelComplete));
    }
}
