using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class FastLandingTests : PhysicsTest
{
    /// <summary>A boosted bed lands nose up at 56 m/s, 2 km out, on a ground sheet of 10 m cells: it covers
    /// 1.1 m a step, nearly twice its height, so it stays on top only if the step that starts with its lowest
    /// corner a hair above the sheet makes a contact.</summary>
    /// <summary><paramref name="scouted"/>: a body flew the same way before the sheet was built, so what was
    /// known of the ground there (nothing) must be learnt again.</summary>
    [Theory]
    [InlineData(0.00002f, false)]
    [InlineData(0.00005f, false)]
    [InlineData(0.0001f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.00002f, true)]
    [InlineData(0.0001f, true)]
    public void A_fast_steep_landing_stays_on_solid_ground_from_any_height_a_step_starts_at(float gap, bool scouted)
    {
        Ground.SetActive(false);
        if (scouted)
        {
            var scout = new GameObject("Scout");
            scout.Transform.Position = new Vector3(0.3f, 1, 2128.1f);
            scout.AddComponent<BoxCollider>().Size = new Vector3(1.25f, 0.75f, 1.25f);
            var body = scout.AddComponent<Rigidbody>();
            body.ContinuousCollision = true;
            body.Velocity = new Vector3(0, -55.7f, 10.8f);
            Seconds(Step);
            GameObject.Destroy(scout);
            Seconds(Step);
        }
        SolidSheet(new Vector3(-20, 0, 2101), cells: 4, cell: 10);
        var size = new Vector3(1.25f, 0.75f, 1.25f);
        var noseUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20 * MathF.PI / 180);
        var lowest = 0f;
        for (var corner = 0; corner < 8; corner++)
        {
            var signs = new Vector3((corner & 1) * 2 - 1, (corner & 2) - 1, (corner & 4) / 2 - 1);
            lowest = Math.Min(lowest, Vector3.Transform(signs * size * 0.5f, noseUp).Y);
        }
        var go = new GameObject("Bed");
        go.Transform.SetPositionAndRotation(new Vector3(0.3f, gap - lowest, 2128.1f), noseUp);
        go.AddComponent<BoxCollider>().Size = size;
        var bed = go.AddComponent<Rigidbody>();
        bed.Mass = 3500;
        bed.ContinuousCollision = true;
        bed.Velocity = new Vector3(0, -55.7f, 10.8f);

        Seconds(0.5f);
        Assert.True(bed.Transform.Position.Y is > 0.2f and < 2, $"bed on the sheet: {bed.Transform.Position}, moving {bed.Velocity}");
        Assert.True(bed.Velocity.Y > -5, $"the landing stopped the fall: {bed.Velocity}");
    }

    private static void SolidSheet(Vector3 corner, int cells, float cell)
    {
        var points = new Vector3[(cells + 1) * (cells + 1)];
        for (var r = 0; r <= cells; r++)
        {
            for (var c = 0; c <= cells; c++)
                points[(r * (cells + 1)) + c] = corner + new Vector3(c * cell, 0, r * cell);
        }
        var triangles = new int[cells * cells * 6];
        var k = 0;
        for (var r = 0; r < cells; r++)
        {
            for (var c = 0; c < cells; c++)
            {
                var i = (r * (cells + 1)) + c;
                var up = i + cells + 1;
                foreach (var t in (int[])[i, up, i + 1, i + 1, up, up + 1])
                    triangles[k++] = t;
            }
        }
        var sheet = new GameObject("Sheet").AddComponent<MeshCollider>();
        sheet.SetTriangles(points, triangles);
        sheet.SolidBehind = true;
    }
}
