using CityDrive.Engine;
using CityDrive.Engine.Audio;

namespace CityDrive.Game;

/// <summary>
/// Pauses and resumes the background music from the HUD's two music buttons; only the button for the other state
/// shows. The music picks up at the sample where it was paused. The switch is kept between runs: music switched
/// off stays off at the next start.
/// </summary>
public sealed class MusicManager : Behaviour
{
    /// <summary>Shown while the music plays (pressing it pauses).</summary>
    public SceneObject? musicBtnOn;

    /// <summary>Shown while the music is paused (pressing it resumes).</summary>
    public SceneObject? musicBtnOff;

    public AudioSource? audioSource;

    protected override void OnStart()
    {
        if (PlayerChoices.GetBool(host, PlayerChoices.music) == false) MusicOff();
    }

    public void MusicOff()
    {
        PlayerChoices.Set(host, PlayerChoices.music, false);
        musicBtnOn?.SetActive(false);
        musicBtnOff?.SetActive(true);
        audioSource?.Pause();
    }

    public void MusicOn()
    {
        PlayerChoices.Set(host, PlayerChoices.music, true);
        musicBtnOn?.SetActive(true);
        musicBtnOff?.SetActive(false);
        if (audioSource == null) return;
        // A source that was never started (or was stopped) has nothing to resume: the player still asked for music.
        audioSource.UnPause();
        if (!audioSource.isPlaying) audioSource.Play();
    }
}
