/*
 * Checks how AudioManager2 turns a requested name and volume into playback, mostly against a
 * backend that records its calls. Build sets up a headless world, registers the recording backend,
 * fills the manager's entries and runs one frame, after which each entry has its own AudioSource.
 * The tests then call PlaySound and compare the state of those sources with the recorded "play"
 * calls. Time moves only when a test steps the harness, so requests made back to back fall in the
 * same frame.
 */
using Clearway.Engine.Audio;
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Game.Services;

namespace Clearway.Tests.Services;

public sealed class AudioManager2Tests
{
    // 0.05 s frames add up exactly in binary-friendly steps of the 0.2 s clips below.
    private const float FrameTime = 0.05f;

    [Fact]
    public void Start_gives_every_entry_its_own_silent_non_looping_player_on_the_managers_object()
    {
        // Two entries share the name "glass", so three distinct sources show that players belong
        // to entries and not to names.
        var (h, manager, _) = Build(("glass", 0.2f), ("glass", 0.2f), ("cheers", 0.4f));
        using var owner = h;

        var sources = new List<AudioSource>();
        manager.gameObject.GetComponents(sources);

        Assert.Equal(3, sources.Count);
        Assert.Equal(3, manager.sounds.Select(s => s.audioSource).Distinct().Count());
        foreach (var sound in manager.sounds)
        {
            Assert.Contains(sound.audioSource, sources);
            Assert.Same(sound.audioClip, sound.audioSource.clip);
            Assert.False(sound.audioSource.loop);
            Assert.False(sound.audioSource.playOnAwake);
            Assert.False(sound.audioSource.isPlaying);
        }

        // Further frames would expose a player that starts by itself some time after it was
        // created.
        h.Step(3);
        Assert.All(manager.sounds, s => Assert.False(s.audioSource.isPlaying));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 2, 2)]
    public void Entries_of_one_name_overlap_up_to_their_count_and_extra_requests_are_dropped(int entries, int requests, int expectedPlaying)
    {
        // With 2 entries and 3 requests the volumes asked for are 0.1, 0.2 and 0.3. The third
        // request finds both copies playing and is dropped, leaving two "play" calls and volumes
        // 0.1 and 0.2. No frame passes in between, so no copy can finish and free its entry.
        var (h, manager, backend) = Build(Enumerable.Repeat(("glass", 0.2f), entries).ToArray());
        using var owner = h;

        for (var i = 0; i < requests; i++)
        {
            manager.PlaySound("glass", 0.1f * (i + 1));
        }

        Assert.Equal(expectedPlaying, manager.sounds.Count(s => s.audioSource.isPlaying));
        Assert.Equal(expectedPlaying, backend.calls.Count(c => c.kind == "play"));

        // A dropped request neither restarts nor re-levels a copy already playing.
        for (var i = 0; i < expectedPlaying; i++)
        {
            Assert.Equal(0.1f * (i + 1), manager.sounds[i].audioSource.volume, 5);
        }
    }

    [Fact]
    public void Requests_take_the_first_silent_entry_of_that_name_in_array_order()
    {
        // The "glass" entry sits between the two "cheers" entries, so the second request has to
        // skip it by name instead of taking the next index.
        var (h, manager, _) = Build(("cheers", 0.4f), ("glass", 0.2f), ("cheers", 0.4f));
        using var owner = h;

        manager.PlaySound("cheers", 0.2f);
        Assert.True(manager.sounds[0].audioSource.isPlaying);
        Assert.False(manager.sounds[2].audioSource.isPlaying);

        manager.PlaySound("cheers", 0.2f);
        Assert.True(manager.sounds[2].audioSource.isPlaying);
        Assert.False(manager.sounds[1].audioSource.isPlaying);
    }

    [Fact]
    public void Two_different_names_asked_back_to_back_start_in_the_same_frame()
    {
        var (h, manager, backend) = Build(("game_win", 0.4f), ("cheers", 0.4f));
        using var owner = h;

        manager.PlaySound("game_win", 0.2f);
        manager.PlaySound("cheers", 0.2f);

        Assert.Equal(["game_win", "cheers"], backend.calls.Where(c => c.kind == "play").Select(c => c.clip));
        Assert.All(manager.sounds, s => Assert.True(s.audioSource.isPlaying));
    }

    [Fact]
    public void An_entry_that_finished_plays_again_from_the_start_at_the_new_volume()
    {
        var (h, manager, backend) = Build(("glass", 0.2f));
        using var owner = h;
        manager.PlaySound("glass", 0.2f);
        // Two frames of 0.05 s leave the 0.2 s clip half played, so the request at volume 0.9
        // meets a busy entry.
        h.Step(2);

        manager.PlaySound("glass", 0.9f);
        Assert.Single(backend.calls, c => c.kind == "play");

        Assert.True(h.StepUntil(() => !manager.sounds[0].audioSource.isPlaying, 1f));
        manager.PlaySound("glass", 0.7f);

        var source = manager.sounds[0].audioSource;
        Assert.True(source.isPlaying);
        // Read before any further step, so 0 means the clip was rewound and did not resume at its
        // end.
        Assert.Equal(0f, source.playbackTime);
        Assert.Equal(0.7f, source.volume);
        Assert.Equal(2, backend.calls.Count(c => c.kind == "play"));
    }

    [Theory]
    [InlineData("Glass")]
    [InlineData("glass ")]
    [InlineData("")]
    [InlineData("explode")]
    public void A_name_no_entry_carries_exactly_is_ignored(string name)
    {
        var (h, manager, backend) = Build(("glass", 0.2f));
        using var owner = h;

        manager.PlaySound(name, 0.5f);
        // The extra frame lets an error raised later than the call itself show up too.
        h.Step();

        Assert.Empty(backend.calls);
        Assert.Empty(h.errors);
    }

    [Fact]
    public void An_empty_sound_list_makes_every_request_a_no_op()
    {
        var (h, manager, backend) = Build();
        using var owner = h;

        manager.PlaySound("glass", 0.2f);
        h.Step();

        Assert.Empty(backend.calls);
        Assert.Empty(h.errors);
    }

    [Fact]
    public void A_request_before_the_manager_has_begun_is_dropped_instead_of_failing()
    {
        // Built by hand because Build already runs the frame in which the manager begins. The
        // first request comes before that frame, the second after it.
        using var h = new HeadlessHarness(frameTime: FrameTime);
        var manager = new GameObject("audio", h.world).AddComponent<AudioManager2>();
        manager.sounds = [Entry("glass", 0.2f)];

        manager.PlaySound("glass", 0.2f);
        h.Step();
        manager.PlaySound("glass", 0.2f);

        Assert.True(manager.sounds[0].audioSource.isPlaying);
    }

    /// <summary>
    /// Entries and backend are in place before the step, because the manager creates the players
    /// from its entries when it begins. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static (HeadlessHarness H, AudioManager2 Manager, RecordingAudioBackend Backend) Build(params (string Name, float Seconds)[] entries)
    {
        var h = new HeadlessHarness(frameTime: FrameTime);
        var backend = new RecordingAudioBackend();
        h.world.SetService<IAudioBackend>(backend);
        var manager = new GameObject("audio", h.world).AddComponent<AudioManager2>();
        manager.sounds = entries.Select(e => Entry(e.Name, e.Seconds)).ToArray();
        h.Step();
        return (h, manager, backend);
    }

    /// <summary>
    /// The sample count is seconds times the default rate, truncated, so a 0.2 s clip spans four
    /// frames of 0.05 s. The entry's own volume is 1, which keeps it apart from the levels the
    /// tests request.
    /// </summary>
    private static AudioManager2.Sound Entry(string name, float seconds) => new()
    {
        nameOfSound = name,
        volume = 1f,
        audioClip = new AudioClip(name, new short[(int)(seconds * AudioClip.DefaultSampleRate)]),
    };
}
