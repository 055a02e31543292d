namespace Vantorel.Engine;

/// <summary>Audio without a device: sounds are only recorded, for tests and headless runs.</summary>
public sealed class RecordingAudio(string? soundsDirectory = null) : IAudio
{
    public List<string> Played { get; } = new();

    public void PlayOneShot(AudioClip clip) => Played.Add(clip.Name);

    public AudioClip? Load(string name)
    {
        if (soundsDirectory is null) return new AudioClip(name, null);
        var path = Path.Combine(soundsDirectory, name + ".wav");
        return File.Exists(path) ? new AudioClip(name, path) : null;
    }
}
