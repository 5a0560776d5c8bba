/*
 * Decides whether a sound may play and how loud, then hands the clip to Services.Audio. The clips,
 * the volume and both switches are read from SoundManager at each call: effects obey
 * MenuSoundsEnabled, the music obeys InGameSoundsMuted.
 */
namespace Quillnest.Shell;

/// <summary>Plays the effects of every screen and the story music.</summary>
public sealed class SoundController : Manager<SoundController>
{
    private static SoundManager Sounds => SoundManager.Instance;

    /// <summary>The effect that buttons play before their action.</summary>
    public static void Click() => Instance.PlaySfx(SoundEffect.ButtonClick);

    public void PlaySfx(SoundEffect effect)
    {
        if (!Sounds.MenuSoundsEnabled) return;
        var clip = effect switch
        {
            SoundEffect.ButtonClick => Sounds.ButtonClickSfx,
            SoundEffect.Coin => Sounds.CoinSfx,
            SoundEffect.Gem => Sounds.GemSfx,
            SoundEffect.Key => Sounds.KeySfx,
            SoundEffect.DownloadComplete => Sounds.DownloadCompleteSfx,
            SoundEffect.PopUp => Sounds.PopUpSfx,
            SoundEffect.Reward => Sounds.RewardSfx,
            SoundEffect.Sms => Sounds.SmsSfx,
            _ => null,
        };
        // A click gets twice the set volume: at the initial 0.5 it is played at 1, a coin at 0.5.
        // An effect without a clip stays silent.
        if (clip is not null) Services.Audio.PlayOnce(clip, Sounds.SfxVolume * (effect == SoundEffect.ButtonClick ? 2 : 1));
    }

    public void PlayLoopMusic()
    {
        if (!Sounds.InGameSoundsMuted && Sounds.MusicClips is [var music, ..]) Services.Audio.PlayLoop(music);
    }

    public void StopLoopMusic() => Services.Audio.StopLoop();

    /// <summary>True when the music is now on.</summary>
    public bool ToggleMute()
    {
        // The flag flips first because PlayLoopMusic reads it; the other way round, unmuting would
        // start nothing.
        Sounds.InGameSoundsMuted = !Sounds.InGameSoundsMuted;
        if (Sounds.InGameSoundsMuted) StopLoopMusic();
        else PlayLoopMusic();
        return !Sounds.InGameSoundsMuted;
    }
}
