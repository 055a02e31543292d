namespace Vantorel.Engine;

public sealed class AudioSource : Component
{
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is not null) runtime.services.audio.PlayOneShot(clip);
    }
}
