/*
 * Plays clips through the runtime's audio service; a null clip is skipped.
 */
namespace Vantorel.Engine;

public sealed class AudioSource : Component
{
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is not null) Runtime.Services.Audio.PlayOneShot(clip);
    }
}
