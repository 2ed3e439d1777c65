namespace Clearway.Engine.Animation;

/// <summary>
/// An animation written as code: a length, whether it loops, and a function of normalised time (0 at the start,
/// 1 at the end) that poses whatever it animates (transforms, colours, UI alpha or scale).
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Creates a clip.</summary>
    public AnimationClip(string name, float length, bool loop, Action<float> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (!(length >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"clip \"{name}\" needs a length of zero or more, not {length}");
        }

        this.name = name;
        this.length = length;
        this.loop = loop;
        this.sample = sample;
    }

    /// <summary>Name shown in logs and tools.</summary>
    public string name { get; }

    /// <summary>Length in seconds at playback speed 1; a zero-length clip is a still pose.</summary>
    public float length { get; }

    /// <summary>Whether it starts over when it ends.</summary>
    public bool loop { get; }

    /// <summary>Poses the animated objects at a normalised time in 0..1.</summary>
    public Action<float> sample { get; }

    /// <summary>A clip that holds still and changes nothing (idle states).</summary>
    public static AnimationClip Still(string name = "still") => new(name, 0f, false, static _ => { });

    /// <inheritdoc />
    public override string ToString() => name;
}
