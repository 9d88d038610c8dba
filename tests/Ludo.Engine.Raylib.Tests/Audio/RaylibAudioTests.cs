/*
 * Plays each effect and the background music through the shared window's audio and checks the
 * state it reports, not what is heard. The calls run inside the fixture's window callback, and the
 * values are asserted afterwards.
 */
using Ludo.Engine.Raylib.Audio;
using Ludo.Engine.Raylib.Tests.Window;

namespace Ludo.Engine.Raylib.Tests.Audio;

/// <summary>The window's audio (a sound device, or silence on a machine without one) takes every call.</summary>
[Collection(SharedWindow.Name)]
public sealed class RaylibAudioTests(WindowFixture fixture)
{
    [Fact]
    public async Task Effects_and_music_play_and_stop_with_or_without_a_sound_device()
    {
        var (playing, stopped, volumes) = await fixture.Run(window =>
        {
            var audio = window.Audio;
            foreach (var effect in SoundRecipes.Effects.Keys)
            {
                audio.PlayEffect(effect);
            }
            // An unknown clip name must be ignored without an exception.
            audio.PlayEffect("no such clip");
            audio.PlayMusic(SoundRecipes.Background);
            var current = audio.CurrentMusic;
            // Out-of-range volumes are expected to be clamped to 0 to 1, so 3 reads back as 1 and
            // -1 as 0.
            audio.EffectsVolume = 3f;
            audio.MusicVolume = -1f;
            var clamped = (audio.EffectsVolume, audio.MusicVolume);
            audio.StopMusic();
            // The window is shared with other tests, so the volumes are put back to full.
            audio.EffectsVolume = 1f;
            audio.MusicVolume = 1f;
            return (current, audio.CurrentMusic, clamped);
        });

        Assert.Equal(SoundRecipes.Background, playing);
        Assert.Null(stopped);
        Assert.Equal((1f, 0f), volumes);
    }
}
