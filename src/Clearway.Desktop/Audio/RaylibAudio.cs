using Clearway.Engine.Audio;
using Clearway.Engine.Logging;
using Clearway.Engine.Scenes;
using Raylib_cs;

namespace Clearway.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib. Each clip becomes one sound made from its PCM samples plus
/// a few aliases sharing that buffer, so a burst of the same effect overlaps instead of cutting itself off.
/// The world's listener volume is the master volume; a source's own volume is its sound's volume.
/// Without a sound device every call is a no-op: the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Sounds per clip that can play at once.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Playing> playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> active = [];
    private float masterVolume = -1f;
    private int preparedScene = -1;

    private RaylibAudio(bool ready) => IsReady = ready;

    /// <summary>Whether a sound device is open.</summary>
    public bool IsReady { get; }

    /// <summary>Opens the sound device; without one, says so in one line and returns a silent backend.</summary>
    public static RaylibAudio Open(Log log)
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device could be opened; the game runs silent");
            return new RaylibAudio(false);
        }

        return new RaylibAudio(true);
    }

    /// <inheritdoc />
    public void Play(AudioSource source)
    {
        if (!IsReady || source.clip is not { sampleCount: > 0 } clip)
        {
            return;
        }

        var voices = VoicesFor(clip);
        var now = source.world.time.timeAsDouble;
        var known = playing.TryGetValue(source, out var current);
        int voice;
        if (known && ReferenceEquals(current.Voices, voices))
        {
            // The same source starts over on the voice it already had.
            voice = current.Voice;
        }
        else
        {
            if (known)
            {
                StopVoice(current);
            }

            voice = voices.Quietest();
        }

        var sound = voices.Sounds[voice];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, source.volume);
        Raylib.PlaySound(sound);
        voices.BusyUntil[voice] = now + clip.length;
        if (!known)
        {
            active.Add(source);
        }

        playing[source] = new Playing(voices, voice, source.playbackTime);
    }

    /// <inheritdoc />
    public void Silence(AudioSource source)
    {
        if (playing.Remove(source, out var p))
        {
            StopVoice(p);
            active.Remove(source);
        }
    }

    /// <inheritdoc />
    public void SetVolume(AudioSource source, float effectiveVolume)
    {
        // The listener's share is the master volume, set once per frame in Update.
        if (playing.TryGetValue(source, out var p))
        {
            Raylib.SetSoundVolume(p.Voices.Sounds[p.Voice], source.volume);
        }
    }

    /// <summary>
    /// Once per frame: follows the listener volume, restarts looping clips when their time wraps (judged from the
    /// engine's clock, since a sink without a clock reports sounds as over at once) and forgets finished ones.
    /// </summary>
    public void Update(GameWorld world)
    {
        if (!IsReady)
        {
            return;
        }

        if (world.activeSceneIndex != preparedScene)
        {
            // Make every clip of a new scene into sounds now, so the first shot of each costs no frame later.
            preparedScene = world.activeSceneIndex;
            var sources = world.ComponentsOfType(typeof(AudioSource));
            for (var i = 0; i < sources.Count; i++)
            {
                if (((AudioSource)sources[i]).clip is { sampleCount: > 0 } clip)
                {
                    VoicesFor(clip);
                }
            }
        }

        var master = Math.Clamp(world.audioListenerVolume, 0f, 1f);
        if (master != masterVolume)
        {
            masterVolume = master;
            Raylib.SetMasterVolume(master);
        }

        for (var i = active.Count - 1; i >= 0; i--)
        {
            var source = active[i];
            var p = playing[source];
            if (!source.isPlaying)
            {
                playing.Remove(source);
                active.RemoveAt(i);
                continue;
            }

            var t = source.playbackTime;
            if (source.loop && t < p.LastTime)
            {
                var sound = p.Voices.Sounds[p.Voice];
                Raylib.StopSound(sound);
                Raylib.PlaySound(sound);
            }

            playing[source] = p with { LastTime = t };
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var v in clips.Values)
        {
            for (var i = 1; i < v.Sounds.Length; i++)
            {
                Raylib.UnloadSoundAlias(v.Sounds[i]);
            }

            Raylib.UnloadSound(v.Sounds[0]);
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void StopVoice(Playing p) => Raylib.StopSound(p.Voices.Sounds[p.Voice]);

    private ClipVoices VoicesFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var v))
        {
            return v;
        }

        Sound main;
        fixed (short* samples = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            main = Raylib.LoadSoundFromWave(wave);
        }

        var sounds = new Sound[VoicesPerClip];
        sounds[0] = main;
        for (var i = 1; i < sounds.Length; i++)
        {
            sounds[i] = Raylib.LoadSoundAlias(main);
        }

        v = new ClipVoices(sounds);
        clips[clip] = v;
        return v;
    }

    private readonly record struct Playing(ClipVoices Voices, int Voice, float LastTime);

    private sealed class ClipVoices(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;

        public double[] BusyUntil { get; } = new double[sounds.Length];

        // The voice free soonest, judged from game time rather than from the device.
        public int Quietest()
        {
            var best = 0;
            for (var i = 1; i < BusyUntil.Length; i++)
            {
                if (BusyUntil[i] < BusyUntil[best])
                {
                    best = i;
                }
            }

            return best;
        }
    }
}
