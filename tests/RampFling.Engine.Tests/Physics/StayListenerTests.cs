using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

/// <summary>A resting contact nobody listens to stays quiet, and is heard as soon as a listener arrives.</summary>
public sealed class StayListenerTests : PhysicsTest
{
    private sealed class Quiet : Behaviour
    {
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays { get; private set; }

        protected internal override void OnCollisionStay(Collision collision) => Stays++;
    }

    public static TheoryData<string> Arrivals => ["on the body", "on the ground", "after one left", "on the body's parent"];

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_listener_added_to_a_resting_contact_hears_its_stays_from_the_next_step(string where)
    {
        var box = Box(new Vector3(0, 0.5f, 0));
        if (where == "on the body's parent")
        {
            // The collider sits on a child; the body's own object is where the listener goes.
            Component.Destroy(box.GameObject.GetComponent<BoxCollider>());
            var part = new GameObject("Part", box.Transform);
            part.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        var quiet = box.GameObject.AddComponent<Quiet>();
        Seconds(1);

        var target = where == "on the ground" ? Ground : box.GameObject;
        if (where == "after one left")
            // One component gone and one come: as many as before, but now one of them listens.
            Component.Destroy(quiet);
        var counter = target.AddComponent<StayCounter>();
        Seconds(0.2f);

        Assert.Equal(10, counter.Stays);
    }
}
