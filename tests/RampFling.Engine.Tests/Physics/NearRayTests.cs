using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

/// <summary>
/// Short rays are answered from the shapes near them, kept between casts; every answer must be the one Jitter's
/// walk of its whole tree gives, to the bit, while bodies move, sleep, appear and go, and static shapes come,
/// go and move.
/// </summary>
public sealed class NearRayTests : PhysicsTest
{
    private readonly Random random = new(7);
    private int casts;
    private int hits;

    /// <summary>A bumpy 16 m square of 0.5 m quads, so rays cross shared edges and corners.</summary>
    private static MeshCollider Terrain() => GridTerrain(32, 1, (r, c) => 0.3f * MathF.Sin(c * 0.7f) * MathF.Cos(r * 0.4f));

    /// <summary>Casts rays round the given points, near and through the shapes there, both ways, and compares.
    /// <paramref name="tight"/>: rays so close together that the shapes kept from the first serve them all.</summary>
    private void CastAround(IEnumerable<Vector3> centres, Rigidbody? ignore = null, bool tight = false)
    {
        var spread = tight ? 0.5f : 1.5f;
        var longest = tight ? 1.2f : 2.8f;
        foreach (var centre in centres)
        {
            for (var k = 0; k < 24; k++)
            {
                var origin = centre + new Vector3(Next(spread), Next(spread), Next(spread));
                // Mostly down, as the wheels cast; some along an axis or a quad's edge, some anywhere.
                var dir = (k % 4) switch
                {
                    0 => -Vector3.UnitY,
                    1 => new Vector3(Next(0.3f), -1, Next(0.3f)),
                    2 => new Vector3(Next(1), Next(1), Next(1)),
                    _ => Vector3.UnitY,
                };
                // Straight down onto a corner of the terrain's quads, or onto the edge two triangles share.
                if (k % 8 == 4)
                    origin = new Vector3(MathF.Round(origin.X * 2) / 2, origin.Y, MathF.Round(origin.Z * 2) / 2);
                else if (k % 8 == 0)
                    origin = new Vector3(MathF.Floor(origin.X * 2) / 2 + 0.125f, origin.Y, MathF.Ceiling(origin.Z * 2) / 2 - 0.125f);
                Compare(origin, dir, 0.3f + ((longest - 0.3f) * (float)random.NextDouble()), ignore);
            }
        }
    }

    private float Next(float range) => ((float)random.NextDouble() * 2 - 1) * range;

    private void Compare(Vector3 origin, Vector3 dir, float reach, Rigidbody? ignore)
    {
        World.NearCasts = true;
        var near = World.Raycast(origin, dir, reach, out var a, ignore: ignore);
        World.NearCasts = false;
        var walked = World.Raycast(origin, dir, reach, out var b, ignore: ignore);
        World.NearCasts = true;
        casts++;
        Assert.True(near == walked, $"ray {origin} {dir} {reach}: near {near}, walked {walked}");
        if (!near)
            return;
        hits++;
        Assert.True(a == b, $"ray {origin} {dir} {reach}: near {a.Collider.Name} {a.Point} {a.Normal} {a.Distance}, walked {b.Collider.Name} {b.Point} {b.Normal} {b.Distance}");
    }

    [Fact]
    public void Short_rays_hit_what_the_whole_tree_walk_hits_while_the_world_changes()
    {
        var terrain = Terrain();
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(3, 2, 3);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2, 0.5f);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
            bodies.Add(i % 2 == 0 ? Box(new Vector3(-4 + (i * 1.6f), 3 + i, 0.3f * i), size: 0.6f) : Ball(new Vector3(-4 + (i * 1.6f), 3 + i, -1), radius: 0.4f));
        var held = Box(new Vector3(0, 2.5f, -3), name: "Held");
        var flying = Ball(new Vector3(-7, 2.2f, 5), radius: 0.3f, name: "Flying");
        flying.UseGravity = false;
        flying.Velocity = new Vector3(8, 0, 0);
        held.IsKinematic = true;
        IEnumerable<Vector3> Around() => bodies.Select(b => b.Position).Append(held.Position).Append(post.Transform.Position)
            .Append(new Vector3(1.25f, 1.5f, 0.75f)).Append(new Vector3(-6, 1.2f, 6));

        for (var frame = 0; frame < 90; frame++)
        {
            // Round a flying ball, last before a step and first after it.
            CastAround([flying.Position], tight: true);
            CastAround(Around(), ignore: frame % 3 == 0 ? bodies[0] : null);
            // Each change is made where the last rays went, so the shapes kept from them are what it must renew.
            switch (frame)
            {
                case 10:
                    // With no step between: a new body, a new static box, a collider switched off.
                    CastAround([bodies[1].Position], tight: true);
                    bodies.Add(Box(bodies[1].Position + new Vector3(0.6f, 0, 0), size: 0.8f, name: "Late"));
                    var wall = new GameObject("Wall");
                    wall.Transform.Position = bodies[1].Position + new Vector3(0, 0, 0.7f);
                    wall.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 0.3f);
                    bodies[1].GetComponent<SphereCollider>()!.Enabled = false;
                    CastAround([bodies[1].Position], tight: true);
                    break;
                case 30:
                    var there = new Vector3(-3, 1.8f, 4);
                    CastAround([there], tight: true);
                    post.Transform.Position = there;
                    Seconds(Step);
                    CastAround([there], tight: true);
                    break;
                case 40:
                    CastAround([new Vector3(0.5f, 1.5f, 0.5f)], tight: true);
                    terrain.Enabled = false;
                    CastAround([new Vector3(0.5f, 1.5f, 0.5f)], tight: true);
                    break;
                case 50:
                    terrain.Enabled = true;
                    CastAround([new Vector3(0.5f, 1.5f, 0.5f)], tight: true);
                    GameObject.Destroy(bodies[2].GameObject);
                    bodies.RemoveAt(2);
                    break;
            }
            held.MovePosition(held.Transform.Position + new Vector3(0.05f, 0, 0.02f));
            CastAround([flying.Position], tight: true);
            Seconds(Step);
        }
        Assert.True(hits > casts / 4 && hits < casts, $"{hits} of {casts} rays hit: the fixture should both hit and miss");
    }
}
