namespace Clearway.Engine.Audio;

/// <summary>An audio backend that writes down every call instead of making sound; tests read it.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>One call, with the clip name and the volume heard at that moment.</summary>
    public readonly record struct AudioCall(string kind, AudioSource source, string clip, float volume);

    /// <summary>Every call in order.</summary>
    public List<AudioCall> calls { get; } = [];

    /// <inheritdoc />
    public void Play(AudioSource source) => calls.Add(new AudioCall("play", source, source.clip?.name ?? string.Empty, source.effectiveVolume));

    /// <inheritdoc />
    public void Silence(AudioSource source) => calls.Add(new AudioCall("stop", source, source.clip?.name ?? string.Empty, source.effectiveVolume));

    /// <inheritdoc />
    public void SetVolume(AudioSource source, float effectiveVolume) =>
        calls.Add(new AudioCall("volume", source, source.clip?.name ?? string.Empty, effectiveVolume));
}
