using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Runner;

/// <summary>Sets the main camera's vertical field of view from a horizontal angle and the screen's aspect ratio.</summary>
public sealed class FitCamera : Component
{
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;

    /// <summary>The angle, in degrees, from which the vertical field of view is computed.</summary>
    public float horizontalFOV;

    /// <summary>Fit the camera when the component is created.</summary>
    public bool activateOnAwake;

    /// <inheritdoc />
    protected internal override void onCreate()
    {
        if (activateOnAwake)
        {
            fitCamera();
        }
    }

    /// <summary>Sets the main camera's vertical field of view; the angle handed over is scaled by the aspect ratio.</summary>
    public void fitCamera()
    {
        if (Camera.MainOf(world) is not { } camera)
        {
            return;
        }

        var aspect = camera.aspect;
        camera.fieldOfView = calcVertivalFOV(horizontalFOV * aspect, aspect);
    }

    /// <summary>The vertical field of view, in degrees, that spans a horizontal angle at an aspect ratio.</summary>
    public static float calcVertivalFOV(float hFOVInDeg, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(hFOVInDeg * DegToRad * 0.5f) / aspectRatio) * RadToDeg;
}
