/*
 * Builds each sound as an array of float samples computed from formulas, with no audio files.
 * ClipFor turns a loose name into a clip, and Make picks the builder for that clip. A builder
 * takes a silent array from Buffer and lays voices (Clack, Bell, Pluck, Drum) over it, each placed
 * by a start time in seconds and stopped at the end of the array. Voices add to what is there, so
 * overlapping ones mix. Sums are not limited here; WavFile.Encode clamps them. Noise comes from
 * fixed seeds and no state is kept between calls.
 */
namespace TeenPatti.Desktop.Platform;

/// <summary>
/// Makes the game's sounds from oscillators and noise (mono, 44.1 kHz, samples in −1..1): the chip clack, the card
/// swish, the show sting, the winner fanfare and a looping background track.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Turns seconds into sample indexes throughout, and must also be the rate given to
    /// WavFile.Encode, or pitch and speed shift.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>Which sound a clip name stands for (case does not matter); null for a name with no sound.</summary>
    public static SoundClip? ClipFor(string? name)
    {
        // Tests run top to bottom and the first match wins, so order decides names that hold two
        // keys: "show_winner" gives Show, and "card_warning" gives Warning. "bg" must be the whole
        // name; "bg2" gives null.
        if (string.IsNullOrEmpty(name)) return null;
        var n = name.ToLowerInvariant();
        if (n.Contains("turn")) return SoundClip.Turn;
        if (n.Contains("warning")) return SoundClip.Warning;
        if (n.Contains("chip") || n.Contains("coin")) return SoundClip.Chip;
        if (n.Contains("card") || n.Contains("deal")) return SoundClip.Card;
        if (n.Contains("show")) return SoundClip.Show;
        if (n.Contains("win")) return SoundClip.Winner;
        if (n.Contains("music") || n.Contains("background") || n.Contains("theme") || n == "bg") return SoundClip.Music;
        return null;
    }

    /// <summary>
    /// The last arm takes Music and any value not listed, so a clip added to the enum without an
    /// arm here plays the music instead of failing.
    /// </summary>
    public static float[] Make(SoundClip clip) => clip switch
    {
        SoundClip.Chip => Chip(),
        SoundClip.Card => Card(),
        SoundClip.Show => Show(),
        SoundClip.Winner => Winner(),
        SoundClip.Turn => Turn(),
        SoundClip.Warning => Warning(),
        _ => Music(),
    };

    private static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Phase follows from the index alone, so a voice that counts from its own start begins at
    /// zero, without a jump.
    /// </summary>
    private static float Sine(double hz, int i) => (float)Math.Sin(2 * Math.PI * hz * i / Rate);

    private static void Clack(float[] b, double at, float gain, Random rnd)
    {
        var start = (int)(at * Rate);
        // Lasts at most 0.05 s, by which time the envelope is down to e^-4.5, about 1%, so
        // stopping there is barely heard.
        for (var i = 0; i < (int)(0.05 * Rate) && start + i < b.Length; i++)
        {
            var t = i / (double)Rate;
            var env = (float)Math.Exp(-t * 90);
            var tone = Sine(3100, i) * 0.6f + Sine(4700, i) * 0.3f + Sine(1900, i) * 0.3f;
            // Noise fades much faster than the tones: 10 ms in, this extra factor is already about
            // 0.05, leaving a noisy strike and then a short ring.
            var noise = (float)(rnd.NextDouble() * 2 - 1) * (float)Math.Exp(-t * 300);
            b[start + i] += gain * env * (tone * 0.7f + noise * 0.5f);
        }
    }

    private static float[] Chip()
    {
        var b = Buffer(0.3);
        // One generator serves all three strikes, so each gets different noise, yet the clip is
        // the same on every run.
        var rnd = new Random(7);
        Clack(b, 0, 0.8f, rnd);
        Clack(b, 0.055, 0.55f, rnd);
        Clack(b, 0.1, 0.3f, rnd);
        return b;
    }

    private static float[] Card()
    {
        var b = Buffer(0.18);
        var rnd = new Random(11);
        float low = 0, band = 0;
        for (var i = 0; i < b.Length; i++)
        {
            // Here t is the fraction of the clip, 0 to 1, not seconds. The envelope is zero at the
            // start, swells early and fades to zero at the end.
            var t = i / (double)b.Length;
            var env = (float)(Math.Sin(Math.PI * Math.Pow(t, 0.6)) * (1 - t));
            var n = (float)(rnd.NextDouble() * 2 - 1);
            // A swept band-pass over noise: the swish of a card sliding.
            var f = 0.08f + 0.25f * (float)t;
            low += f * (n - low - band * 0.5f);
            band += f * low;
            b[i] = env * low * 1.6f;
        }
        // Must follow the loop, which assigns samples rather than adding. Only 0.03 s of buffer is
        // left, so the tap is cut short there.
        Clack(b, 0.15, 0.15f, rnd);
        return b;
    }

    private static void Bell(float[] b, double at, double hz, double length, float gain)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && start + i < b.Length; i++)
        {
            var t = i / (double)Rate;
            // The Min term ramps up over the first 2.5 ms to avoid a click. The overtones below
            // fade faster than the fundamental, so the tone mellows as it rings.
            var env = (float)(Math.Exp(-t * 4.5) * Math.Min(1, t * 400));
            var s = Sine(hz, i) + 0.35f * Sine(hz * 2, i) * (float)Math.Exp(-t * 6) + 0.15f * Sine(hz * 3.01, i) * (float)Math.Exp(-t * 9);
            b[start + i] += gain * env * s;
        }
    }

    private static float[] Show()
    {
        var b = Buffer(0.9);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        // The fourth bell starts at 0.21 s and would ring to 1.01 s; the buffer cuts it at 0.9 s,
        // when it is already faint.
        for (var k = 0; k < notes.Length; k++) Bell(b, k * 0.07, notes[k], 0.8, 0.22f);
        return b;
    }

    /// <summary>Two rising soft bells: the player's turn has come.</summary>
    private static float[] Turn()
    {
        var b = Buffer(0.7);
        Bell(b, 0, 660, 0.5, 0.25f);
        Bell(b, 0.12, 990, 0.5, 0.25f);
        return b;
    }

    /// <summary>Three short low beeps: the last seconds of the turn.</summary>
    private static float[] Warning()
    {
        var b = Buffer(0.6);
        // At 0.12 s a bell is still at about 58% of its level, so the cut makes it a beep. Starts
        // 0.16 s apart leave 0.04 s of silence between beeps.
        for (var k = 0; k < 3; k++) Bell(b, k * 0.16, 440, 0.12, 0.3f);
        return b;
    }

    private static float[] Winner()
    {
        var b = Buffer(1.8);
        double[] run = [392, 523.25, 659.25, 783.99, 1046.5];
        for (var k = 0; k < run.Length; k++) Bell(b, k * 0.09, run[k], 0.6, 0.2f);
        double[] chord = [523.25, 659.25, 783.99];
        // The held chord enters at 0.5 s, under the tail of the run, whose last bell sounds from
        // 0.36 s to 0.96 s.
        var start = (int)(0.5 * Rate);
        for (var i = start; i < b.Length; i++)
        {
            var t = (i - start) / (double)Rate;
            var env = (float)(Math.Min(1, t * 20) * Math.Exp(-t * 1.6));
            var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t);
            var s = 0f;
            foreach (var hz in chord) s += Sine(hz * vib, i) * 0.6f + Sine(hz * 2 * vib, i) * 0.2f;
            b[i] += env * s * 0.14f;
        }
        foreach (var at in new[] { 0.45, 0.5 }) Clack(b, at, 0.2f, new Random(3));
        return b;
    }

    /// <summary>Sixteen bars at 100 beats a minute: soft chords, a plucked tune and a light hand drum; it loops without a seam.</summary>
    private static float[] Music()
    {
        const double beat = 0.6;
        const int bars = 8;
        // 8 bars of 4 beats at 0.6 s make 19.2 s. The four chords go round twice.
        var b = Buffer(bars * 4 * beat);
        // A minor with a lowered second in the tune gives the melody its colour.
        double[][] chords = [[220, 261.63, 329.63], [174.61, 220, 261.63], [196, 246.94, 293.66], [164.81, 207.65, 246.94]];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            var s0 = (int)(bar * 4 * beat * Rate);
            var len = (int)(4 * beat * Rate);
            for (var i = 0; i < len && s0 + i < b.Length; i++)
            {
                var t = i / (double)Rate;
                // Each chord fades in and out over a third of a second, so chord changes, and the
                // jump from end to start, happen at silence.
                var env = (float)(Math.Min(1, t * 3) * Math.Min(1, (4 * beat - t) * 3));
                var s = 0f;
                // Each note is doubled 0.3% sharp, which makes a slow beat: 220 Hz against 220.66
                // Hz swells about every 1.5 s.
                foreach (var hz in chord) s += Sine(hz, s0 + i) * 0.5f + Sine(hz * 1.003, s0 + i) * 0.5f;
                b[s0 + i] += env * s * 0.035f;
            }
        }
        double[] scale = [440, 466.16, 523.25, 587.33, 659.25, 698.46, 783.99, 880];
        // Indexes into scale, one note a beat: 32 entries for 8 bars of 4. Keep the length in step
        // with bars and each entry within 0 to 7.
        int[] tune = [0, 2, 4, 2, 3, 4, 5, 4, 2, 1, 0, 1, 2, 4, 3, 2, 0, 2, 4, 6, 5, 4, 2, 4, 3, 2, 1, 2, 1, 0, 1, 0];
        for (var k = 0; k < tune.Length; k++) Pluck(b, k * beat, scale[tune[k]], 0.09f);
        for (var k = 0; k < bars * 4; k++)
        {
            Drum(b, k * beat, k % 4 == 0 ? 0.5f : 0.3f, 90);
            Drum(b, k * beat + beat / 2, 0.16f, 180);
        }
        return b;
    }

    private static void Pluck(float[] b, double at, double hz, float gain)
    {
        var start = (int)(at * Rate);
        // 0.55 s is shorter than the 0.6 s beat, so a note ends before the next, and the last one
        // ends before the buffer does.
        for (var i = 0; i < (int)(0.55 * Rate) && start + i < b.Length; i++)
        {
            var t = i / (double)Rate;
            var env = (float)(Math.Exp(-t * 6) * Math.Min(1, t * 300));
            b[start + i] += gain * env * (Sine(hz, i) + 0.4f * Sine(hz * 2, i) * (float)Math.Exp(-t * 10) + 0.2f * Sine(hz * 3, i) * (float)Math.Exp(-t * 14));
        }
    }

    private static void Drum(float[] b, double at, float gain, double hz)
    {
        var start = (int)(at * Rate);
        var phase = 0.0;
        for (var i = 0; i < (int)(0.25 * Rate) && start + i < b.Length; i++)
        {
            var t = i / (double)Rate;
            var f = hz * (1 + 1.5 * Math.Exp(-t * 40));
            // The pitch changes with time, so phase is summed step by step. A 90 Hz drum starts at
            // 225 Hz and drops quickly towards 90.
            phase += 2 * Math.PI * f / Rate;
            b[start + i] += gain * (float)(Math.Exp(-t * 18) * Math.Sin(phase)) * 0.5f;
        }
    }
}
