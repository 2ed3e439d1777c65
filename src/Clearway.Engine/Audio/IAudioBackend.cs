namespace Clearway.Engine.Audio;

/// <summary>
/// What plays sound: the window registers one with <c>world.SetService&lt;IAudioBackend&gt;(...)</c>; without one
/// the game is silent and sources still keep time. Calls come on the game thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>
    /// Starts the source's <see cref="AudioSource.clip"/> from its beginning at <see cref="AudioSource.effectiveVolume"/>,
    /// looping if <see cref="AudioSource.loop"/>; a sound this source was already playing is restarted.
    /// A non-looping sound ends by itself; no stop call follows its natural end.
    /// </summary>
    void Play(AudioSource source);

    /// <summary>Silences the source at once.</summary>
    void Silence(AudioSource source);

    /// <summary>Changes the volume of a sound the source is playing (source volume x listener volume, 0..1).</summary>
    void SetVolume(AudioSource source, float effectiveVolume);
}
