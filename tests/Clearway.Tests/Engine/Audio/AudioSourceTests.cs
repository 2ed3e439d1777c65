/*
 * Checks that a sound source keeps its own clock in game time and tells the audio backend about
 * starts, stops and volume changes. Each test makes a private world and gets its source from
 * MakeSource, whose clip is silent and matters only for its length. Tests that look at backend
 * traffic register a recording backend before the first Play, then compare the kinds of call in
 * order. Time moves only when a test runs frames.
 */
using Clearway.Engine.Audio;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Audio;

public sealed class AudioSourceTests
{
    private const float Frame = 0.05f;

    /// <summary>
    /// The clip lasts 0.5 s: nine frames reach 0.45 s and it still plays, while the tenth reaches
    /// the end. No backend is registered here, so the length alone must end it.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void A_source_plays_for_its_clips_length_in_game_time_even_without_a_sound_device(int frames, bool playing)
    {
        using var w = new GameWorld();
        var source = MakeSource(w, seconds: 0.5f);

        source.Play();
        Assert.True(source.isPlaying);
        w.Frames(frames, Frame);

        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void A_sound_started_inside_a_frame_counts_from_the_next_frame()
    {
        using var w = new GameWorld();
        var source = MakeSource(w, seconds: 0.1f);
        var starter = new GameObject("starter", w).AddComponent<StartOnFrame>();
        starter.source = source;

        // The source starts during this frame and must not be charged for it. The clip lasts two
        // frames, so it ends on the third; counting this frame would end it on the second.
        w.Frame(Frame);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.playbackTime);
        w.Frame(Frame);
        Assert.True(source.isPlaying);
        w.Frame(Frame);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_Stop_silences_at_once()
    {
        using var w = new GameWorld();
        var backend = new RecordingAudioBackend();
        w.SetService<IAudioBackend>(backend);
        var source = MakeSource(w, seconds: 0.5f);
        source.Play();
        w.Frames(8, Frame);

        // Played 0.4 s so far. Another 0.4 s without a restart would pass the 0.5 s end, so still
        // playing at 0.4 shows that the clock went back to zero.
        source.Play();
        w.Frames(8, Frame);
        Assert.True(source.isPlaying);
        Assert.Equal(0.4f, source.playbackTime, 4);

        source.Stop();
        Assert.False(source.isPlaying);
        // The restart reaches the backend as a second "play" with no "stop" between.
        Assert.Equal(["play", "play", "stop"], backend.calls.Select(c => c.kind));
    }

    [Fact]
    public void A_looping_source_plays_until_stopped()
    {
        using var w = new GameWorld();
        var source = MakeSource(w, seconds: 0.2f);
        source.loop = true;

        source.Play();
        // Three seconds are fifteen rounds of the 0.2 s clip, and the playback time must wrap to
        // stay within one round.
        w.RunFor(3f, Frame);

        Assert.True(source.isPlaying);
        Assert.InRange(source.playbackTime, 0f, 0.2f);
    }

    [Fact]
    public void The_heard_volume_is_source_times_listener_and_a_listener_change_reaches_playing_sources_only()
    {
        using var w = new GameWorld();
        var backend = new RecordingAudioBackend();
        w.SetService<IAudioBackend>(backend);
        var playing = MakeSource(w, seconds: 5f);
        var idle = MakeSource(w, seconds: 5f);
        playing.volume = 0.2f;
        w.audioListenerVolume = 0.5f;

        playing.Play();
        Assert.Equal(0.1f, backend.calls[^1].volume, 5);
        w.audioListenerVolume = 0f;
        // One frame runs before the check, which then expects a single "volume" call, from the
        // playing source. The idle one sends nothing, though its effective volume already reads 0.
        w.Frame(Frame);

        var change = Assert.Single(backend.calls, c => c.kind == "volume");
        Assert.Same(playing, change.source);
        Assert.Equal(0f, change.volume);
        Assert.Equal(0f, idle.effectiveVolume);
    }

    /// <summary>
    /// NaN fails ordinary range comparisons and could slip through a plain clamp, so it has its own
    /// row and must read back as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_within_zero_to_one(float set, float read)
    {
        using var world = new GameWorld();
        var source = MakeSource(world, seconds: 1f);

        source.volume = set;

        Assert.Equal(read, source.volume);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sound_and_play_on_awake_starts_it_again()
    {
        using var w = new GameWorld();
        var backend = new RecordingAudioBackend();
        w.SetService<IAudioBackend>(backend);
        var source = MakeSource(w, seconds: 5f);
        source.playOnAwake = true;
        // An explicit start, since the flag above was set after the component joined a live
        // object; the log shows a single "play" before the "stop".
        source.Play();

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.gameObject.SetActive(true);

        Assert.True(source.isPlaying);
        Assert.Equal(["play", "stop", "play"], backend.calls.Select(c => c.kind));
    }

    [Fact]
    public void A_clip_knows_its_length_from_its_samples()
    {
        var clip = AudioClip.FromSamples("bubble", new short[22050]);

        // 22050 samples at the default rate of 44100 per second give 0.5 s.
        Assert.Equal(0.5f, clip.length);
        Assert.Equal(44100, clip.sampleRate);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", [], 0));
    }

    private static AudioSource MakeSource(GameWorld w, float seconds)
    {
        var source = new GameObject("speaker", w).AddComponent<AudioSource>();
        // One sample per 1/44100 s, so 0.5 s needs 22050; a fraction of a sample is cut off.
        source.clip = AudioClip.FromSamples("tone", new short[(int)(seconds * 44100)]);
        return source;
    }

    private sealed class StartOnFrame : Component
    {
        public AudioSource? source;
        /// <summary>
        /// Lets Play run once; without it each frame would restart the sound and it would never
        /// reach its end.
        /// </summary>
        private bool started;

        protected internal override void onFrame()
        {
            if (!started)
            {
                started = true;
                source!.Play();
            }
        }
    }
}
