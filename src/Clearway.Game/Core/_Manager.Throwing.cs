using System.Globalization;
using Clearway.Engine.Animation;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Services;

namespace Clearway.Game.Core;

public sealed partial class _Manager
{
    /// <summary>The ball copied on each throw; its root carries a <see cref="Gameplay.Ball"/>, a rigid body, a collider and a renderer.</summary>
    public Template ball = null!;

    /// <summary>Balls allowed in the current level.</summary>
    public int totalBalls;

    /// <summary>Balls thrown so far in the current level.</summary>
    public int ballsUsed;

    /// <summary>Shows the number of balls left.</summary>
    public UiText totalsBallsText = null!;

    /// <summary>The out-of-balls indicator; plays "pop".</summary>
    public Animator outOfBallsAnim = null!;

    /// <summary>Whether a press may throw a ball.</summary>
    public bool canThrowBall;

    /// <summary>Turns a press of the primary pointer into a throw along the line of sight through the pressed point.</summary>
    protected internal override void onFrame()
    {
        if (!world.input.GetMouseButtonDown(0))
        {
            return;
        }

        var pointer = world.input.position;
        var camera = Camera.MainOf(world)!;
        var far = camera.ScreenToWorldPoint(new Vec3(pointer.X, pointer.Y, 20f));
        var near = camera.ScreenToWorldPoint(new Vec3(pointer.X, pointer.Y, 15f));
        throwBall(near, far - near);
    }

    private void throwBall(Vec3 pos, Vec3 direction)
    {
        var remaining = totalBalls - ballsUsed;
        if (remaining >= 1)
        {
            if (!canThrowBall)
            {
                return;
            }
        }
        else if (!(canThrowBall && diamondRush))
        {
            outOfBallsAnim.Play("pop", 0, 0f);
            return;
        }

        ballsUsed++;
        totalsBallsText.text = NumberTexts.Of(totalBalls - ballsUsed);
        var copy = world.Instantiate(ball, pos, Quat.Identity, world.FindWithTag(Tags.Respawn)!.transform);
        copy.GetComponent<RigidBody>()!.velocity = Vec3.Normalize(direction) * 115f;
        world.FindObjectOfType<AudioManager2>()!.PlaySound("ball_throw", 0.05f);
    }
}
