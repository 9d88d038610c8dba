using static Ludo.Engine.Raylib.Audio.Notes;

namespace Ludo.Engine.Raylib.Audio;

/// <summary>
/// The game's sound effects and background music, synthesised at start-up. The names are the clip
/// names the sound player asks for.
/// </summary>
public static class SoundRecipes
{
    public const string Background = "background";

    /// <summary>The one-shot effects by clip name.</summary>
    public static IReadOnlyDictionary<string, Func<Pcm>> Effects { get; } = new Dictionary<string, Func<Pcm>>
    {
        ["buttonClick"] = ButtonClick,
        ["popUp"] = PopUp,
        ["diceClick"] = DiceClick,
        ["pinMove"] = PinMove,
        ["homeEnterPin"] = HomeEnterPin,
        ["biteSound"] = BiteSound,
        ["playerWin"] = PlayerWin,
        ["winnerScreen"] = WinnerScreen,
        ["lossScreen"] = LossScreen,
        ["roomLocked"] = RoomLocked,
        ["claimReward"] = ClaimReward,
    };

    /// <summary>A soft, short tick.</summary>
    private static Pcm ButtonClick()
    {
        var pcm = new Pcm(0.06);
        pcm.Add(0, new Voice(Wave.Sine, 1900, 1500, 0.05, 0.8f) { Attack = 0.001, Decay = 90 });
        pcm.Add(0, new Voice(Wave.Noise, 8000, 8000, 0.01, 0.15f) { Attack = 0.0005, Decay = 400 });
        return pcm.Normalize(0.6f);
    }

    /// <summary>A rising bubble for a panel opening.</summary>
    private static Pcm PopUp()
    {
        var pcm = new Pcm(0.16);
        pcm.Add(0, new Voice(Wave.Sine, 420, 980, 0.15, 1f) { Attack = 0.004, Decay = 14, Overtones = 0.2f });
        return pcm.Normalize(0.6f);
    }

    /// <summary>Dice rattling in a cup: a run of small irregular knocks.</summary>
    private static Pcm DiceClick()
    {
        var pcm = new Pcm(0.42);
        double[] hits = [0, 0.045, 0.1, 0.14, 0.2, 0.26, 0.3, 0.36];
        for (var i = 0; i < hits.Length; i++)
        {
            var pitch = 900 + (((i * 37) % 5) * 180);
            pcm.Add(hits[i], new Voice(Wave.Triangle, pitch, pitch * 0.8, 0.04, 0.7f - (i * 0.05f)) { Attack = 0.001, Decay = 80 });
            pcm.Add(hits[i], new Voice(Wave.Noise, 8000, 8000, 0.015, 0.3f) { Attack = 0.0005, Decay = 250 });
        }
        return pcm.Normalize(0.75f);
    }

    /// <summary>A wooden tap for each cell a token steps.</summary>
    private static Pcm PinMove()
    {
        var pcm = new Pcm(0.1);
        pcm.Add(0, new Voice(Wave.Sine, 720, 480, 0.09, 1f) { Attack = 0.001, Decay = 45, Overtones = 0.35f });
        return pcm.Normalize(0.65f);
    }

    /// <summary>A bright rising arpeggio when a token reaches home.</summary>
    private static Pcm HomeEnterPin()
    {
        var pcm = new Pcm(0.7);
        int[] melody = [72, 76, 79, 84];
        for (var i = 0; i < melody.Length; i++)
        {
            pcm.Add(i * 0.09, new Voice(Wave.Sine, Hz(melody[i]), Hz(melody[i]), 0.4, 0.7f) { Decay = 7, Overtones = 0.4f });
        }
        return pcm.Normalize(0.7f);
    }

    /// <summary>A falling buzz when a token is captured.</summary>
    private static Pcm BiteSound()
    {
        var pcm = new Pcm(0.38);
        pcm.Add(0, new Voice(Wave.Square, 520, 110, 0.36, 0.8f) { Attack = 0.003, Decay = 6 });
        pcm.Add(0, new Voice(Wave.Noise, 8000, 8000, 0.08, 0.35f) { Attack = 0.001, Decay = 40 });
        return pcm.Normalize(0.65f);
    }

    /// <summary>A short fanfare for a player finishing.</summary>
    private static Pcm PlayerWin()
    {
        var pcm = new Pcm(1.0);
        (double At, int Note, double Length)[] notes = [(0, 67, 0.12), (0.12, 72, 0.12), (0.24, 76, 0.12), (0.36, 79, 0.5), (0.36, 72, 0.5)];
        foreach (var (at, note, length) in notes)
        {
            pcm.Add(at, new Voice(Wave.Triangle, Hz(note), Hz(note), length + 0.1, 0.6f) { Decay = 3, Overtones = 0.3f });
        }
        return pcm.Normalize(0.7f);
    }

    /// <summary>A celebratory melody over major chords for the winner screen.</summary>
    private static Pcm WinnerScreen()
    {
        var pcm = new Pcm(2.5);
        int[] melody = [72, 76, 79, 84, 79, 84, 88];
        double[] lengths = [0.15, 0.15, 0.15, 0.3, 0.15, 0.3, 0.9];
        var at = 0.0;
        for (var i = 0; i < melody.Length; i++)
        {
            pcm.Add(at, new Voice(Wave.Sine, Hz(melody[i]), Hz(melody[i]), lengths[i] + 0.2, 0.6f) { Decay = 2.5, Overtones = 0.45f, VibratoHz = 5 });
            at += lengths[i];
        }
        foreach (var (start, root) in new[] { (0.0, 48), (0.6, 53), (1.2, 55) })
        {
            foreach (var interval in new[] { 0, 4, 7 })
            {
                pcm.Add(start, new Voice(Wave.Triangle, Hz(root + interval), Hz(root + interval), 0.9, 0.25f) { Attack = 0.03, Decay = 1.5 });
            }
        }
        return pcm.Normalize(0.75f);
    }

    /// <summary>A slow descending minor phrase for the loss screen.</summary>
    private static Pcm LossScreen()
    {
        var pcm = new Pcm(1.8);
        int[] melody = [67, 66, 65, 63];
        for (var i = 0; i < melody.Length; i++)
        {
            var last = i == melody.Length - 1;
            var hz = Hz(melody[i]);
            pcm.Add(i * 0.32, new Voice(Wave.Triangle, hz, last ? hz * 0.94 : hz, last ? 0.8 : 0.34, 0.6f) { Attack = 0.02, Decay = last ? 1.2 : 3, VibratoHz = last ? 6 : 0 });
        }
        pcm.Add(0.96, new Voice(Wave.Sine, Hz(39), Hz(39), 0.8, 0.35f) { Attack = 0.02, Decay = 1.5 });
        return pcm.Normalize(0.7f);
    }

    /// <summary>A latch clunk and a low double beep: the table is locked.</summary>
    private static Pcm RoomLocked()
    {
        var pcm = new Pcm(0.5);
        pcm.Add(0, new Voice(Wave.Noise, 8000, 8000, 0.04, 0.4f) { Attack = 0.001, Decay = 90 });
        pcm.Add(0, new Voice(Wave.Sine, 180, 120, 0.12, 0.8f) { Attack = 0.001, Decay = 25 });
        pcm.Add(0.16, new Voice(Wave.Square, 330, 330, 0.1, 0.4f) { Decay = 10 });
        pcm.Add(0.3, new Voice(Wave.Square, 262, 262, 0.16, 0.4f) { Decay = 8 });
        return pcm.Normalize(0.6f);
    }

    /// <summary>A coin sparkle for a collected reward.</summary>
    private static Pcm ClaimReward()
    {
        var pcm = new Pcm(0.75);
        pcm.Add(0, new Voice(Wave.Sine, Hz(83), Hz(83), 0.12, 0.6f) { Decay = 10, Overtones = 0.5f });
        pcm.Add(0.08, new Voice(Wave.Sine, Hz(88), Hz(88), 0.6, 0.7f) { Decay = 5, Overtones = 0.5f });
        for (var i = 0; i < 5; i++)
        {
            var note = Hz(91 + ((i * 5) % 7));
            pcm.Add(0.15 + (i * 0.07), new Voice(Wave.Sine, note, note, 0.15, 0.2f) { Decay = 20 });
        }
        return pcm.Normalize(0.65f);
    }

    /// <summary>
    /// A calm, looping tune: a pentatonic melody over a four-chord progression with a soft bass, 16 bars
    /// long; tails that run past the end are folded onto the start so the loop joins seamlessly.
    /// </summary>
    public static Pcm BackgroundMusic()
    {
        const double beat = 0.6;
        const int beatsPerBar = 4;
        int[] chordRoots = [60, 57, 53, 55];
        var bars = 8;
        var pcm = new Pcm(bars * beatsPerBar * beat);
        int[] scale = [72, 74, 76, 79, 81, 84];
        int[] pattern = [0, 2, 3, 2, 4, 3, 1, 2, 0, 1, 2, 4, 5, 4, 3, 2];
        for (var bar = 0; bar < bars; bar++)
        {
            var root = chordRoots[bar % chordRoots.Length];
            var barStart = bar * beatsPerBar * beat;
            foreach (var interval in root == 57 ? new[] { 0, 3, 7 } : new[] { 0, 4, 7 })
            {
                pcm.Add(barStart, new Voice(Wave.Sine, Hz(root + interval - 12), Hz(root + interval - 12), (beatsPerBar * beat) + 0.3, 0.12f) { Attack = 0.25, Decay = 0.6 }, wrap: true);
            }
            for (var b = 0; b < beatsPerBar; b++)
            {
                var bass = Hz(root - 24 + (b % 2 == 0 ? 0 : 7));
                pcm.Add(barStart + (b * beat), new Voice(Wave.Triangle, bass, bass, beat, 0.22f) { Attack = 0.01, Decay = 3 }, wrap: true);
                for (var half = 0; half < 2; half++)
                {
                    var step = (bar * beatsPerBar * 2) + (b * 2) + half;
                    if (step % 16 is 7 or 15)
                    {
                        continue;
                    }
                    var note = Hz(scale[pattern[step % pattern.Length]]);
                    pcm.Add(barStart + (b * beat) + (half * beat / 2), new Voice(Wave.Sine, note, note, beat * 0.9, 0.2f) { Decay = 3.5, Overtones = 0.3f }, wrap: true);
                }
            }
        }
        return pcm.Normalize(0.45f);
    }
}
