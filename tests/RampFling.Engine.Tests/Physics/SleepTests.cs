/*
 * Checks that a world whose bodies have gone to sleep skips solver work without its objects
 * noticing. The direct tests let a box settle, note World.NativeSteps, and then see that contacts
 * are still reported while that count stands still, and that a push, a falling ball or a removed
 * collider takes effect. The comparison tests play one fixed script twice, with a shortcut on and
 * off, through Scenario and StillScenario. ContactTape writes down each call in both runs, and the
 * two lists have to match line for line.
 */
using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class SleepTests : PhysicsTest
{
    [Fact]
    public void A_settled_world_sleeps_keeps_its_contacts_and_wakes_when_pushed()
    {
        // Starts 0.1 m above its resting height, so that it lands and makes its contact during the
        // run.
        var box = Box(new Vector3(0, 0.6f, 0), name: "Sleeper");
        var log = box.GameObject.AddComponent<EventLog>();
        Seconds(6);
        Assert.True(box.IsSleeping, "the box went to sleep");

        // StepCount goes on with every physics step, while NativeSteps moves only when the solver
        // runs. Comparing both tells a sleeping world from one that has stopped.
        var nativeSteps = World.NativeSteps;
        var steps = World.StepCount;
        var rest = box.Transform.Position;
        Seconds(1);
        Assert.True(World.StepCount > steps, "the steps go on");
        Assert.Equal(nativeSteps, World.NativeSteps);
        Assert.Equal(rest, box.Transform.Position);
        Assert.Equal("stay Ground", log.Lines[^1]);
        // A solver at rest must not look like a lost contact: the stay calls go on and no exit is
        // heard.
        Assert.DoesNotContain("exit Ground", log.Lines);

        // At 4 m/s upwards the box rises about 0.6 m in 0.2 s, well clear of the ground, so the
        // exit has to be the last line.
        box.AddForce(new Vector3(0, 4, 0), ForceMode.VelocityChange);
        Seconds(0.2f);
        Assert.False(box.IsSleeping);
        Assert.True(World.NativeSteps > nativeSteps, "the solver runs again");
        Assert.True(box.Transform.Position.Y > rest.Y + 0.2f, $"pushed up: y = {box.Transform.Position.Y}");
        Assert.Equal("exit Ground", log.Lines[^1]);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_something_falls_on_it()
    {
        var sleeper = Box(new Vector3(0, 0.5f, 0), name: "Sleeper");
        Seconds(6);
        Assert.True(sleeper.IsSleeping, "the box went to sleep");

        var ball = new GameObject("Ball");
        // Off centre by 0.4 m and twenty times as heavy as the box, so the hit also tips it. The
        // ball drops 2.6 m before it touches, which takes about 0.7 s of the 1.5 s given.
        ball.Transform.Position = new Vector3(0.4f, 4, 0);
        ball.AddComponent<Rigidbody>().Mass = 20;
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var lines = sleeper.GameObject.AddComponent<EventLog>();
        Seconds(1.5f);
        Assert.Contains("enter Ball", lines.Lines);
        // Either sign is enough: the box has shifted by more than a centimetre, or it is awake.
        Assert.True(Vector3.Distance(sleeper.Transform.Position, new Vector3(0, 0.5f, 0)) > 0.01f || !sleeper.IsSleeping,
            $"the hit stirs the box: {sleeper.Transform.Position}");
    }

    [Fact]
    public void A_sleeping_world_reports_the_same_contacts_every_step_and_ends_them_when_a_collider_goes()
    {
        var box = Box(new Vector3(0, 0.6f, 0), name: "Sleeper");
        var seen = box.GameObject.AddComponent<ContactWatch>();
        Seconds(6);
        Assert.True(box.IsSleeping, "the box went to sleep");
        var nativeSteps = World.NativeSteps;

        // The counter is cleared after settling, so the 0.2 s that follow must bring ten stay
        // calls, one for each step.
        seen.Calls = 0;
        var before = seen.Last;
        Seconds(0.2f);
        Assert.Equal(nativeSteps, World.NativeSteps);
        Assert.Equal(10, seen.Calls);
        // Point, normal and separation are compared exactly, so a repeated contact may not drift
        // from step to step.
        Assert.Equal(before, seen.Last);

        // One step later the stay calls must have ended and a single exit must have come, although
        // nothing pushed the box awake.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        seen.Calls = 0;
        Seconds(0.02f);
        Assert.Equal(0, seen.Calls);
        Assert.Equal(1, seen.Exits);
    }

    /// <summary>The first contact of the last stay call, and how many stay and exit calls came.</summary>
    private sealed class ContactWatch : Behaviour
    {
        public int Calls;
        public int Exits;

        public (int Points, Vector3 Point, Vector3 Normal, float Separation) Last;

        protected internal override void OnCollisionStay(Collision collision)
        {
            Calls++;
            var c = collision.GetContact(0);
            Last = (collision.ContactCount, c.Point, c.Normal, c.Separation);
        }

        protected internal override void OnCollisionExit(Collision collision) => Exits++;
    }

    /// <summary>Every contact call a body hears, with what it carries, one line each.</summary>
    private sealed class ContactTape : Behaviour
    {
        public List<string> Lines { get; } = [];

        /// <summary>
        /// The frame number makes a call that comes one step early or late a different line. At
        /// most four points are written out, but ContactCount shows the full number, so further
        /// points cannot vanish unnoticed.
        /// </summary>
        private void Add(string kind, Collision c)
        {
            var points = string.Join(" ", Enumerable.Range(0, Math.Min(c.ContactCount, 4)).Select(i => c.GetContact(i)));
            Lines.Add($"{Time.FrameCount} {kind} {c.Collider?.Name} {c.ContactCount} {c.Impulse} {c.RelativeVelocity} {points}");
        }

        protected internal override void OnCollisionEnter(Collision collision) => Add("enter", collision);

        protected internal override void OnCollisionStay(Collision collision) => Add("stay", collision);

        protected internal override void OnCollisionExit(Collision collision) => Add("exit", collision);
    }

    /// <summary>Sleepers' contacts go unscanned while only contact-free bodies move; each change made by hand must
    /// still be heard, exactly as a scan of every contact hears it.</summary>
    [Fact]
    public void Sleeping_contacts_are_heard_as_a_full_scan_hears_them_while_other_bodies_move()
    {
        // Each run builds a fresh world and disposes of it, so the flag is the one difference
        // between the two.
        static List<string> Run(bool reuse)
        {
            using var test = new Scenario();
            return test.Play(reuse);
        }
        var reused = Run(true);
        var scanned = Run(false);
        // Two empty lists would be equal too, so the script has to have made a good number of
        // calls.
        Assert.True(scanned.Count > 300, $"{scanned.Count} calls heard");
        Assert.Equal(scanned, reused);
    }

    /// <summary>Steps on a world found still asleep skip the walks in and out; whatever the game does to it by hand
    /// must come out as the full walks make it: the same calls heard, the same poses, the same solver steps.</summary>
    [Fact]
    public void A_still_world_steps_as_the_full_walks_step_it_whatever_is_done_to_it_by_hand()
    {
        static (List<string> Lines, int Quiet) Run(bool quiet)
        {
            using var test = new StillScenario();
            return test.Play(quiet);
        }
        var (quiet, quietSteps) = Run(true);
        var (walked, walkedQuietSteps) = Run(false);
        // These two counts show that the switch works: no quiet step with it off, and many with it
        // on. Without them the lists could match because both runs took the same path.
        Assert.Equal(0, walkedQuietSteps);
        Assert.True(quietSteps > 200, $"{quietSteps} quiet steps");
        Assert.True(walked.Count > 300, $"{walked.Count} lines");
        Assert.Equal(walked, quiet);
    }

    /// <summary>
    /// Plays the script for the quiet steps on a world of its own, where everything can come to
    /// rest. Its result is the poses noted at each mark, followed by what the two boxes heard.
    /// </summary>
    private sealed class StillScenario : PhysicsTest
    {
        public (List<string> Lines, int Quiet) Play(bool quiet)
        {
            // Set before there are any boxes, so the whole run keeps to one mode.
            World.QuietSteps = quiet;
            var sleeper = Box(new Vector3(0, 0.6f, 0), name: "Sleeper");
            var other = Box(new Vector3(3, 0.6f, 0), name: "Other");
            var pusher = Box(new Vector3(3, 0.5f, 1.3f), name: "Pusher");
            pusher.IsKinematic = true;
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(-3, 0.5f, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1, 1);
            var tape = sleeper.GameObject.AddComponent<ContactTape>();
            var otherTape = other.GameObject.AddComponent<ContactTape>();
            var lines = new List<string>();
            // Runs a second first and then writes the state, so the line shows what the change led
            // to. NativeSteps is part of it, which means that a solver step more or less in one
            // mode fails the comparison even where the poses agree.
            void Mark(string what)
            {
                Seconds(1);
                lines.Add($"{what}: {sleeper.Transform.Position} {sleeper.Transform.Rotation} {other.Transform.Position} {other.Transform.Rotation} {sleeper.IsSleeping} {other.IsSleeping} {World.NativeSteps}");
            }
            Seconds(4);
            Assert.True(sleeper.IsSleeping && other.IsSleeping, "the boxes sleep");
            Mark("asleep");

            // A sleeper's velocity set by hand, too small to wake it, shows in the next contacts.
            sleeper.Velocity = new Vector3(5e-9f, 0, 0);
            Mark("nudged");
            // Moved by hand while asleep, it wakes and falls back.
            sleeper.Transform.Position += new Vector3(0, 0.5f, 0);
            // A fall of 0.5 m takes about a third of a second, so the box is back on the ground
            // when the mark is written.
            Mark("lifted");
            Assert.True(sleeper.Transform.Position.Y < 0.55f, $"fell back: {sleeper.Transform.Position}");
            Seconds(3);
            // A kinematic body moved into a sleeper, and a static one moved by the game.
            pusher.MovePosition(new Vector3(3, 0.5f, 1.05f));
            Mark("pushed");
            // The wall's near side comes to x = -0.8, still 0.3 m from the sleeper, so this tries
            // the move of a static body without a push.
            wall.Transform.Position = new Vector3(-0.9f, 0.5f, 0);
            Mark("wall");
            Seconds(3);
            other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            Mark("turned");
            // A kinematic body let go the step after it was moved falls, settles and leaves the world still again.
            pusher.MovePosition(new Vector3(3, 0.5f, 1.06f));
            Seconds(Step);
            pusher.IsKinematic = false;
            Seconds(5);
            Assert.True(pusher.IsSleeping, $"the released body settles: {pusher.Transform.Position}");
            Mark("released");
            var quietBefore = World.QuietStepCount;
            Seconds(2);
            Mark("end");
            // Only the quiet run can pass this; in the other one the count stays at 0.
            if (quiet)
                Assert.True(World.QuietStepCount - quietBefore > 90, $"{World.QuietStepCount - quietBefore} of 100 steps quiet at the end");
            return ([.. lines, .. tape.Lines, .. otherTape.Lines], World.QuietStepCount);
        }
    }

    /// <summary>
    /// Plays the script for reused contacts, with one body always moving so that the world as a
    /// whole stays awake while the boxes sleep. Its result is the three tapes, joined in a fixed
    /// order.
    /// </summary>
    private sealed class Scenario : PhysicsTest
    {
        public List<string> Play(bool reuse)
        {
            World.ReuseSleepingContacts = reuse;
            var sleeper = Box(new Vector3(0, 0.6f, 0), name: "Sleeper");
            var other = Box(new Vector3(3, 0.6f, 0), name: "Other");
            var tape = sleeper.GameObject.AddComponent<ContactTape>();
            var otherTape = other.GameObject.AddComponent<ContactTape>();
            // Flies round far off, touching nothing, so the world never sleeps.
            var flyer = Ball(new Vector3(-20, 5, 0), radius: 0.3f, name: "Flyer");
            // Without gravity it keeps its height and its 0.5 m/s. The script lasts about 12 s, so
            // it gets from x = -20 to about -14, still far from everything else.
            flyer.UseGravity = false;
            flyer.Velocity = new Vector3(0.5f, 0, 0);
            // The near faces start 0.2 m apart, at z = 0.7 and z = 0.5. The later move to 0.95
            // brings the pusher's face to 0.45, which is 0.05 m into the sleeper.
            var pusher = Box(new Vector3(3, 0.5f, 1.2f), name: "Pusher");
            pusher.IsKinematic = true;
            var terrain = Terrain();
            var onTerrain = Box(new Vector3(10, 1.6f, 0), name: "OnTerrain");
            var terrainTape = onTerrain.GameObject.AddComponent<ContactTape>();
            Seconds(4);
            Assert.True(sleeper.IsSleeping && other.IsSleeping && onTerrain.IsSleeping && !flyer.IsSleeping, "the boxes sleep, the flyer flies");

            // The terrain goes and an identical one takes over its triangles, the box on them asleep throughout.
            GameObject.Destroy(terrain.GameObject);
            Seconds(0.1f);
            Terrain();
            Seconds(0.1f);

            // The pair is ignored for five steps and then allowed again. Both changes are made by
            // hand to a contact that may be going unscanned, so both must reach the tape alike in
            // either mode.
            World.IgnoreCollision(sleeper.GetComponent<BoxCollider>()!, Ground.GetComponent<BoxCollider>()!);
            Seconds(0.1f);
            World.IgnoreCollision(sleeper.GetComponent<BoxCollider>()!, Ground.GetComponent<BoxCollider>()!, false);
            Seconds(2);
            // The same trial with a collider that leaves the world and comes back, followed by
            // time to settle again.
            other.GetComponent<BoxCollider>()!.Enabled = false;
            Seconds(0.1f);
            other.GetComponent<BoxCollider>()!.Enabled = true;
            Seconds(3);
            // A kinematic body moved by hand into a sleeper, then a ball dropped on the other.
            pusher.MovePosition(new Vector3(3, 0.5f, 0.95f));
            Seconds(1);
            // Drops onto the box at x = 0, with 1.7 m between the ball's underside and the box's
            // top.
            Ball(new Vector3(0, 3, 0), radius: 0.3f, name: "Drop");
            Seconds(2);
            return [.. tape.Lines, .. otherTape.Lines, .. terrainTape.Lines];
        }

        /// <summary>A flat 12 m square of 1152 triangles, its top at y = 1, round x = 10.</summary>
        private static MeshCollider Terrain()
        {
            const int n = 24;
            var vertices = new Vector3[(n + 1) * (n + 1)];
            // The object stays at the origin, so the place is in the vertices themselves: x from 4
            // to 16 and z from -6 to 6, which keeps the square clear of the box at x = 3.
            for (var r = 0; r <= n; r++)
            {
                for (var c = 0; c <= n; c++)
                    vertices[(r * (n + 1)) + c] = new Vector3((c * 0.5f) + 4, 1, (r * 0.5f) - 6);
            }
            var triangles = new List<int>();
            for (var r = 0; r < n; r++)
            {
                for (var c = 0; c < n; c++)
                {
                    var i = (r * (n + 1)) + c;
                    // Both triangles face up by the right-hand rule. The first quad gives 0, 25, 1
                    // and 1, 25, 26.
                    triangles.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
                }
            }
            var mesh = new GameObject("Terrain").AddComponent<MeshCollider>();
            mesh.SetTriangles(vertices, [.. triangles]);
            return mesh;
        }
    }
}
