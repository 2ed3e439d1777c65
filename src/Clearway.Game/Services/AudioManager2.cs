using Clearway.Engine.Audio;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Services;

/// <summary>
/// Plays short one-shot sounds asked for by name. Every entry gets its own player at start, so listing a
/// clip N times under one name lets N copies overlap; a request beyond that is dropped, never queued.
/// </summary>
public sealed class AudioManager2 : Component
{
    /// <summary>The playable entries; order matters, the first free entry of a name plays.</summary>
    public Sound[] sounds = [];

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        foreach (var sound in sounds)
        {
            var source = gameObject.AddComponent<AudioSource>();
            sound.audioSource = source;
            source.clip = sound.audioClip;
            source.playOnAwake = false;
            source.loop = false;
        }
    }

    /// <summary>Plays the first silent entry of that name at that volume; does nothing if there is none.</summary>
    public void PlaySound(string nameOfSound, float volume)
    {
        foreach (var sound in sounds)
        {
            // An entry without a player yet (asked before start) counts as busy.
            if (!string.Equals(sound.nameOfSound, nameOfSound, StringComparison.Ordinal)
                || sound.audioSource is not { isPlaying: false } source)
            {
                continue;
            }

            source.volume = volume;
            source.Play();
            return;
        }
    }

    /// <summary>One playable entry.</summary>
    public sealed class Sound
    {
        /// <summary>The name callers use; several entries may share it.</summary>
        public string nameOfSound = "";

        /// <summary>A per-entry volume; playback uses the caller's volume instead.</summary>
        public float volume;

        /// <summary>The sound itself.</summary>
        public AudioClip audioClip = null!;

        /// <summary>The entry's own player, created at start.</summary>
        public AudioSource audioSource = null!;
    }
}
