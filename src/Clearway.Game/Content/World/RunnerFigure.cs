/*
 * Builds the runner once, in the constructor, as a tree of shapes under one root, and then moves
 * it by formulas alone. Body, capsule, animator and Player sit on the root, while the looks hang
 * from a model node below it, so a pose tips or lifts the figure without moving its collider. The
 * animator calls back into the pose methods with the share of the clip played (0 to 1), and each
 * works out the joints from that share alone. The joints therefore have to exist before a state is
 * sampled, and the body, animator and confetti before the Player that is given them.
 */
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.Effects;
using Clearway.Game.Core;
using Clearway.Game.Runner;

namespace Clearway.Game.Content.World;

/// <summary>
/// The runner: a figure built from primitives (trousers and shoes in the shared <c>PANT</c> and <c>SHOE</c>
/// materials, so the worn skin shows at once), a rigid body with frozen rotation, and an animation controller
/// whose triggers "run", "fall", "stand" and "dance" pose the figure. The root stands at the runner's feet.
/// </summary>
public sealed class RunnerFigure
{
    private readonly Transform model;
    /// <summary>
    /// Head and arms hang from the torso but the legs from the model, so a sway of the torso
    /// carries the arms and leaves the legs where they are.
    /// </summary>
    private readonly Transform torso;
    private readonly Transform head;
    private readonly Joint leftArm;
    private readonly Joint rightArm;
    private readonly Joint leftLeg;
    private readonly Joint rightLeg;

    /// <summary>Builds the runner at the start of the course.</summary>
    public RunnerFigure(GameWorld world, WorldMaterials materials, _Manager manager, Vec3 start)
    {
        root = new GameObject("Runner", world) { tag = Tags.Player };
        root.transform.position = start;

        // The pivot is at hip height, so a fall turns the figure about its hips. A straight leg
        // reaches 0.08 + 0.44 + 0.42 = 0.94 down from here, which puts the ankle 0.01 above the
        // root.
        model = Node(root.transform, "model", new Vec3(0f, 0.95f, 0f));
        Shape(model, "hips", PrimitiveMesh.Cube, Vec3.Zero, new Vec3(0.5f, 0.26f, 0.3f), materials.pant);
        torso = Node(model, "torso", new Vec3(0f, 0.12f, 0f));
        Shape(torso, "chest", PrimitiveMesh.Capsule, new Vec3(0f, 0.3f, 0f), new Vec3(0.56f, 0.3f, 0.36f), materials.runnerShirt);
        head = Node(torso, "head", new Vec3(0f, 0.78f, 0f));
        Shape(head, "face", PrimitiveMesh.Sphere, Vec3.Zero, new Vec3(0.42f), materials.runnerSkin);
        Shape(head, "hair", PrimitiveMesh.Sphere, new Vec3(0f, 0.07f, -0.03f), new Vec3(0.45f, 0.34f, 0.45f), materials.runnerHair);

        leftArm = Limb(torso, "leftArm", new Vec3(-0.36f, 0.5f, 0f), 0.13f, materials.runnerShirt, materials.runnerSkin, null);
        rightArm = Limb(torso, "rightArm", new Vec3(0.36f, 0.5f, 0f), 0.13f, materials.runnerShirt, materials.runnerSkin, null);
        leftLeg = Limb(model, "leftLeg", new Vec3(-0.14f, -0.08f, 0f), 0.18f, materials.pant, materials.pant, materials.shoe);
        rightLeg = Limb(model, "rightLeg", new Vec3(0.14f, -0.08f, 0f), 0.18f, materials.pant, materials.pant, materials.shoe);

        // Contacts cannot tip a body whose rotation is frozen, so the tumble of a fall is only a
        // pose of the model. Continuous collision looks at the path between two steps, which
        // matters for a fast runner and gate boards only 0.15 thick.
        body = root.Attach(new RigidBody { mass = WorldTuning.RunnerMass, freezeRotation = true, continuousCollision = true });
        // A capsule is placed by its middle, so it is raised by half its height to stand its lower
        // end on the root.
        root.Attach(new CapsuleCollider
        {
            radius = WorldTuning.RunnerRadius,
            height = WorldTuning.RunnerHeight,
            center = new Vec3(0f, WorldTuning.RunnerHeight / 2f, 0f),
            friction = 0f,
        });

        animator = root.AddComponent<Animator>();
        AddStates(animator);

        leftConfetti = Confetti(root.transform, "leftConfetti", -1.6f, -35f);
        rightConfetti = Confetti(root.transform, "rightConfetti", 1.6f, 35f);

        // Player shares the object with the body and the capsule because FinalGlassWall looks for
        // it with GetComponent on the very object that touches the glass.
        player = root.Attach(new Player
        {
            myRB = body,
            myAnim = animator,
            _manager = manager,
            leftConfettiSystem = leftConfetti,
            rightConfettiSystem = rightConfetti,
        });
    }

    /// <summary>The runner's root object (tag "Player").</summary>
    public GameObject root { get; }

    /// <summary>The runner's component.</summary>
    public Player player { get; }

    /// <summary>The runner's rigid body.</summary>
    public RigidBody body { get; }

    /// <summary>The runner's animation controller.</summary>
    public Animator animator { get; }

    /// <summary>Confetti on the runner's left.</summary>
    public ParticleSystem leftConfetti { get; }

    /// <summary>Confetti on the runner's right.</summary>
    public ParticleSystem rightConfetti { get; }

    /// <summary>
    /// Each trigger bears the name of its state, so a new state that is to be triggered must join
    /// the list below too. Idle has no trigger; stand leads into it through its next state. Fall
    /// names no next state, so the runner stays down until another state is asked for.
    /// </summary>
    private void AddStates(Animator anim)
    {
        anim.AddState("idle", new AnimationClip("idle", 2f, true, Idle));
        anim.AddState("run", new AnimationClip("run", 0.42f, true, Run));
        anim.AddState("fall", new AnimationClip("fall", 0.45f, false, Fall));
        anim.AddState("stand", new AnimationClip("stand", 0.7f, false, Stand), next: "idle");
        anim.AddState("dance", new AnimationClip("dance", 0.9f, true, Dance));
        foreach (var state in (ReadOnlySpan<string>)["run", "fall", "stand", "dance"])
        {
            anim.AddTrigger(state, state);
        }
    }

    private void Idle(float t)
    {
        // One full sine wave per clip: it is 0 at both ends, so the loop closes without a jump.
        var breath = MathF.Sin(t * MathF.Tau);
        Pose(bodyPitch: 0f, bodyDrop: 0f, lean: 0f, turn: 0f);
        torso.localPosition = new Vec3(0f, 0.12f + (0.012f * breath), 0f);
        leftArm.Set(4f * breath, -8f, -10f);
        rightArm.Set(-4f * breath, 8f, -10f);
        leftLeg.Set(0f, 0f, 0f);
        rightLeg.Set(0f, 0f, 0f);
    }

    private void Run(float t)
    {
        // At t = 0.25, s is 1: the left leg is 42 degrees forward with its knee at 70, the right
        // one 42 back with its knee at 15, and each arm swings against the leg on its side. At t =
        // 0 and 0.5 the legs pass each other and the body is at its lowest, 0.06 down.
        var s = MathF.Sin(t * MathF.Tau);
        var c = MathF.Cos(t * MathF.Tau);

        // Negative pitch swings a limb forward; knees bend most while the leg comes forward.
        Pose(bodyPitch: 0f, bodyDrop: -0.06f * MathF.Abs(c), lean: 10f, turn: 6f * s);
        torso.localPosition = new Vec3(0f, 0.12f, 0f);
        leftLeg.Set(-42f * s, 0f, 15f + (55f * MathF.Max(0f, s)));
        rightLeg.Set(42f * s, 0f, 15f + (55f * MathF.Max(0f, -s)));
        leftArm.Set(48f * s, -6f, -75f);
        rightArm.Set(-48f * s, 6f, -75f);
    }

    private void Fall(float t)
    {
        // With e at 1 the hips lie at 0.95 - 0.62 = 0.33 above the root.
        var e = Ease.Quintic(t, 1f);

        // Knocked back: the figure tips over backward and lies on the floor, arms thrown up.
        Pose(bodyPitch: -82f * e, bodyDrop: -0.62f * e, lean: 0f, turn: 0f);
        torso.localPosition = new Vec3(0f, 0.12f, 0f);
        leftArm.Set(-150f * e, -20f * e, -20f);
        rightArm.Set(-150f * e, 20f * e, -20f);
        leftLeg.Set(-25f * e, 0f, 20f * e);
        rightLeg.Set(-10f * e, 0f, 35f * e);
    }

    private void Stand(float t)
    {
        // Fall played backward: e goes from 1 to 0 through the same formulas, so the first pose
        // matches the last one of the fall. A number changed in one of the two must be changed in
        // the other, or the figure jumps as it starts to rise.
        var e = 1f - Ease.Quintic(t, 1f);
        Pose(bodyPitch: -82f * e, bodyDrop: -0.62f * e, lean: 0f, turn: 0f);
        torso.localPosition = new Vec3(0f, 0.12f, 0f);
        leftArm.Set(-150f * e, -20f * e, -20f);
        rightArm.Set(-150f * e, 20f * e, -20f);
        leftLeg.Set(-25f * e, 0f, 20f * e);
        rightLeg.Set(-10f * e, 0f, 35f * e);
    }

    private void Dance(float t)
    {
        var s = MathF.Sin(t * MathF.Tau);
        // The doubled angle and the absolute value give four hops per clip, one every 0.225 s,
        // against one sway of the hips.
        var hop = MathF.Abs(MathF.Sin(t * MathF.Tau * 2f));

        // Hops on the beat, hips swaying, both arms waving overhead, facing the camera.
        Pose(bodyPitch: 0f, bodyDrop: 0.12f * hop, lean: 0f, turn: 180f + (25f * s));
        torso.localPosition = new Vec3(0.05f * s, 0.12f, 0f);
        // This has to follow the call to Pose, which sets the torso's rotation back to none.
        torso.localRotation = Rotations.Euler(0f, 0f, 12f * s);
        leftArm.Set(-165f, -25f + (20f * s), -20f);
        rightArm.Set(-165f, 25f + (20f * s), -20f);
        leftLeg.Set(-15f * hop, 0f, 25f * hop);
        rightLeg.Set(-15f * hop, 0f, 25f * hop);
    }

    /// <summary>
    /// Sets what the states share: the model, the torso's rotation and the head. The torso's
    /// position and the four limbs are left to the caller, and each state must set them all, or
    /// values of the state before would remain, such as the sideways shift of the dance. A positive
    /// bodyDrop raises the figure and a negative one lowers it. The head takes back half of the
    /// lean, but nothing of bodyPitch: a lean of 10 leaves it tilted by 5.
    /// </summary>
    private void Pose(float bodyPitch, float bodyDrop, float lean, float turn)
    {
        model.localPosition = new Vec3(0f, 0.95f + bodyDrop, 0f);
        model.localRotation = Rotations.Euler(bodyPitch + lean, turn, 0f);
        torso.localRotation = Quat.Identity;
        head.localRotation = Rotations.Euler(-lean * 0.5f, 0f, 0f);
    }

    /// <summary>
    /// Nodes carry position and rotation only. Size is given to the shapes at the ends of the tree,
    /// so it never stretches a joint's children.
    /// </summary>
    private static Transform Node(Transform parent, string name, Vec3 position)
    {
        var go = new GameObject(name, parent.gameObject.world);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = position;
        return go.transform;
    }

    private static GameObject Shape(Transform parent, string name, PrimitiveMesh mesh, Vec3 position, Vec3 scale, Material material) =>
        Shapes.Child(parent, name, mesh, material, position, scale);

    /// <summary>An arm or a leg: a joint at the shoulder or hip, a second at the elbow or knee, and an end.</summary>
    private static Joint Limb(Transform parent, string name, Vec3 at, float thickness, Material upper, Material lower, Material? foot)
    {
        var top = Node(parent, name, at);
        // The foot material decides more than the end piece: without one the limb gets the shorter
        // lengths of an arm and a hand in the lower material.
        var isLeg = foot is not null;
        var upperLength = isLeg ? 0.44f : 0.36f;
        var lowerLength = isLeg ? 0.42f : 0.34f;
        Shape(top, "upper", PrimitiveMesh.Capsule, new Vec3(0f, -upperLength / 2f, 0f), new Vec3(thickness, upperLength / 2f, thickness), upper);
        // The second joint is a child of the first at the lower end of the upper part, so turning
        // the top carries the whole limb along.
        var bend = Node(top, "bend", new Vec3(0f, -upperLength, 0f));
        Shape(bend, "lower", PrimitiveMesh.Capsule, new Vec3(0f, -lowerLength / 2f, 0f), new Vec3(thickness * 0.9f, lowerLength / 2f, thickness * 0.9f), lower);
        if (foot is not null)
        {
            Shape(bend, "shoe", PrimitiveMesh.Cube, new Vec3(0f, -lowerLength - 0.02f, 0.07f), new Vec3(0.2f, 0.13f, 0.34f), foot);
        }
        else
        {
            Shape(bend, "hand", PrimitiveMesh.Sphere, new Vec3(0f, -lowerLength - 0.02f, 0f), new Vec3(0.14f), lower);
        }

        return new Joint(top, bend);
    }

    private static ParticleSystem Confetti(Transform runner, string name, float x, float yaw)
    {
        // Hung from the root and not from the model, so the confetti follows the runner but does
        // not tip or turn with a pose.
        var go = new GameObject(name, runner.gameObject.world);
        go.transform.SetParent(runner, worldPositionStays: false);
        go.transform.localPosition = new Vec3(x, 0.5f, 1.5f);
        go.transform.localRotation = Rotations.Euler(-70f, yaw, 0f);
        // It waits to be started. One duration gives about 0.6 x 160 = 96 particles, which fits
        // under the cap of 160; a higher rate or a longer duration has to keep to that cap.
        var particles = go.Attach(new ParticleSystem
        {
            playOnAwake = false,
            duration = 0.6f,
            rateOverTime = 160f,
            maxParticles = 160,
            renderMode = ParticleRenderMode.Mesh,
            mesh = PrimitiveMesh.Cube,
            shape = new ParticleShape(ParticleShapeType.Cone, 0.2f, 22f),
            startSpeed = new FloatRange(9f, 15f),
            startSize = new FloatRange(0.12f, 0.22f),
            startLifetime = new FloatRange(1.4f, 2.2f),
            gravityModifier = 0.55f,
            drag = 1.2f,
        });
        go.Attach(new ParticleColorCycler
        {
            particles = particles,
            palette =
            [
                new Color(1f, 0.25f, 0.4f), new Color(1f, 0.85f, 0.15f), new Color(0.25f, 0.8f, 1f),
                new Color(0.45f, 1f, 0.4f), new Color(0.75f, 0.4f, 1f), Color.white,
            ],
        });
        return particles;
    }

    /// <summary>The two joints of a limb; angles are degrees (pitch and roll of the top, pitch of the bend).</summary>
    private readonly struct Joint
    {
        private readonly Transform top;
        private readonly Transform bend;

        public Joint(Transform top, Transform bend)
        {
            this.top = top;
            this.bend = bend;
        }

        /// <summary>Poses the limb: a knee bends backward (positive), an elbow forward (negative).</summary>
        public void Set(float pitch, float roll, float bendAngle)
        {
            // Both rotations are replaced, not added to, so a pose does not depend on the one
            // before it.
            top.localRotation = Rotations.Euler(pitch, 0f, roll);
            bend.localRotation = Rotations.Euler(bendAngle, 0f, 0f);
        }
    }
}
