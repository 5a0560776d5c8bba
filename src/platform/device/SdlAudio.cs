/*
 * Plays clips through SDL audio streams bound to one playback device. Each public call only
 * appends work to a task chain, which runs the pieces one after another in call order on pool
 * threads; that order is what protects the fields, as there is no lock. Effects each get a stream
 * of their own, while the loop has a single stream that SDL refills through a callback on demand.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillnest.Platform.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillnest.Platform.Device;

/// <summary>
/// Sound through SDL, off the frame. The device is opened with the first sound; without one, the app is silent.
/// </summary>
public sealed unsafe class SdlAudio : IAudio
{
    private const int MaxEffects = 8;

    private readonly Dictionary<string, Samples> decoded = [];
    private readonly List<nint> effects = [];
    private Task queue = Task.CompletedTask;
    /// <summary>
    /// Null until the first sound tries to open it; 0 means that failed, and later work is then
    /// skipped without another try.
    /// </summary>
    private SDL_AudioDeviceID? device;
    private SDL_AudioStream* music;

    // Only one clip loops at a time, and SDL's callback has to be static.
    private static Samples looping;

    public void PlayOnce(AudioClip clip, float volume) => Enqueue(() =>
    {
        // Drops finished streams and, at the limit, the oldest. With 8 playing, index 0 satisfies
        // age <= 8 - 8, which leaves 7 and room for the new one. ToArray completes the test before
        // the loop changes the list.
        foreach (var old in effects.Where((stream, age) => age <= effects.Count - MaxEffects || IsDrained(stream)).ToArray())
        {
            SDL_DestroyAudioStream((SDL_AudioStream*)old);
            effects.Remove(old);
        }

        var samples = Decode(clip);
        var stream = SDL_CreateAudioStream(&samples.Format, &samples.Format);
        SDL_SetAudioStreamGain(stream, volume);
        SDL_PutAudioStreamData(stream, samples.Data, samples.Length);
        // Marks the end of the input, so that SDL also plays the last samples it would otherwise
        // hold back for resampling.
        SDL_FlushAudioStream(stream);
        SDL_BindAudioStream(device!.Value, stream);
        effects.Add((nint)stream);
    });

    public void PlayLoop(AudioClip clip) => Enqueue(() =>
    {
        // The old stream must go before looping is overwritten, because its callback reads that
        // field from SDL's side, outside the queue.
        EndMusic();
        var samples = looping = Decode(clip);
        music = SDL_CreateAudioStream(&samples.Format, &samples.Format);
        SDL_SetAudioStreamGetCallback(music, &Refill, 0);
        SDL_BindAudioStream(device!.Value, music);
    });

    public void StopLoop() => Enqueue(EndMusic);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Refill(nint state, SDL_AudioStream* stream, int needed, int total)
    {
        // Adds one whole clip whenever the stream runs short, which makes the loop.
        if (needed > 0) SDL_PutAudioStreamData(stream, looping.Data, looping.Length);
    }

    private static bool IsDrained(nint stream) => SDL_GetAudioStreamQueued((SDL_AudioStream*)stream) <= 0;

    private static SDL_AudioDeviceID OpenDevice()
    {
        // The app ends itself in good order on SIGTERM; SDL would swallow the signal.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        var opened = SDL_Init(SDL_InitFlags.SDL_INIT_AUDIO) ? SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null) : 0;
        if (opened == 0) Log.Warning($"No sound device, so the app stays silent: {SDL_GetError()}");
        return opened;
    }

    private void Enqueue(Action work) => queue = queue.ContinueWith(_ =>
    {
        try
        {
            if ((device ??= OpenDevice()) != 0) work();
        }
        catch (Exception error)
        {
            // Reached with null only when opening itself threw; a device already open is kept
            // after a failed sound.
            device ??= 0;
            Log.Warning($"A sound could not be played: {error.Message}");
        }
    }, TaskScheduler.Default);

    private void EndMusic()
    {
        if (music is not null) SDL_DestroyAudioStream(music);
        music = null;
    }

    /// <summary>
    /// Decodes a clip once per name. The sample memory SDL allocates stays in the cache, since the
    /// loop's callback reads it for as long as the music plays.
    /// </summary>
    private Samples Decode(AudioClip clip)
    {
        if (decoded.TryGetValue(clip.Name, out var samples)) return samples;
        using var file = new MemoryStream();
        using (var source = clip.Open()) source.CopyTo(file);
        fixed (byte* bytes = file.GetBuffer())
        {
            byte* data;
            uint length;
            if (!SDL_LoadWAV_IO(SDL_IOFromConstMem((nint)bytes, (nuint)file.Length), true, &samples.Format, &data, &length))
                throw new InvalidDataException($"{clip.Name}: {SDL_GetError()}");
            (samples.Data, samples.Length) = ((nint)data, (int)length);
        }

        return decoded[clip.Name] = samples;
    }

    private struct Samples
    {
        public SDL_AudioSpec Format;
        public nint Data;
        public int Length;
    }
}
