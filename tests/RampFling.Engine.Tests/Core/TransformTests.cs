/*
 * Checks the geometry of Transform: axis directions, Euler conversion, parenting, rotation about a
 * point, change versions and combined placement. Most results are compared through Near, which
 * allows for rounding; the combined setter is compared exactly with the separate ones.
 */
using System.Numerics;
using RampFling.Engine;

namespace RampFling.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AxesFollowTheEngineConvention()
    {
        var t = new GameObject("t").Transform;
        // A turn of 90 about Y takes forward from +Z to +X. Below, 90 about X points it down, and
        // 90 about Z lifts right to +Y.
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, 5f)]
    [InlineData(89f, 0f, 0f)]
    [InlineData(0f, 359f, 181f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. Rotations
        // are compared because different angles can describe the same one.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void ParentingKeepsWorldPlacementOrLocalValues()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        // Passing true keeps the world placement: under a parent of scale 2 the local scale must
        // become 0.5 for the world scale to stay 1.
        kept.SetParent(parent, true);
        Near(new Vector3(1, 2, 3), kept.Position);
        Near(Vector3.One, kept.LossyScale);

        var local = new GameObject("local").Transform;
        local.LocalPosition = new Vector3(0, 0, 1);
        local.SetParent(parent, false);
        // The local offset of 1 along Z is scaled to 2, turned to +X and added to the parent's 10,
        // giving 12.
        Near(new Vector3(12, 0, 0), local.Position);

        Assert.Equal(2, parent.ChildCount);
        Assert.Same(local, parent.GetChild(1));
        Assert.Same(kept, parent.Find("kept"));
        // The parent cannot go under its own child, as that would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(local));
    }

    [Fact]
    public void RotateAroundAndLookAt()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void ChildrenNoticeTheirParentMoving()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        // Read before the move; the child's version must change although its local values do not.
        var version = child.ChangeVersion;
        parent.Position = new Vector3(0, 5, 0);
        Assert.NotEqual(version, child.ChangeVersion);
        Near(new Vector3(0, 5, 0), child.Position);
    }

    [Fact]
    public void PlacingPositionAndRotationAtOnceMatchesSettingThemInTurn()
    {
        var parent = new GameObject("p").Transform;
        parent.SetLocalPositionAndRotation(new Vector3(3, -1, 2), Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f));
        parent.LocalScale = new Vector3(2, 0.5f, 1.5f);
        var inTurn = new GameObject("a", parent).Transform;
        var atOnce = new GameObject("b", parent).Transform;
        // Shows that the combined setter also passes the change down to children.
        var grandchild = new GameObject("g", atOnce).Transform;
        var position = new Vector3(-4, 7, 0.25f);
        var rotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.4f, 0.05f);

        inTurn.Position = position;
        inTurn.Rotation = rotation;
        var version = grandchild.ChangeVersion;
        atOnce.SetPositionAndRotation(position, rotation);

        Assert.Equal(inTurn.LocalPosition, atOnce.LocalPosition);
        Assert.Equal(inTurn.LocalRotation, atOnce.LocalRotation);
        Assert.Equal(inTurn.LocalToWorldMatrix, atOnce.LocalToWorldMatrix);
        Assert.NotEqual(version, grandchild.ChangeVersion);
    }
}
