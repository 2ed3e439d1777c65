namespace Clearway.Engine.Audio;

/// <summary>A sound held in memory: 16-bit mono PCM samples and their rate.</summary>
public sealed class AudioClip
{
    /// <summary>The rate every synthesised sound uses.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Creates a clip over samples (kept, not copied).</summary>
    public AudioClip(string name, short[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip \"{name}\" needs a positive sample rate, not {sampleRate}");
        }

        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    /// <summary>Name shown in logs and tools.</summary>
    public string name { get; }

    /// <summary>The sound, one 16-bit sample per frame (mono).</summary>
    public short[] samples { get; }

    /// <summary>Samples per second.</summary>
    public int sampleRate { get; }

    /// <summary>Number of samples.</summary>
    public int sampleCount => samples.Length;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)samples.Length / sampleRate;

    /// <summary>A clip from synthesised samples.</summary>
    public static AudioClip FromSamples(string name, short[] samples, int sampleRate = DefaultSampleRate) => new(name, samples, sampleRate);

    /// <inheritdoc />
    public override string ToString() => name;
}
