using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Animation;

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
}
