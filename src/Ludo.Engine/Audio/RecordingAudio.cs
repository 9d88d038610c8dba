/*
 * Effect names pile up in call order until cleared, while music is held only as the latest
 * request, which each new call overwrites.
 */
namespace Ludo.Engine.Audio;

/// <summary>Silent audio that remembers what was played, so headless tests can check sounds.</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<string> _effects = [];
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    /// <summary>Names of the effects played, oldest first.</summary>
    public IReadOnlyList<string> Effects => _effects;

    public float EffectsVolume
    {
        get => _effectsVolume;
        // Out-of-range values are clamped, not rejected: setting 1.5 reads back as 1.
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    public string? CurrentMusic { get; private set; }

    /// <summary>
    /// StopMusic leaves this flag as the last PlayMusic set it, so read it together with
    /// CurrentMusic.
    /// </summary>
    public bool MusicLoops { get; private set; }

    public void PlayEffect(string name)
    {
        _effects.Add(name);
    }

    public void PlayMusic(string name, bool looping = true)
    {
        CurrentMusic = name;
        MusicLoops = looping;
    }

    public void StopMusic()
    {
        CurrentMusic = null;
    }

    /// <summary>
    /// Empties the effect list alone; music state and volumes carry over.
    /// </summary>
    public void Clear()
    {
        _effects.Clear();
    }
}
