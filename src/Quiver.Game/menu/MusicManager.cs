using Quiver.Engine;
using Quiver.Progress;

namespace Quiver.Menu;

/// <summary>
/// The sound and music switches. "sound" sets the master volume to full or silence; "music" plays or
/// stops the background tune. Both live only in the store ("on"/"off"); any other stored value leaves
/// the switch inert until it reads "on" or "off" again.
/// </summary>
public sealed class MusicManager : Behaviour
{
    public AudioSource? AudioS;
    public Image? SoundImg;
    public Image? MusicImg;
    public Sprite? SoundOnSpirit;
    public Sprite? SoundOffSprite;
    public Sprite? MusicOnSpirite;
    public Sprite? MusicOffSpirite;

    protected override void Start() => checkSounds();

    /// <summary>Applies the stored settings.</summary>
    public void checkSounds()
    {
        switch (PlayerPrefs.GetString(PrefKeys.Sound, PrefKeys.On))
        {
            case PrefKeys.On: Show(SoundImg, SoundOnSpirit); AudioListener.volume = 1f; break;
            case PrefKeys.Off: Show(SoundImg, SoundOffSprite); AudioListener.volume = 0f; break;
        }
        switch (PlayerPrefs.GetString(PrefKeys.Music, PrefKeys.On))
        {
            case PrefKeys.On: Show(MusicImg, MusicOnSpirite); AudioS?.Play(); break;
            case PrefKeys.Off: Show(MusicImg, MusicOffSpirite); AudioS?.Stop(); break;
        }
    }

    /// <summary>The sound switch: effect first, then the stored value, then the picture.</summary>
    public void Sound()
    {
        switch (PlayerPrefs.GetString(PrefKeys.Sound, PrefKeys.On))
        {
            case PrefKeys.Off:
                AudioListener.volume = 1f;
                PlayerPrefs.SetString(PrefKeys.Sound, PrefKeys.On);
                Show(SoundImg, SoundOnSpirit);
                break;
            case PrefKeys.On:
                AudioListener.volume = 0f;
                PlayerPrefs.SetString(PrefKeys.Sound, PrefKeys.Off);
                Show(SoundImg, SoundOffSprite);
                break;
        }
    }

    /// <summary>The music switch: effect first, then the stored value, then the picture.</summary>
    public void Music()
    {
        switch (PlayerPrefs.GetString(PrefKeys.Music, PrefKeys.On))
        {
            case PrefKeys.Off:
                AudioS?.Play();
                PlayerPrefs.SetString(PrefKeys.Music, PrefKeys.On);
                Show(MusicImg, MusicOnSpirite);
                break;
            case PrefKeys.On:
                AudioS?.Stop();
                PlayerPrefs.SetString(PrefKeys.Music, PrefKeys.Off);
                Show(MusicImg, MusicOffSpirite);
                break;
        }
    }

    // A stage carries the tune without the switch pictures.
    private static void Show(Image? img, Sprite? sprite) { if (img != null) img.sprite = sprite; }
}
