namespace Ludo.Engine.Raylib.Audio;

/// <summary>A mono clip of float samples in [-1, 1] at <see cref="SampleRate"/>, being synthesised or done.</summary>
public sealed class Pcm
{
    public const int SampleRate = 44100;

    public Pcm(double seconds) => Samples = new float[(int)Math.Ceiling(seconds * SampleRate)];

    public float[] Samples { get; }

    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>Adds a voice starting at <paramref name="start"/> seconds; with <paramref name="wrap"/> the
    /// part that runs past the end continues from the start, so a loop joins without a click.</summary>
    public void Add(double start, Voice voice, bool wrap = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(voice.Seconds * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= Samples.Length)
            {
                if (!wrap)
                {
                    break;
                }
                index %= Samples.Length;
            }
            Samples[index] += voice.Sample(i / (double)SampleRate);
        }
    }

    /// <summary>Scales the clip so its loudest sample reaches <paramref name="peak"/>.</summary>
    public Pcm Normalize(float peak)
    {
        var max = Samples.Length == 0 ? 0f : Samples.Max(Math.Abs);
        if (max > 0)
        {
            var gain = peak / max;
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= gain;
            }
        }
        return this;
    }
}
