/*
 * Keeps the clips and volumes for the app's sounds, and forwards both sound switches to the
 * current ClientSettings. The clips and volumes live in this object, the switches do not.
 */
using Quillnest.Platform.Device;

namespace Quillnest.Shell;

/// <summary>The app's clips and volumes, and the two sound settings.</summary>
public sealed class SoundManager : Manager<SoundManager>
{
    public enum SoundEffect
    {
        ButtonClick,
        Coin,
        Gem,
        Key,
        DownloadComplete,
        PopUp,
        Reward,
        Sms,
    }

    public float SfxVolume { get; set; } = 0.5f;

    public float MusicVolume { get; set; } = 1;

    public AudioClip ButtonClickSfx { get; } = Load("button-click");

    public AudioClip CoinSfx { get; } = Load("coin");

    public AudioClip DownloadCompleteSfx { get; } = Load("download-complete");

    public AudioClip GemSfx { get; } = Load("gem");

    public AudioClip KeySfx { get; } = Load("key");

    public AudioClip PopUpSfx { get; } = Load("pop-up");

    public AudioClip RewardSfx { get; } = Load("reward");

    public AudioClip SmsSfx { get; } = Load("sms");

    /// <summary>The first is the story music.</summary>
    public List<AudioClip> MusicClips { get; } = [Load("music")];

    public bool InGameSoundsMuted { get => Settings.InGameSoundsMuted; set => Settings.ChangeInGameSoundsStatus(value); }

    public bool MenuSoundsEnabled { get => Settings.MenuSfxEnabled; set => Settings.ChangeMenuSfxStatus(value); }

    /// <summary>
    /// Looked up at each use, because SetupSettings replaces the whole ClientSettings object; a
    /// stored reference would go on reading and changing the old one.
    /// </summary>
    private static ClientSettings Settings => ClientSettingsManager.Instance.ClientSettings;

    public void ToggleInGameSounds(bool muted) => InGameSoundsMuted = muted;

    /// <summary>
    /// The clip is given a function that opens the file, so Load itself opens nothing; "coin" leads
    /// to sounds/coin.wav.
    /// </summary>
    private static AudioClip Load(string name) => new(name, () => Assets.Open($"sounds/{name}.wav"));
}
