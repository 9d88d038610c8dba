/*
 * Renders the sound recipes to samples and checks them numerically for length, loudness, clipping,
 * clean endings and mutual difference, then checks the WAV bytes made from such samples. Rms
 * supplies loudness, and Fingerprint combines it with duration and zero crossings so that clips
 * can be compared without listening. No sound device is involved.
 */
using System.Buffers.Binary;

using Ludo.Engine.Raylib.Audio;

namespace Ludo.Engine.Raylib.Tests.Audio;

public sealed class SoundRecipesTests
{
    public static TheoryData<string> EffectNames => [.. SoundRecipes.Effects.Keys];

    [Fact]
    public void There_is_an_effect_for_each_of_the_eleven_game_sounds()
    {
        string[] expected = ["winnerScreen", "lossScreen", "roomLocked", "popUp", "playerWin", "pinMove", "homeEnterPin", "diceClick", "claimReward", "buttonClick", "biteSound"];

        Assert.Equal(expected.Order(), SoundRecipes.Effects.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Each_effect_is_short_audible_unclipped_and_ends_without_a_click(string name)
    {
        var samples = SoundRecipes.Effects[name]().Samples;

        Assert.InRange(samples.Length / (double)Pcm.SampleRate, 0.04, 3.0);
        Assert.True(samples.Max(Math.Abs) <= 1f);
        Assert.True(Rms(samples) > 0.02, $"{name} is nearly silent");
        // The last 20 samples must be close to zero, because a clip cut off at a high level ends
        // with an audible click.
        Assert.True(samples[^20..].Max(Math.Abs) < 0.02, $"{name} stops abruptly");
    }

    [Fact]
    public void The_effects_sound_different_from_each_other()
    {
        var fingerprints = SoundRecipes.Effects.ToDictionary(e => e.Key, e => Fingerprint(e.Value().Samples));

        foreach (var a in fingerprints)
        {
            // The ordinal comparison visits each pair once and never pairs a clip with itself.
            foreach (var b in fingerprints.Where(b => string.CompareOrdinal(a.Key, b.Key) < 0))
            {
                // The largest relative difference of the three measures decides, so one clear
                // difference is enough: 1.0 s against 0.8 s gives 0.2 and passes even at equal
                // loudness and brightness.
                var distance = a.Value.Zip(b.Value, (x, y) => Math.Abs(x - y) / Math.Max(x, y)).Max();
                Assert.True(distance > 0.15, $"{a.Key} and {b.Key} are nearly alike");
            }
        }
    }

    [Fact]
    public void The_background_music_is_a_long_seamless_loop()
    {
        var samples = SoundRecipes.BackgroundMusic().Samples;

        Assert.True(samples.Length / (double)Pcm.SampleRate >= 10);
        Assert.True(Rms(samples) > 0.03);
        Assert.True(samples.Max(Math.Abs) <= 1f);
        // When looped, the last sample is followed by the first, so that step is held against the
        // average step inside the music.
        var jump = Math.Abs(samples[^1] - samples[0]);
        var typicalStep = Enumerable.Range(1, samples.Length - 1).Average(i => Math.Abs(samples[i] - samples[i - 1]));
        Assert.True(jump < typicalStep * 20, $"the loop jumps by {jump} at its join");
    }

    [Fact]
    public void Wav_encoding_writes_a_16_bit_mono_header_and_the_samples()
    {
        var pcm = new Pcm(0.01);
        pcm.Samples[0] = 0.5f;
        // Deliberately outside -1 to 1, to show that the encoder clamps instead of wrapping round.
        pcm.Samples[1] = -2f;

        var wav = WavEncoder.Encode(pcm);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(Pcm.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        // Offset 40 holds the data size, two bytes for each 16-bit sample.
        Assert.Equal(pcm.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        // Half of 32767 is 16383.5, so both truncating and rounding are accepted.
        Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)), 16383, 16384);
        Assert.Equal(-short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>Duration, loudness and brightness (zero crossings per second): enough to tell clips apart.</summary>
    private static double[] Fingerprint(float[] samples)
    {
        // Zero counts as positive, so a crossing is a change between negative and non-negative
        // neighbours.
        var crossings = Enumerable.Range(1, samples.Length - 1).Count(i => (samples[i] >= 0) != (samples[i - 1] >= 0));
        var seconds = samples.Length / (double)Pcm.SampleRate;
        return [seconds, Rms(samples), crossings / seconds];
    }
}
