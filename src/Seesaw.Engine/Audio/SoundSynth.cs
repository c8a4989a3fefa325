namespace Seesaw.Engine.Audio;

/// <summary>
/// The game's sound effects, made from sine and square tones with short envelopes.
/// Each call makes a fresh clip; build them once per scene and share them between sources.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static readonly string[] Names = ["jump", "candy", "milestone", "win", "lose", "click", "pop"];

    /// <summary>A clip by its name in <see cref="Names"/>, or null.</summary>
    public static SoundClip? ByName(string name) => name switch
    {
        "jump" => Jump(),
        "candy" => CandyPickup(),
        "milestone" => Milestone(),
        "win" => Win(),
        "lose" => Lose(),
        "click" => Click(),
        "pop" => FireworkPop(),
        _ => null,
    };

    /// <summary>A springy rising square sweep.</summary>
    public static SoundClip Jump()
    {
        var s = new float[Samples(0.18f)];
        Sweep(s, 0, s.Length, 220f, 660f, Wave.Square, 0.35f);
        return new SoundClip("jump", s, SampleRate);
    }

    /// <summary>Two bright blips a fifth apart.</summary>
    public static SoundClip CandyPickup()
    {
        var s = new float[Samples(0.16f)];
        Tone(s, 0, Samples(0.07f), 1318.5f, Wave.Sine, 0.5f);
        Tone(s, Samples(0.07f), Samples(0.09f), 1975.5f, Wave.Sine, 0.5f);
        return new SoundClip("candy", s, SampleRate);
    }

    /// <summary>A rising three-note chime.</summary>
    public static SoundClip Milestone() => Arpeggio("milestone", [523.25f, 659.25f, 783.99f], 0.1f, 0.12f, Wave.Sine, 0.5f);

    /// <summary>A little fanfare ending on the octave.</summary>
    public static SoundClip Win() => Arpeggio("win", [523.25f, 659.25f, 783.99f, 1046.5f], 0.11f, 0.25f, Wave.Square, 0.25f);

    /// <summary>A falling, sagging square tone.</summary>
    public static SoundClip Lose()
    {
        var s = new float[Samples(0.5f)];
        Sweep(s, 0, s.Length, 440f, 150f, Wave.Square, 0.3f);
        return new SoundClip("lose", s, SampleRate);
    }

    /// <summary>A short soft tick for buttons.</summary>
    public static SoundClip Click()
    {
        var s = new float[Samples(0.04f)];
        Tone(s, 0, s.Length, 1000f, Wave.Sine, 0.4f);
        return new SoundClip("click", s, SampleRate);
    }

    /// <summary>A burst of noise with a low thump under it.</summary>
    public static SoundClip FireworkPop()
    {
        var s = new float[Samples(0.3f)];
        uint noise = 0x9E3779B9u; // fixed seed: the same pop every time
        for (int i = 0; i < s.Length; i++)
        {
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float white = (noise / (float)uint.MaxValue) * 2f - 1f;
            float t = i / (float)SampleRate;
            float env = Envelope(i, s.Length, attack: Samples(0.003f));
            s[i] = env * (0.45f * white * MathF.Exp(-t * 12f) + 0.35f * MathF.Sin(2f * MathF.PI * 90f * t));
        }
        return new SoundClip("pop", s, SampleRate);
    }

    private enum Wave { Sine, Square }

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    private static SoundClip Arpeggio(string name, float[] notes, float step, float tail, Wave wave, float gain)
    {
        int stepSamples = Samples(step);
        var s = new float[stepSamples * (notes.Length - 1) + Samples(tail)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = n * stepSamples;
            int length = n == notes.Length - 1 ? s.Length - start : stepSamples;
            Tone(s, start, length, notes[n], wave, gain);
        }
        return new SoundClip(name, s, SampleRate);
    }

    private static void Tone(float[] s, int start, int length, float hz, Wave wave, float gain) =>
        Sweep(s, start, length, hz, hz, wave, gain);

    // Phase is accumulated so a sweep stays smooth.
    private static void Sweep(float[] s, int start, int length, float fromHz, float toHz, Wave wave, float gain)
    {
        double phase = 0;
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = length <= 1 ? 0f : i / (float)(length - 1);
            phase += (fromHz + (toHz - fromHz) * t) / SampleRate;
            float osc = MathF.Sin((float)(2 * Math.PI * (phase % 1.0)));
            if (wave == Wave.Square) osc = osc >= 0 ? 1f : -1f;
            s[start + i] += gain * Envelope(i, length, Samples(0.005f)) * osc;
        }
    }

    // A quick linear attack, then an exponential-looking decay to silence at the end (no click).
    private static float Envelope(int i, int length, int attack)
    {
        if (i < attack) return i / (float)attack;
        float rest = (i - attack) / (float)Math.Max(1, length - attack);
        float decay = 1f - rest;
        return decay * decay;
    }
}
