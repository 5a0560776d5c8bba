using Quillnest.Platform.Device;

namespace Quillnest.Tests.Support;

/// <summary>Notes what would have been heard, by clip name.</summary>
public sealed class RecordedAudio : IAudio
{
    public List<string> Effects { get; } = [];

    public string? Looping { get; private set; }

    public void PlayOnce(AudioClip clip, float volume) => Effects.Add(clip.Name);

    public void PlayLoop(AudioClip clip) => Looping = clip.Name;

    public void StopLoop() => Looping = null;
}
