/*
 * Checks the assembled game scene as a whole: camera framing, running speed, falling, gem rush,
 * runner poses and sound across a reload. Each test builds its own headless scene, starts the run
 * or fires a trigger, steps frames and reads the state back. Tests of the runner alone use a
 * single distant piece, while the gem rush tests pass a prepared store and no sequence, so the
 * designed levels play. Positions and times depend on the stepping, so the order of steps and
 * readings matters.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;
using Clearway.Game.Content.World;
using Clearway.Game.Core;
using Clearway.Game.Services;

namespace Clearway.Tests.Content.World;

public sealed class WorldSceneTests
{
    [Fact]
    public void The_camera_shows_the_runner_low_on_the_screen_and_the_course_ahead_below_the_captions()
    {
        using var scene = new WorldScene(WorldScene.OnePiece(_Manager.levelNames.cubeType1));
        var camera = scene.parts.camera;
        var size = scene.world.screenSize;
        Assert.Equal(60f, camera.fieldOfView, 1);

        // Turns a world point into fractions of the screen, so the ranges hold at any resolution.
        // The depth check comes first because a point behind the camera can still project to
        // plausible coordinates.
        Vec2 Seen(Vec3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            Assert.True(s.Z > 0f, $"{p} is behind the camera");
            return new Vec2(s.X / size.X, s.Y / size.Y);
        }

        // Screen y runs up from the bottom: the runner stands in the lower half, its head too.
        Assert.InRange(Seen(scene.player.transform.position).Y, 0.25f, 0.5f);
        Assert.InRange(Seen(scene.player.transform.position + new Vec3(0f, 2f, 0f)).Y, 0.3f, 0.55f);

        // A piece 45 ahead sits clear of the captions at the top; the course's edges near the runner show.
        Assert.InRange(Seen(new Vec3(0f, 0.5f, 45f)).Y, 0.55f, 0.82f);
        foreach (var x in (ReadOnlySpan<float>)[-3.5f, 3.5f])
        {
            Assert.InRange(Seen(new Vec3(x, 0f, 15f)).X, 0f, 1f);
        }
    }

    [Fact]
    public void The_runner_keeps_its_full_speed_on_the_platform_and_the_camera_its_place_behind_it()
    {
        // At 19.5 units a second the run covers about 49 units in the 2.5 seconds stepped here, so
        // a piece at z = 150 is never reached.
        using var scene = new WorldScene(WorldScene.OnePiece(_Manager.levelNames.cubeType1, z: 150f));
        var camera = scene.parts.camera.transform;
        var start = camera.position - scene.player.transform.position;

        scene.manager.startRunning();
        scene.StepFor(2f);

        // Friction holds a fallen runner but must not brake a running one: it moves at the 19.5 it sets.
        Assert.InRange(scene.player.transform.position.Z, 19.5f * 1.95f, 19.5f * 2.05f);
        Assert.Equal(19.5f, scene.player.myRB.velocity.Z, 3);
        var from = scene.player.transform.position.Z;
        // Fixing the frame at 0.02 s makes 25 frames exactly half a second, so the distance can be
        // held to 9.75 within two decimals, far tighter than the check from the start.
        scene.harness.frameTime = 0.02f;
        scene.Step(25);
        Assert.Equal(19.5f * 0.5f, scene.player.transform.position.Z - from, 2);

        var offset = camera.position - scene.player.transform.position;
        Assert.Equal(start.Y, offset.Y, 1);
        // The camera may trail up to 2.5 units further back than at rest, but must not creep
        // closer to the runner.
        Assert.InRange(offset.Z, start.Z - 2.5f, start.Z);
    }

    [Fact]
    public void A_runner_knocked_down_on_the_platform_comes_to_rest_and_stops_sliding_back()
    {
        using var scene = new WorldScene(WorldScene.OnePiece(_Manager.levelNames.cubeType1, z: 150f));
        scene.manager.startRunning();
        scene.StepFor(1f);
        var wall = new GameObject("wall", scene.world) { tag = "obstacle" };
        // Placed 1.2 units in front of the moving runner, so contact follows almost at once; the
        // obstacle tag is set when the object is created, before its collider exists.
        wall.transform.position = scene.player.transform.position + new Vec3(0f, 0.8f, 1.2f);
        wall.AddComponent<BoxCollider>();

        scene.StepFor(2f);

        Assert.Equal("fall", scene.player.myAnim.currentStateName);
        Assert.Equal(0f, scene.player.myRB.velocity.Z, 3);
        // Lines logged during the fall are allowed; what must not happen is more of them in the
        // next second, once the runner is at rest.
        var backwardLines = scene.harness.errors.Count();
        scene.StepFor(1f);
        Assert.Equal(backwardLines, scene.harness.errors.Count());
    }

    [Fact]
    public void Balls_thrown_all_through_a_gem_rush_reuse_the_spent_ones_instead_of_piling_up()
    {
        // A store passed in gets none of the scene's default entries, so the "tut" value has to be
        // set here as well.
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("currentDiamondFill", 100);
        using var scene = new WorldScene(store: store);
        scene.manager.startRunning();
        scene.manager.gamePlayPageActivate();
        scene.AllowThrows();
        for (var i = 0; i < 60; i++)
        {
            scene.ThrowAt(scene.player.transform.position + new Vec3(0f, 1f, 12f));
            // ThrowAt already steps one frame, so these nine make ten frames per throw.
            scene.Step(9);
        }

        // A ball lives about 1.1 s and one was thrown every 10 frames: a dozen at most were ever needed.
        Assert.Equal(60, scene.manager.ballsUsed);
        // The count of 60 balls used shows that each press really threw; without it, this upper
        // limit would also pass if throws were being ignored.
        Assert.InRange(scene.world.Objects.Count(o => o.name == "ball"), 1, 12);
    }

    [Fact]
    public void A_gem_rush_runner_that_throws_nothing_picks_up_the_middle_row_and_the_big_diamond()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("currentDiamondFill", 100);
        using var scene = new WorldScene(store: store);
        Assert.True(scene.manager.diamondRushEnding.activeSelf);
        // 105 diamonds are 35 rows of three; with the big one worth 100 they give the total of 205
        // shown later.
        Assert.Equal(105, scene.world.FindAllWithTag("diamond").Count);

        scene.manager.startRunning();
        scene.manager.gamePlayPageActivate();
        Assert.True(scene.StepUntil(() => scene.manager.DiamondRushCompletedPage.activeSelf, 16f), "the gem rush never finished");

        // 35 rows of which the runner touches the middle diamond, then the big one worth 100.
        Assert.Equal(135, scene.manager.diamondRushColleced);
        Assert.Equal("135/205", scene.manager.diamondRushTotalIndicator.text);
        Assert.False(scene.manager.levelFailedPage.activeSelf);
    }

    [Theory]
    [InlineData("run")]
    [InlineData("fall")]
    [InlineData("stand")]
    [InlineData("dance")]
    public void Every_runner_trigger_plays_its_own_visible_pose(string trigger)
    {
        using var scene = new WorldScene(WorldScene.OnePiece(_Manager.levelNames.cubeType1, z: 150f));
        var anim = scene.player.myAnim;
        var head = scene.player.transform.Find("model")!.Find("torso")!.Find("head")!;
        var leftLeg = scene.player.transform.Find("model")!.Find("leftLeg")!;
        Assert.Equal("idle", anim.currentStateName);
        // Measured relative to the runner before any trigger fires, as the height that "stand"
        // must return to.
        var standingHead = head.position.Y - scene.player.transform.position.Y;

        if (trigger == "stand")
        {
            // Getting up only means something from the ground, so the fall is played first.
            anim.SetTrigger("fall");
            scene.StepFor(0.6f);
        }

        anim.SetTrigger(trigger);
        scene.Step();
        Assert.Equal(trigger, anim.currentStateName);
        var legTurns = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            scene.Step();
            // This is a quaternion component, not an angle: for a pure turn about x, a swing from
            // -0.2 to 0.2 is roughly 23 degrees each way.
            legTurns.Add(leftLeg.localRotation.X);
        }

        var headNow = head.position.Y - scene.player.transform.position.Y;
        switch (trigger)
        {
            case "run":
                Assert.True(legTurns.Max() - legTurns.Min() > 0.4f, "the legs do not swing");
                break;
            case "fall":
                Assert.True(headNow < 0.8f, $"the head is still {headNow:0.00} up");
                break;
            case "stand":
                scene.StepFor(0.5f);
                Assert.Equal("idle", anim.currentStateName);
                Assert.Equal(standingHead, head.position.Y - scene.player.transform.position.Y, 1);
                break;
            case "dance":
                // The model's forward axis must point more than 120 degrees away from +z, the
                // running direction, and so back towards the camera.
                Assert.True(Vec3.Transform(Vec3.UnitZ, scene.player.transform.Find("model")!.rotation).Z < -0.5f, "the dancer does not face the camera");
                break;
        }
    }

    [Fact]
    public void A_reload_keeps_the_one_sound_player_and_its_sounds()
    {
        using var scene = new WorldScene(WorldScene.OnePiece(_Manager.levelNames.cubeType1));
        var first = scene.parts.audio;

        scene.world.LoadScene(1);
        scene.Step(2);

        // The reload runs the scene builder again and replaces the parts, so this compares the
        // player from the first build with the one the second build returned.
        Assert.Same(first, scene.parts.audio);
        Assert.Single(scene.world.FindObjectsOfType<AudioManager2>());
        foreach (var (name, _) in SoundSynth.All)
        {
            // Two entries under one name let a sound start again while its first copy is still
            // playing.
            Assert.True(first.sounds.Count(s => s.nameOfSound == name) >= 2, $"\"{name}\" cannot overlap");
        }

        first.PlaySound("ball_throw", 0.05f);
        Assert.Contains(first.sounds, s => s.nameOfSound == "ball_throw" && s.audioSource.isPlaying);
        Assert.Empty(scene.harness.errors);
    }
}
