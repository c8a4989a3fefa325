using Seesaw.Engine.Audio;

namespace Scenes;

/// <summary>
/// The game's sound effects, made by code. Each clip is made once, on first use, and shared by
/// every scene after: a clip is fixed data, and the sound device keeps one copy of each clip it
/// was given, so a clip made again for every level would be kept again for every level.
/// </summary>
public static class GameSounds
{
    public static readonly string[] Names = ["jump", "candy", "milestone", "win", "lose", "click", "pop", "knock"];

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
        "knock" => Knock(),
        _ => null,
    };

    private static readonly Lazy<SoundClip> JumpClip = new(MakeJump);
    private static readonly Lazy<SoundClip> CandyPickupClip = new(MakeCandyPickup);
    private static readonly Lazy<SoundClip> MilestoneClip = new(MakeMilestone);
    private static readonly Lazy<SoundClip> WinClip = new(MakeWin);
    private static readonly Lazy<SoundClip> LoseClip = new(MakeLose);
    private static readonly Lazy<SoundClip> ClickClip = new(MakeClick);
    private static readonly Lazy<SoundClip> FireworkPopClip = new(MakeFireworkPop);
    private static readonly Lazy<SoundClip> KnockClip = new(MakeKnock);

    public static SoundClip Jump() => JumpClip.Value;
    public static SoundClip CandyPickup() => CandyPickupClip.Value;
    public static SoundClip Milestone() => MilestoneClip.Value;
    public static SoundClip Win() => WinClip.Value;
    public static SoundClip Lose() => LoseClip.Value;
    public static SoundClip Click() => ClickClip.Value;
    public static SoundClip FireworkPop() => FireworkPopClip.Value;
    public static SoundClip Knock() => KnockClip.Value;

    /// <summary>A springy rising square sweep: a box thrown off the board.</summary>
    private static SoundClip MakeJump()
    {
        var s = new float[SoundSynth.Samples(0.18f)];
        SoundSynth.Sweep(s, 0, s.Length, 220f, 660f, Waveform.Square, 0.35f);
        return new SoundClip("jump", s, SoundSynth.SampleRate);
    }

    /// <summary>Two bright blips a fifth apart.</summary>
    private static SoundClip MakeCandyPickup()
    {
        var s = new float[SoundSynth.Samples(0.16f)];
        SoundSynth.Tone(s, 0, SoundSynth.Samples(0.07f), 1318.5f, Waveform.Sine, 0.5f);
        SoundSynth.Tone(s, SoundSynth.Samples(0.07f), SoundSynth.Samples(0.09f), 1975.5f, Waveform.Sine, 0.5f);
        return new SoundClip("candy", s, SoundSynth.SampleRate);
    }

    /// <summary>A rising three-note chime.</summary>
    private static SoundClip MakeMilestone() => SoundSynth.Arpeggio("milestone", [523.25f, 659.25f, 783.99f], 0.1f, 0.12f, Waveform.Sine, 0.5f);

    /// <summary>A little fanfare ending on the octave.</summary>
    private static SoundClip MakeWin() => SoundSynth.Arpeggio("win", [523.25f, 659.25f, 783.99f, 1046.5f], 0.11f, 0.25f, Waveform.Square, 0.25f);

    /// <summary>A falling, sagging square tone.</summary>
    private static SoundClip MakeLose()
    {
        var s = new float[SoundSynth.Samples(0.5f)];
        SoundSynth.Sweep(s, 0, s.Length, 440f, 150f, Waveform.Square, 0.3f);
        return new SoundClip("lose", s, SoundSynth.SampleRate);
    }

    /// <summary>A short soft tick for buttons.</summary>
    private static SoundClip MakeClick()
    {
        var s = new float[SoundSynth.Samples(0.04f)];
        SoundSynth.Tone(s, 0, s.Length, 1000f, Waveform.Sine, 0.4f);
        return new SoundClip("click", s, SoundSynth.SampleRate);
    }

    /// <summary>A burst of noise with a low thump under it.</summary>
    private static SoundClip MakeFireworkPop()
    {
        var s = new float[SoundSynth.Samples(0.3f)];
        uint noise = 0x9E3779B9u; // fixed seed: the same pop every time
        for (int i = 0; i < s.Length; i++)
        {
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float white = (noise / (float)uint.MaxValue) * 2f - 1f;
            float t = i / (float)SoundSynth.SampleRate;
            float env = SoundSynth.Envelope(i, s.Length, attack: SoundSynth.Samples(0.003f));
            s[i] = env * (0.45f * white * MathF.Exp(-t * 12f) + 0.35f * MathF.Sin(2f * MathF.PI * 90f * t));
        }
        return new SoundClip("pop", s, SoundSynth.SampleRate);
    }

    /// <summary>A short wooden knock: a low tone that dies away fast.</summary>
    private static SoundClip MakeKnock()
    {
        int n = SoundSynth.SampleRate * 9 / 100;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            s[i] = 0.55f * MathF.Exp(-t * 45f) * (MathF.Sin(2f * MathF.PI * 320f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 810f * t));
        }
        return new SoundClip("knock", s, SoundSynth.SampleRate);
    }
}
