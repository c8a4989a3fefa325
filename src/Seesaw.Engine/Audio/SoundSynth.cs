namespace Seesaw.Engine.Audio;

/// <summary>The shape of a synthesized tone.</summary>
public enum Waveform { Sine, Square }

/// <summary>
/// Building blocks for sound effects made by code: sine and square tones and sweeps with short
/// envelopes, written into a sample buffer at <see cref="SampleRate"/>. A game makes its own
/// clips from them.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The number of samples in that many seconds.</summary>
    public static int Samples(float seconds) => (int)(seconds * SampleRate);

    /// <summary>Notes one after another, each <paramref name="step"/> seconds, the last held for <paramref name="tail"/>.</summary>
    public static SoundClip Arpeggio(string name, float[] notes, float step, float tail, Waveform wave, float gain)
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

    /// <summary>Adds a steady tone to the samples from <paramref name="start"/>.</summary>
    public static void Tone(float[] s, int start, int length, float hz, Waveform wave, float gain) =>
        Sweep(s, start, length, hz, hz, wave, gain);

    /// <summary>Adds a tone gliding from one pitch to another; phase is accumulated so a sweep stays smooth.</summary>
    public static void Sweep(float[] s, int start, int length, float fromHz, float toHz, Waveform wave, float gain)
    {
        double phase = 0;
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = length <= 1 ? 0f : i / (float)(length - 1);
            phase += (fromHz + (toHz - fromHz) * t) / SampleRate;
            float osc = MathF.Sin((float)(2 * Math.PI * (phase % 1.0)));
            if (wave == Waveform.Square) osc = osc >= 0 ? 1f : -1f;
            s[start + i] += gain * Envelope(i, length, Samples(0.005f)) * osc;
        }
    }

    /// <summary>A quick linear attack, then an exponential-looking decay to silence at the end (no click).</summary>
    public static float Envelope(int i, int length, int attack)
    {
        if (i < attack) return i / (float)attack;
        float rest = (i - attack) / (float)Math.Max(1, length - attack);
        float decay = 1f - rest;
        return decay * decay;
    }
}
