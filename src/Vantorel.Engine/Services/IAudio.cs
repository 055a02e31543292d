namespace Vantorel.Engine;

public interface IAudio
{
    void PlayOneShot(AudioClip clip);
    /// <summary>A packaged sound by name without extension, or null.</summary>
    AudioClip? Load(string name);
}
