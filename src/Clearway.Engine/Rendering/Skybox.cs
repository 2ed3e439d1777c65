using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Engine.Rendering;

/// <summary>
/// The sky behind the scene: a vertical gradient from the material's "_SkyColor1" at the top to its
/// "_SkyColor2" at the bottom. The material is shared with the game, which recolours it per theme.
/// </summary>
public sealed class Skybox : Component
{
    /// <summary>Colour property at the top of the sky.</summary>
    public const string TopColorProperty = "_SkyColor1";

    /// <summary>Colour property at the bottom of the sky.</summary>
    public const string BottomColorProperty = "_SkyColor2";

    /// <summary>The sky material; null draws the camera's background colour.</summary>
    public Material? material;

    /// <summary>Colour at the top of the view (the camera's background colour when there is no material).</summary>
    public Color topColor => material?.GetColor(TopColorProperty) ?? Camera.MainOf(world)?.backgroundColor ?? Color.black;

    /// <summary>Colour at the bottom of the view.</summary>
    public Color bottomColor => material?.GetColor(BottomColorProperty) ?? Camera.MainOf(world)?.backgroundColor ?? Color.black;

    /// <summary>The sky the window draws: the first live one, or null.</summary>
    public static Skybox? MainOf(GameWorld world)
    {
        // Indexed, not foreach: the window asks every frame, and the list interface's enumerator would allocate.
        var skies = world.ComponentsOfType(typeof(Skybox));
        for (var i = 0; i < skies.Count; i++)
        {
            if (skies[i].isActiveAndEnabled)
            {
                return (Skybox)skies[i];
            }
        }

        return null;
    }

    /// <summary>A sky material with its two colours set.</summary>
    public static Material MakeMaterial(Color top, Color bottom, string name = "Sky")
    {
        var m = new Material(name) { unlit = true };
        m.SetColor(TopColorProperty, top);
        m.SetColor(BottomColorProperty, bottom);
        return m;
    }
}
