namespace Ludo.Engine.Audio;

/// <summary>Sound output: short effects by name and one looping music track.</summary>
public interface IAudio
{
    /// <summary>Plays the effect called <paramref name="name"/> once; unknown names are ignored.</summary>
    void PlayEffect(string name);

    /// <summary>Starts the music track <paramref name="name"/>, replacing any playing one.</summary>
    void PlayMusic(string name, bool looping = true);

    void StopMusic();

    /// <summary>Effect volume from 0 to 1.</summary>
    float EffectsVolume { get; set; }

    /// <summary>Music volume from 0 to 1.</summary>
    float MusicVolume { get; set; }

    /// <summary>The music track playing now, or null.</summary>
    string? CurrentMusic { get; }
}
