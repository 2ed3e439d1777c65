using Clearway.Engine.Scenes;

namespace Clearway.Engine.Audio;

/// <summary>
/// A player of one clip. Whether it is playing is judged from the clip's length in game time, so it works the
/// same without a sound device. The volume heard is <see cref="volume"/> x the world's listener volume; changes of
/// either reach a sound already playing at the end of the frame. Deactivating the object stops the sound.
/// </summary>
public sealed class AudioSource : Component, IAdvancedAfterLateFrame
{
    private float volumeValue = 1f;
    private bool playing;
    private float position;
    private long startFrame = -1;
    private float sentVolume;

    /// <summary>The sound played.</summary>
    public AudioClip? clip;

    /// <summary>Start over at the end instead of stopping.</summary>
    public bool loop;

    /// <summary>Start playing whenever the object goes live.</summary>
    public bool playOnAwake;

    /// <summary>Volume of this source, clamped to 0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume heard: <see cref="volume"/> x the world's listener volume.</summary>
    public float effectiveVolume => volumeValue * Math.Clamp(world.audioListenerVolume, 0f, 1f);

    /// <summary>Whether the clip is sounding: started and not yet at its end (a looping clip until stopped).</summary>
    public bool isPlaying => playing && clip is not null && (loop || position < clip.length);

    /// <summary>Seconds played of the clip (wrapping for a looping clip).</summary>
    public float playbackTime => clip is null || clip.length <= 0f ? 0f : loop ? position % clip.length : Math.Min(position, clip.length);

    /// <summary>Plays the clip from its beginning, cutting off a sound this source is playing.</summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        playing = true;
        position = 0f;

        // The frame that starts a sound does not count toward its length: it has only just begun.
        startFrame = world.time.frameCount;
        sentVolume = effectiveVolume;
        world.GetService<IAudioBackend>()?.Play(this);
    }

    /// <summary>Stops the sound.</summary>
    public void Stop()
    {
        if (!playing)
        {
            return;
        }

        playing = false;
        world.GetService<IAudioBackend>()?.Silence(this);
    }

    void IAdvancedAfterLateFrame.AdvanceAfterLateFrame(float deltaTime)
    {
        if (!playing)
        {
            return;
        }

        if (!isPlaying)
        {
            playing = false;
            return;
        }

        if (world.time.frameCount != startFrame)
        {
            position += deltaTime;
            if (loop && clip is { length: > 0f } c && position >= c.length)
            {
                position %= c.length;
            }
        }

        var heard = effectiveVolume;
        if (heard != sentVolume)
        {
            sentVolume = heard;
            world.GetService<IAudioBackend>()?.SetVolume(this, heard);
        }

        if (!isPlaying)
        {
            playing = false;
        }
    }

    internal override void EngineActivated()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    internal override void EngineDeactivated() => Stop();

    internal override void EngineDestroyed() => Stop();
}
