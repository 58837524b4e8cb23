/*
 * Checks how the follow camera and the rotating props move over simulated frames. Rig pairs a
 * camera with a bare target, and tests move or turn the target, run enough frames to settle, then
 * compare positions and angles. Angles are compared through EulerMath.DeltaAngle wherever they may
 * cross 0 or 360.
 */
using System.Numerics;
using RampFling.Engine;

namespace RampFling.Game.Tests;

public sealed class CameraAndPropTests : GameTest
{
    private (CameraManager Cam, Transform Target) Rig()
    {
        var target = new GameObject("Vehicle").Transform;
        var cam = new GameObject("Camera").AddComponent<CameraManager>();
        cam.target = target;
        return (cam, target);
    }

    [Fact]
    public void WithoutATargetTheCameraStaysPut()
    {
        var cam = new GameObject("Camera").AddComponent<CameraManager>();
        cam.Transform.Position = new Vector3(3, 4, 5);
        Frames(30);
        Assert.Equal(new Vector3(3, 4, 5), cam.Transform.Position);
    }

    [Fact]
    public void TheCameraSettlesBehindTheTargetAtItsDistanceAndHeight()
    {
        var (cam, target) = Rig();
        target.Position = new Vector3(0, 10, 0);
        // Ten seconds at 60 frames each, long enough for the smoothing to die out before the
        // position is read.
        Frames(600);
        var p = cam.Transform.Position;
        Assert.Equal(15f, cam.distance, 2);
        // The target is at height 10, so the camera ends 5 above it and 15 behind it. A dot
        // product over 0.999 means it points to within about 2.6 degrees of the target.
        Assert.Equal(15f, p.Y, 1);
        Assert.Equal(-15f, p.Z, 1);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(target.Position - p)) > 0.999f);
    }

    [Fact]
    public void AHeadingThatWrapsPastNorthTurnsTheShortWay()
    {
        var (cam, target) = Rig();
        // The camera first settles at 359. Going on to 1 is then a turn of +2 degrees, while the
        // long way round would be -358.
        target.EulerAngles = new Vector3(0, 359, 0);
        Frames(600);
        target.EulerAngles = new Vector3(0, 1, 0);
        var before = cam.Transform.EulerAngles.Y;
        var largest = 0f;
        for (var i = 0; i < 300; i++)
        {
            var y = cam.Transform.EulerAngles.Y;
            Frames(1);
            // DeltaAngle keeps the step from 359.9 to 0.1 at 0.2 degrees. A plain subtraction
            // would report almost 360.
            largest = Math.Max(largest, Math.Abs(EulerMath.DeltaAngle(y, cam.Transform.EulerAngles.Y)));
        }
        Assert.Equal(2f, EulerMath.DeltaAngle(before, cam.Transform.EulerAngles.Y), 1);
        Assert.True(largest < 1f);
    }

    [Fact]
    public void AYawOffsetSwingsSmoothlyNotAtOnce()
    {
        var (cam, _) = Rig();
        Frames(600);
        cam.offset = new Vector3(0, 45, 0);
        Frames(1);
        var first = cam.Transform.EulerAngles.Y;
        // One frame may cover only a small part of the 45 degrees. The lower bound shows that the
        // swing has begun, the upper one that it does not jump.
        Assert.InRange(first, 1f, 4f);
        Frames(300);
        Assert.Equal(45f, cam.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void TurningAroundTwiceRaisesTheHeightByTwentyAndCirclesAtTwentyDegreesASecond()
    {
        var (cam, target) = Rig();
        var wanted = cam.lerpHeight;
        cam.ActivateTurnCamera();
        cam.ActivateTurnCamera();
        // The rise of 20 is the total for both calls.
        Assert.Equal(wanted + 20, cam.lerpHeight);
        // The flag goes up between frames 130 and 133, a little over two seconds after the calls,
        // so the circling does not begin at once.
        Frames(130);
        Assert.False(cam.turnAround);
        Frames(3);
        Assert.True(cam.turnAround);

        var a = cam.Transform.Position - target.Position;
        Frames(60);
        var b = cam.Transform.Position - target.Position;
        // The angle between the two horizontal offsets, taken from the dot product of their unit
        // vectors. Sixty frames are one second, so it should be 20 degrees. The arc cosine has no
        // sign, so the direction of turning is not tested.
        var turned = MathF.Acos(Vector2.Dot(Vector2.Normalize(new Vector2(a.X, a.Z)), Vector2.Normalize(new Vector2(b.X, b.Z)))) * EulerMath.Rad2Deg;
        Assert.Equal(20f, turned, 0);
        Assert.Equal(a.Y, b.Y, 3);
    }

    [Fact]
    public void PropsSpinPerFrameOrSwingBothWays()
    {
        var still = new GameObject("still").AddComponent<RotateObject>();
        var spin = new GameObject("spin").AddComponent<RotateObject>();
        spin.axis = RotateObject.RotationAxis.Y;
        spin.speed = 2;
        var swing = new GameObject("swing").AddComponent<RotateObject>();
        swing.r_type = RotateObject.Typee.Pendulum;
        swing.pendulum_dist = 30;
        swing.pendumum_time = 1;
        swing.speed = 50;

        Frames(10);
        Assert.Equal(Quaternion.Identity, still.Transform.LocalRotation);
        // The speed is in degrees per frame here: 2 times 10 frames is 20.
        Assert.Equal(20f, spin.Transform.LocalEulerAngles.Y, 1);

        var seen = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            Frames(1);
            // Euler angles may read 330 where the prop stands at -30. DeltaAngle from 0 brings
            // them to a signed angle, without which the minimum below would never be negative.
            seen.Add(EulerMath.DeltaAngle(0, swing.Transform.LocalEulerAngles.Z));
        }
        // Three seconds of swinging must come within 2 degrees of each 30 degree limit and pass it
        // by no more than half a degree.
        Assert.InRange(seen.Min(), -30.5f, -28f);
        Assert.InRange(seen.Max(), 28f, 30.5f);
    }
}
