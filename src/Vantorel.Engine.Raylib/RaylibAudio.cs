using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// One-shot sounds through Raylib's audio device. Without a sound card the device does not open and every
/// sound does nothing, quietly: the game plays the same, only silent.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private const int Voices = 4;
    private readonly string? _directory;
    private readonly Dictionary<string, List<Raylib_cs.Sound>?> _sounds = new(StringComparer.Ordinal);

    private bool _wanted;

    internal RaylibAudio(string? soundsDirectory, bool open)
    {
        _directory = soundsDirectory;
        _wanted = open;
    }

    /// <summary>
    /// Opens the device, once. The host does it after the first frame is on screen: a sound server can take a
    /// tenth of a second to answer, and nothing sounds before the player has seen the window.
    /// </summary>
    internal void Open()
    {
        if (!_wanted) return;
        _wanted = false;
        RL.InitAudioDevice();
        Ready = RL.IsAudioDeviceReady();
    }

    /// <summary>False when no audio device could be opened (or before it was opened).</summary>
    public bool Ready { get; private set; }

    public AudioClip? Load(string name)
    {
        if (_directory is null || string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            return null;
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var path = Path.Combine(_directory, name + ext);
            if (File.Exists(path)) return new AudioClip(name, path);
        }
        return null;
    }

    public void PlayOneShot(AudioClip clip)
    {
        if (!Ready || clip.Path is null) return;
        if (!_sounds.TryGetValue(clip.Path, out var voices))
        {
            var sound = RL.LoadSound(clip.Path);
            voices = RL.IsSoundValid(sound) ? [sound] : null;
            _sounds[clip.Path] = voices;
        }
        if (voices is null) return;
        // A sound still playing gets an alias, so quick repeats overlap instead of cutting each other off.
        foreach (var v in voices)
            if (!RL.IsSoundPlaying(v)) { RL.PlaySound(v); return; }
        if (voices.Count < Voices)
        {
            var alias = RL.LoadSoundAlias(voices[0]);
            voices.Add(alias);
            RL.PlaySound(alias);
        }
        else RL.PlaySound(voices[0]);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var voices in _sounds.Values)
        {
            if (voices is null) continue;
            for (int i = voices.Count - 1; i >= 1; i--) RL.UnloadSoundAlias(voices[i]);
            RL.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
