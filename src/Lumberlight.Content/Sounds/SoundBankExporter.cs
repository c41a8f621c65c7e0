using Lumberlight.Engine.Audio;

namespace Lumberlight.Content.Sounds;

/// <summary>Writes every event of a bank as a WAV file, to listen to them.</summary>
public static class SoundBankExporter
{
    /// <summary>Writes one file per event, named after the last part of its path; returns the files.</summary>
    public static List<string> WriteWavFiles(AudioBank bank, string directory)
    {
        ArgumentNullException.ThrowIfNull(bank);
        Directory.CreateDirectory(directory);
        var files = new List<string>();
        foreach (var description in bank.Events)
        {
            var name = description.Path[(description.Path.LastIndexOf('/') + 1)..];
            var file = Path.Combine(directory, name + ".wav");
            WavWriter.WriteFile(file, description.Sound);
            files.Add(file);
        }

        return files;
    }
}
