namespace Clearway.Game.Content.World;

/// <summary>
/// The game's sounds, synthesised at start-up so the repository carries no audio files.
/// Each is 16-bit mono PCM at 44.1 kHz, short and soft-edged so overlapping copies stay pleasant.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>The names the game asks for, each with its synthesiser.</summary>
    public static IReadOnlyList<(string Name, Func<short[]> Make)> All { get; } =
    [
        ("ball_throw", BallThrow),
        ("ball_impact", BallImpact),
        ("bubble", Bubble),
        ("explode", Explode),
        ("glass", Glass),
        ("game_finish", GameFinish),
        ("man_hurt", ManHurt),
        ("game_win", GameWin),
        ("cheers", Cheers),
    ];

    /// <summary>A soft whoosh: band-limited noise swelling and fading.</summary>
    public static short[] BallThrow()
    {
        var noise = new Noise(11);
        var low = 0f;
        return Render(0.2f, (t, d) =>
        {
            low += 0.18f * (noise.Next() - low);
            var env = MathF.Sin(MathF.PI * t / d);
            return low * env * env * 2.2f;
        });
    }

    /// <summary>A dull knock: a falling low tone with a short click.</summary>
    public static short[] BallImpact()
    {
        var noise = new Noise(23);
        var phase = 0f;
        return Render(0.16f, (t, _) =>
        {
            phase += Tau * (170f - (500f * t)) / SampleRate;
            var body = MathF.Sin(phase) * MathF.Exp(-t * 28f);
            var click = noise.Next() * MathF.Exp(-t * 220f) * 0.5f;
            return (body * 0.9f) + click;
        });
    }

    /// <summary>A round pop rising in pitch.</summary>
    public static short[] Bubble()
    {
        var phase = 0f;
        return Render(0.13f, (t, d) =>
        {
            phase += Tau * (320f + (2600f * t)) / SampleRate;
            return MathF.Sin(phase) * Attack(t, 0.004f) * MathF.Exp(-t * 22f) * 0.8f;
        });
    }

    /// <summary>A deep burst: noise through a closing low-pass, with a sub thump.</summary>
    public static short[] Explode()
    {
        var noise = new Noise(37);
        var low = 0f;
        var phase = 0f;
        return Render(0.7f, (t, _) =>
        {
            var cutoff = 0.35f * MathF.Exp(-t * 5f) + 0.02f;
            low += cutoff * (noise.Next() - low);
            phase += Tau * (70f - (40f * t)) / SampleRate;
            return ((low * 2.4f) + (MathF.Sin(phase) * 0.6f)) * Attack(t, 0.003f) * MathF.Exp(-t * 5.5f);
        });
    }

    /// <summary>A bright shatter: inharmonic high partials ringing out over a crackle.</summary>
    public static short[] Glass()
    {
        var noise = new Noise(41);
        float[] partials = [2093f, 3136f, 4186f, 5274f, 6645f];
        return Render(0.45f, (t, _) =>
        {
            var ring = 0f;
            for (var i = 0; i < partials.Length; i++)
            {
                ring += MathF.Sin(Tau * partials[i] * t) * MathF.Exp(-t * (9f + (i * 4f))) / (i + 1);
            }

            var crackle = noise.Next() * MathF.Exp(-t * 30f) * 0.4f;
            return ((ring * 0.55f) + crackle) * Attack(t, 0.002f);
        });
    }

    /// <summary>A quick rising arpeggio for crossing the finish line.</summary>
    public static short[] GameFinish() => Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.085f, 0.6f);

    /// <summary>A short "oof": a falling buzzy tone with a vowel-like filter.</summary>
    public static short[] ManHurt()
    {
        var phase = 0f;
        var low = 0f;
        return Render(0.32f, (t, d) =>
        {
            var f = 300f - (170f * t / d);
            phase += f / SampleRate;
            var saw = (2f * (phase - MathF.Floor(phase))) - 1f;
            low += 0.12f * (saw - low);
            return low * 1.8f * Attack(t, 0.01f) * MathF.Exp(-t * 6f);
        });
    }

    /// <summary>A bright fanfare: arpeggio into a held major chord.</summary>
    public static short[] GameWin()
    {
        var notes = Arpeggio([392f, 523.25f, 659.25f, 783.99f], 0.11f, 0.45f);
        var chord = Render(0.7f, (t, d) =>
        {
            var s = MathF.Sin(Tau * 523.25f * t) + MathF.Sin(Tau * 659.25f * t) + MathF.Sin(Tau * 783.99f * t) + (0.5f * MathF.Sin(Tau * 1046.5f * t));
            return s * 0.22f * Attack(t, 0.02f) * (1f - (t / d));
        });
        return Concat(notes, chord);
    }

    /// <summary>A small crowd: bands of noise with a slow, uneven swell like clapping and cheering.</summary>
    public static short[] Cheers()
    {
        var noise = new Noise(53);
        var claps = new Noise(59);
        var band = 0f;
        var prev = 0f;
        var clap = 0f;
        return Render(1.3f, (t, d) =>
        {
            var n = noise.Next();
            band += 0.25f * (n - band);
            var hiss = band - prev;
            prev = band;
            if (claps.Next() > 0.9985f)
            {
                clap = 1f;
            }

            clap *= 0.992f;
            var swell = MathF.Sin(MathF.PI * t / d) * (0.8f + (0.2f * MathF.Sin(Tau * 3.1f * t)));
            return ((hiss * 2.6f) + (claps.Next() * clap * 0.5f)) * swell;
        });
    }

    private const float Tau = MathF.PI * 2f;

    private static short[] Arpeggio(float[] notes, float step, float tail)
    {
        var length = (step * notes.Length) + tail;
        return Render(length, (t, _) =>
        {
            var s = 0f;
            for (var i = 0; i < notes.Length; i++)
            {
                var start = i * step;
                if (t < start)
                {
                    break;
                }

                var local = t - start;
                var tone = MathF.Sin(Tau * notes[i] * local) + (0.3f * MathF.Sin(Tau * notes[i] * 2f * local));
                s += tone * Attack(local, 0.005f) * MathF.Exp(-local * 7f);
            }

            return s * 0.35f;
        });
    }

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static short[] Render(float seconds, Func<float, float, float> wave)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        var fade = Math.Min(count, SampleRate / 200);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var v = wave(t, seconds);

            // A few milliseconds of fade at the end so no clip stops with a click.
            if (i >= count - fade)
            {
                v *= (count - i) / (float)fade;
            }

            samples[i] = (short)(Math.Clamp(v, -1f, 1f) * 32000f);
        }

        return samples;
    }

    private static short[] Concat(short[] a, short[] b)
    {
        var all = new short[a.Length + b.Length];
        a.CopyTo(all, 0);
        b.CopyTo(all, a.Length);
        return all;
    }

    /// <summary>Repeatable white noise in -1..1, so every start sounds the same.</summary>
    private sealed class Noise(uint seed)
    {
        private uint state = seed * 2654435761u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return ((state & 0xFFFFFF) / (float)0x7FFFFF) - 1f;
        }
    }
}
