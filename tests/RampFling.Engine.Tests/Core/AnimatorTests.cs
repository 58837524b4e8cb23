using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Animation;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Core;

public sealed class AnimatorTests : EngineTest
{
    [Fact]
    public void TheIntegerParameterChoosesThePoseAndADisabledAnimatorLetsGo()
    {
        var root = new GameObject("Character");
        var arm = new GameObject("Arm", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.AddClip(0, new PoseClip("sit").Bone("Arm", new Vector3(0, 0, 90)));
        animator.AddClip(1, new PoseClip("launch").Bone("Arm", new Vector3(0, 0, 170)));

        animator.SetInteger("index", 0);
        Frames(30);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 1);

        animator.SetInteger("index", 1);
        Frames(5);
        var midway = arm.LocalEulerAngles.Z;
        Assert.InRange(midway, 91f, 169f);
        Frames(30);
        Assert.Equal(170f, arm.LocalEulerAngles.Z, 1);
        Assert.Equal(1, animator.GetInteger("index"));

        animator.Enabled = false;
        arm.LocalEulerAngles = Vector3.Zero;
        Frames(10);
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// One clip played by two animators (the seated pose every rider shares, in engines side by side among them):
    /// each blends from its own bones' pose, as it would alone.
    /// </summary>
    [Fact]
    public void AnimatorsSharingAClipEachBlendFromTheirOwnPose()
    {
        var shared = new PoseClip("launch").Bone("Arm", new Vector3(0, 0, 170));
        (Transform Arm, Animator Animator) Rider(string name, float startZ)
        {
            var root = new GameObject(name);
            var arm = new GameObject("Arm", root.Transform).Transform;
            arm.LocalEulerAngles = new Vector3(0, 0, startZ);
            var animator = root.AddComponent<Animator>();
            animator.AddClip(1, shared);
            return (arm, animator);
        }

        var a = Rider("A", 0);
        var b = Rider("B", 90);
        a.Animator.SetInteger("index", 1);
        b.Animator.SetInteger("index", 1);
        Frames(5);
        var (aMid, bMid) = (a.Arm.LocalEulerAngles.Z, b.Arm.LocalEulerAngles.Z);

        var lone = Rider("Alone", 90);
        a.Animator.Enabled = b.Animator.Enabled = false;
        lone.Animator.SetInteger("index", 1);
        Frames(5);
        Assert.Equal(lone.Arm.LocalEulerAngles.Z, bMid, 3);
        Assert.InRange(aMid, 1f, bMid - 1f);
    }

    /// <summary>Switches the pose at the scene's fifth step and notes the bone body's velocity at every step.</summary>
    private sealed class StepLog : Behaviour
    {
        public Animator? Animator;
        public Rigidbody? Bone;
        public readonly List<Vector3> Velocities = [];

        protected internal override void FixedUpdate()
        {
            if (Time.FixedStepsSinceSceneLoad == 5)
                Animator!.SetInteger("index", 1);
            Velocities.Add(Bone!.Velocity);
        }
    }

    /// <summary>
    /// A bone carrying a kinematic body moves it with the velocity of each step's own move: sampled on the step,
    /// a blend gives the body the same velocities whether a frame holds one step or five.
    /// </summary>
    [Fact]
    public void AnAnimatorOnThePhysicsStepMovesAKinematicBoneTheSameInFramesOfOneStepOrFive()
    {
        List<Vector3> Velocities(float frameSeconds)
        {
            using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
            engine.Scenes.Register("Pose", _ => { });
            engine.Scenes.LoadSceneNow("Pose");
            using var scope = engine.Enter();
            var root = new GameObject("Character");
            var arm = new GameObject("Arm", root.Transform);
            var body = arm.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var animator = root.AddComponent<Animator>();
            animator.AnimatePhysics = true;
            animator.BlendSeconds = 0.3f;
            animator.AddClip(0, new PoseClip("sit").Bone("Arm", Vector3.Zero, Vector3.Zero));
            animator.AddClip(1, new PoseClip("launch").Bone("Arm", new Vector3(0, 0, 120), new Vector3(0, 0.5f, 0.3f)));
            animator.SetInteger("index", 0);
            var log = new GameObject("Log").AddComponent<StepLog>();
            log.Animator = animator;
            log.Bone = body;
            engine.RunFrames((int)MathF.Round(0.6f / frameSeconds), frameSeconds);
            return log.Velocities;
        }

        var oneStep = Velocities(0.02f);
        Assert.Contains(oneStep, v => v.Length() > 0.5f);
        Assert.Equal(oneStep, Velocities(0.1f));
    }
}
