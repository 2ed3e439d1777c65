using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its local +z. Screen points are pixels with y growing upward
/// from the bottom-left; viewport points run 0..1; the third coordinate is the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the camera <see cref="MainOf"/> picks first.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Nearest distance drawn.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Farthest distance drawn; floating texts sit up to 400 units ahead, so it reaches past that.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Colour behind everything where no sky is drawn.</summary>
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f, 1f);

    /// <summary>The camera the game sees through: the first live camera tagged "MainCamera", else the first live camera.</summary>
    public static Camera? MainOf(GameWorld world)
    {
        Camera? first = null;
        var cameras = world.ComponentsOfType(typeof(Camera));

        // Indexed, not foreach: the list interface's enumerator would allocate on every press.
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }

            if (c.gameObject.CompareTag(MainCameraTag))
            {
                return (Camera)c;
            }

            first ??= (Camera)c;
        }

        return first;
    }

    /// <summary>Width of the screen in pixels.</summary>
    public float pixelWidth => world.screenSize.X;

    /// <summary>Height of the screen in pixels.</summary>
    public float pixelHeight => world.screenSize.Y;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => pixelHeight <= 0 ? 1f : pixelWidth / pixelHeight;

    private float TanHalfFov => MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>The world point at a screen pixel and a depth in front of the camera.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var ndcX = ((screen.X / pixelWidth) * 2f) - 1f;
        var ndcY = ((screen.Y / pixelHeight) * 2f) - 1f;
        var depth = screen.Z;
        var local = new Vec3(ndcX * depth * TanHalfFov * aspect, ndcY * depth * TanHalfFov, depth);
        return transform.position + Vec3.Transform(local, transform.rotation);
    }

    /// <summary>The screen pixel of a world point, with its depth in front of the camera.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var local = Vec3.Transform(world - transform.position, Quat.Inverse(transform.rotation));
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new Vec3(float.NaN, float.NaN, local.Z);
        }

        var ndcX = local.X / (local.Z * TanHalfFov * aspect);
        var ndcY = local.Y / (local.Z * TanHalfFov);
        return new Vec3((ndcX + 1f) * 0.5f * pixelWidth, (ndcY + 1f) * 0.5f * pixelHeight, local.Z);
    }

    /// <summary>The screen pixel of a viewport point (0..1 across and up).</summary>
    public Vec3 ViewportToScreenPoint(Vec3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The viewport point of a screen pixel.</summary>
    public Vec3 ScreenToViewportPoint(Vec3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    /// <summary>The world ray from the camera through a screen pixel (unit direction).</summary>
    public (Vec3 Origin, Vec3 Direction) ScreenPointToRay(Vec2 screen)
    {
        var far = ScreenToWorldPoint(new Vec3(screen, 1f));
        var origin = transform.position;
        return (origin, Vec3.Normalize(far - origin));
    }

    /// <summary>Whether a world sphere can be seen at all; the renderer culls the long bonus run with it.</summary>
    public bool SphereInView(Vec3 center, float radius)
    {
        var local = Vec3.Transform(center - transform.position, Quat.Inverse(transform.rotation));
        if (local.Z + radius < nearClipPlane || local.Z - radius > farClipPlane)
        {
            return false;
        }

        var tanY = TanHalfFov;
        var tanX = tanY * aspect;

        // Distance from the side planes, measured along their normals.
        var ny = 1f / MathF.Sqrt(1f + (tanY * tanY));
        var nx = 1f / MathF.Sqrt(1f + (tanX * tanX));
        return ((MathF.Abs(local.Y) - (local.Z * tanY)) * ny) <= radius
            && ((MathF.Abs(local.X) - (local.Z * tanX)) * nx) <= radius;
    }
}
