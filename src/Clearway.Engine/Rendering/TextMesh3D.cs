using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Engine.Rendering;

/// <summary>
/// A line of text in the 3D world (floating "+1" texts, numbered bonus lines). Without
/// <see cref="faceCamera"/> it lies in its transform's local xy plane, read from -z (as a quad is);
/// with it, it turns to face the camera and keeps only the transform's position and scale.
/// </summary>
public sealed class TextMesh3D : Component
{
    /// <summary>The text shown; "\n" starts a new line.</summary>
    public string text = string.Empty;

    /// <summary>Colour of the letters, alpha included.</summary>
    public Color color = Color.white;

    /// <summary>Height of a capital letter in world units, before the transform's scale.</summary>
    public float characterSize = 1f;

    /// <summary>Which point of the text block sits at the transform's origin.</summary>
    public TextAnchor anchor = TextAnchor.MiddleCenter;

    /// <summary>Turn toward the camera every frame instead of following the transform's rotation.</summary>
    public bool faceCamera;

    /// <summary>Heavy letters.</summary>
    public bool bold = true;

    /// <summary>
    /// The world rotation to draw the text with: the camera's own rotation when facing it (the text then lies
    /// parallel to the view and reads upright), otherwise the transform's.
    /// </summary>
    public Quat GetDrawRotation(Camera? camera) => faceCamera && camera is not null ? camera.transform.rotation : transform.rotation;
}
