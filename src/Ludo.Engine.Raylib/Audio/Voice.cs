namespace Ludo.Engine.Raylib.Audio;

/// <summary>The wave shapes a <see cref="Voice"/> can sound.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Noise,
}

/// <summary>
/// One synthesised note: a wave whose pitch glides from <see cref="From"/> to <see cref="To"/> Hz, shaped
/// by an attack/decay envelope, with optional overtones and vibrato. Pure: a sample is a function of time.
/// </summary>
public sealed record Voice(Wave Wave, double From, double To, double Seconds, float Volume)
{
    /// <summary>Seconds to reach full volume.</summary>
    public double Attack { get; init; } = 0.005;

    /// <summary>Exponential decay rate after the attack (per second); 0 holds the level and fades at the end.</summary>
    public double Decay { get; init; } = 6;

    /// <summary>Relative loudness of the second and third harmonics, for a rounder bell-like tone.</summary>
    public float Overtones { get; init; }

    public double VibratoHz { get; init; }

    private const double Release = 0.02;

    public float Sample(double t)
    {
        if (t < 0 || t >= Seconds)
        {
            return 0f;
        }
        var envelope = t < Attack ? t / Attack : Math.Exp(-Decay * (t - Attack));
        envelope *= Math.Clamp((Seconds - t) / Release, 0, 1);
        var phase = Phase(t);
        var value = Shape(phase);
        if (Overtones > 0)
        {
            value += Overtones * (Shape(phase * 2) + (0.5 * Shape(phase * 3)));
            value /= 1 + (1.5 * Overtones);
        }
        return (float)(value * envelope * Volume);
    }

    /// <summary>The cycles run through by time t under a linear glide (the integral of the frequency).</summary>
    private double Phase(double t)
    {
        var cycles = (From * t) + ((To - From) * t * t / (2 * Seconds));
        if (VibratoHz > 0)
        {
            cycles += 0.15 * Math.Sin(2 * Math.PI * VibratoHz * t);
        }
        return cycles;
    }

    private double Shape(double cycles)
    {
        var fraction = cycles - Math.Floor(cycles);
        return Wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * fraction),
            Wave.Triangle => 1 - (4 * Math.Abs(fraction - 0.5)),
            Wave.Square => fraction < 0.5 ? 0.6 : -0.6,
            _ => Noise(cycles),
        };
    }

    /// <summary>Deterministic white noise indexed by the cycle count, so clips are the same on every start.</summary>
    private static double Noise(double cycles)
    {
        var x = unchecked((uint)(long)(cycles * 7919) * 2654435761u);
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x / (double)uint.MaxValue * 2) - 1;
    }
}
