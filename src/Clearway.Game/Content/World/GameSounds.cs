using Clearway.Engine.Audio;
using Clearway.Game.Services;

namespace Clearway.Game.Content.World;

/// <summary>
/// The nine sounds of the game as audio clips, synthesised once per run and shared by every load of the
/// scene, and the sound list of the sound player: each name several times, so bursts of one sound overlap.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<IReadOnlyList<AudioClip>> Clips = new(() =>
    {
        var clips = new List<AudioClip>(SoundSynth.All.Count);
        foreach (var (name, make) in SoundSynth.All)
        {
            clips.Add(new AudioClip(name, make()));
        }

        return clips;
    });

    /// <summary>The clips, one per sound name, in the synthesiser's order.</summary>
    public static IReadOnlyList<AudioClip> clips => Clips.Value;

    /// <summary>How many copies of a sound may sound at once: throws and knocks come in quick bursts.</summary>
    public static int CopiesOf(string name) => name switch
    {
        "ball_throw" or "ball_impact" => 6,
        "glass" or "bubble" => 5,
        "explode" => 4,
        _ => 2,
    };

    /// <summary>A fresh sound list for one sound player.</summary>
    public static AudioManager2.Sound[] Entries()
    {
        var entries = new List<AudioManager2.Sound>();
        foreach (var clip in clips)
        {
            for (var i = 0; i < CopiesOf(clip.name); i++)
            {
                entries.Add(new AudioManager2.Sound { nameOfSound = clip.name, volume = 1f, audioClip = clip });
            }
        }

        return [.. entries];
    }
}
