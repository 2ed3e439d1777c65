using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay;

/// <summary>A spike of a spike row: a trigger volume tagged "spike" that varies its length and colour at start.</summary>
public sealed class Spike : Component
{
    /// <summary>Largest change of the spike's local z scale at start (the name is historical: z is what changes).</summary>
    public float YSizeAmpl;

    /// <summary>One end of the spike's colour range.</summary>
    public Color spikeCol1;

    /// <summary>Other end of the colour range.</summary>
    public Color spikeCol2;

    /// <summary>The spike's renderer; a ball tints its burst with this renderer's colour.</summary>
    public MeshRenderer myMesh = null!;

    /// <summary>Varies the length, then gives the spike its own colour from the range.</summary>
    protected internal override void onBegin()
    {
        var s = transform.localScale;
        transform.localScale = new Vec3(s.X, s.Y, s.Z + random.Range(-YSizeAmpl, YSizeAmpl));
        myMesh.material.color = Color.Lerp(spikeCol1, spikeCol2, random.Range(0f, 1f));
    }
}
