using CityDrive.Engine;
using CityDrive.Engine.Audio;

namespace CityDrive.Game;

/// <summary>
/// Pauses and resumes the background music from the HUD's two music buttons; only the button for the other state
/// shows. The music picks up at the sample where it was paused. Nothing is stored between runs.
/// </summary>
public sealed class MusicManager : Behaviour
{
    /// <summary>Shown while the music plays (pressing it pauses).</summary>
    public SceneObject? musicBtnOn;

    /// <summary>Shown while the music is paused (pressing it resumes).</summary>
    public SceneObject? musicBtnOff;

    public AudioSource? audioSource;

    public void MusicOff()
    {
        musicBtnOn?.SetActive(false);
        musicBtnOff?.SetActive(true);
        audioSource?.Pause();
    }

    public void MusicOn()
    {
        musicBtnOn?.SetActive(true);
        musicBtnOff?.SetActive(false);
        if (audioSource == null) return;
        // A source that was never started (or was stopped) has nothing to resume: the player still asked for music.
        audioSource.UnPause();
        if (!audioSource.isPlaying) audioSource.Play();
    }
}
