namespace Clearway.Bench;

/// <summary>
/// The physics benchmark scene, the same for the engine and for raw Jitter2: a static 7 x 1 x 600 platform,
/// 300 unit blocks in stacks of five, and 20 balls thrown at 115 units per second, one every 50 steps, each at
/// the next row of stacks. At a larger size the whole scene is repeated side by side, a lane apart, so the
/// number of bodies (and of balls) grows with it.
/// </summary>
internal static class PhysicsWorkload
{
    public const int Steps = 1000;
    public const float Step = 0.02f;
    public const int Balls = 20;
    public const int BallInterval = 50;
    public const float BallRadius = 0.25f;
    public const float BallSpeed = 115f;
    public const float Friction = 0.6f;
    public const float AngularDrag = 0.05f;

    public static readonly Vec3 PlatformCenter = new(0f, -0.5f, 300f);
    public static readonly Vec3 PlatformSize = new(7f, 1f, 600f);

    /// <summary>Sideways distance between two copies of the scene.</summary>
    public const float CopySpacing = 12f;

    /// <summary>Offset of copy <paramref name="copy"/> of the scene.</summary>
    public static Vec3 CopyOffset(int copy) => new(copy * CopySpacing, 0f, 0f);

    /// <summary>Centres of the 300 blocks.</summary>
    public static IEnumerable<Vec3> Blocks()
    {
        for (var stack = 0; stack < 60; stack++)
        {
            var x = ((stack % 3) - 1) * 2f;
            var z = 20f + (stack / 3 * 25f);
            for (var level = 0; level < 5; level++)
            {
                yield return new Vec3(x, 0.5f + level, z);
            }
        }
    }

    /// <summary>Start of ball <paramref name="index"/>: 10 units before a row of stacks, at a varied height and lane.</summary>
    public static Vec3 BallStart(int index) => new(((index % 3) - 1) * 2f, 0.5f + (index % 4 * 0.9f), 10f + (index * 25f));

    public static Vec3 BallVelocity => new(0f, 0f, BallSpeed);
}
