namespace Quillnest.Platform.Device;

/// <summary>Short effects layered over one looping clip.</summary>
public interface IAudio
{
    void PlayOnce(AudioClip clip, float volume);

    /// <summary>Starts the clip from its beginning, in place of the one that loops.</summary>
    void PlayLoop(AudioClip clip);

    void StopLoop();
}
