namespace Ludo.Engine.Raylib.Audio;

/// <summary>Equal-tempered note frequencies by MIDI number (69 is A4 = 440 Hz).</summary>
public static class Notes
{
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
