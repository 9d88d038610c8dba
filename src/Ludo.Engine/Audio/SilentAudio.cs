/*
 * Discards effects yet stores volumes and the current track name, so callers reading them back
 * through the interface still get consistent answers.
 */
namespace Ludo.Engine.Audio;

/// <summary>Audio that plays nothing, for machines without a sound device and for headless runs.</summary>
public sealed class SilentAudio : IAudio
{
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    public string? CurrentMusic { get; private set; }

    public void PlayEffect(string name)
    {
    }

    public void PlayMusic(string name, bool looping = true)
    {
        // The name stays until StopMusic or another PlayMusic, even with looping false, since no
        // playback runs that could end.
        CurrentMusic = name;
    }

    public void StopMusic()
    {
        CurrentMusic = null;
    }
}
