using System.Runtime.InteropServices;

using Ludo.Engine.Audio;

using Raylib_cs;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Engine.Raylib.Audio;

/// <summary>
/// The sound device: the synthesised effects as sounds and the background music as a looping stream.
/// <see cref="Open"/> falls back to <see cref="SilentAudio"/> when the machine has no audio device, so
/// the game runs silently without an error. The host calls <see cref="Update"/> once a frame to feed the
/// music stream.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private readonly Dictionary<string, Sound> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Music> _music = new(StringComparer.Ordinal);
    private readonly List<nint> _streams = [];
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private Music? _playing;

    private RaylibAudio()
    {
    }

    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = Math.Clamp(value, 0f, 1f);
            foreach (var sound in _effects.Values)
            {
                Rl.SetSoundVolume(sound, _effectsVolume);
            }
        }
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            if (_playing is { } music)
            {
                Rl.SetMusicVolume(music, _musicVolume);
            }
        }
    }

    public string? CurrentMusic { get; private set; }

    /// <summary>Opens the audio device and loads every clip, or returns silent audio when there is no device.</summary>
    public static IAudio Open(Action<string>? log = null)
    {
        if (NoSoundServiceOnLinux())
        {
            log?.Invoke("No audio device: sound is off.");
            return new SilentAudio();
        }
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            log?.Invoke("No audio device: sound is off.");
            return new SilentAudio();
        }
        var audio = new RaylibAudio();
        foreach (var (name, recipe) in SoundRecipes.Effects)
        {
            var wave = Rl.LoadWaveFromMemory(".wav", WavEncoder.Encode(recipe()));
            audio._effects[name] = Rl.LoadSoundFromWave(wave);
            Rl.UnloadWave(wave);
        }
        audio._music[SoundRecipes.Background] = audio.LoadStream(WavEncoder.Encode(SoundRecipes.BackgroundMusic()));
        return audio;
    }

    /// <summary>
    /// True on a Linux machine with neither a sound card nor a sound server (a headless box under Xvfb):
    /// opening the device there only fails after the sound library prints pages of errors.
    /// </summary>
    private static bool NoSoundServiceOnLinux()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
        {
            return false;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return string.IsNullOrEmpty(runtime)
            || !(File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>The stream decodes from its buffer while it plays, so the bytes live in native memory
    /// that the collector cannot move, until the music is unloaded.</summary>
    private Music LoadStream(byte[] wav)
    {
        var buffer = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(buffer, wav.Length));
        _streams.Add((nint)buffer);
        fixed (byte* fileType = ".wav\0"u8)
        {
            return Rl.LoadMusicStreamFromMemory((sbyte*)fileType, buffer, wav.Length);
        }
    }

    public void PlayEffect(string name)
    {
        if (_effects.TryGetValue(name, out var sound))
        {
            Rl.PlaySound(sound);
        }
    }

    public void PlayMusic(string name, bool looping = true)
    {
        StopMusic();
        CurrentMusic = name;
        if (!_music.TryGetValue(name, out var music))
        {
            return;
        }
        music.Looping = looping;
        _music[name] = music;
        Rl.SetMusicVolume(music, _musicVolume);
        Rl.PlayMusicStream(music);
        _playing = music;
    }

    public void StopMusic()
    {
        if (_playing is { } music)
        {
            Rl.StopMusicStream(music);
        }
        _playing = null;
        CurrentMusic = null;
    }

    /// <summary>Feeds the music stream; call once a frame.</summary>
    public void Update()
    {
        if (_playing is { } music)
        {
            Rl.UpdateMusicStream(music);
        }
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var sound in _effects.Values)
        {
            Rl.UnloadSound(sound);
        }
        foreach (var music in _music.Values)
        {
            Rl.UnloadMusicStream(music);
        }
        _effects.Clear();
        _music.Clear();
        foreach (var buffer in _streams)
        {
            NativeMemory.Free((void*)buffer);
        }
        _streams.Clear();
        Rl.CloseAudioDevice();
    }
}
