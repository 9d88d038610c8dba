using Ludo.Engine.Raylib.Audio;

namespace Ludo.Engine.Raylib.Tests.Audio;

public sealed class RaylibAudioTests
{
    [Fact]
    public void Audio_opens_with_or_without_a_sound_device_and_takes_every_call()
    {
        var audio = RaylibAudio.Open();
        try
        {
            foreach (var effect in SoundRecipes.Effects.Keys)
            {
                audio.PlayEffect(effect);
            }
            audio.PlayEffect("no such clip");
            audio.PlayMusic(SoundRecipes.Background);
            Assert.Equal(SoundRecipes.Background, audio.CurrentMusic);
            audio.EffectsVolume = 3f;
            audio.MusicVolume = -1f;
            Assert.Equal((1f, 0f), (audio.EffectsVolume, audio.MusicVolume));
            audio.StopMusic();
            Assert.Null(audio.CurrentMusic);
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }
}
