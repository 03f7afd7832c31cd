/*
 * Checks that a body moved a long way in one frame gets no trigger entry from a wall in between,
 * while short steps through the same wall give exactly one.
 */
using System.Numerics;
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class PhysicsTeleportTests
{
    sealed class Counter : Behaviour
    {
        public int hits;
        protected override void OnTriggerEnter(Collider other) => hits++;
    }

    [Fact]
    public void A_body_placed_far_ahead_does_not_touch_what_lies_between()
    {
        Runtime.Reset();
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody>();
        body.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var counter = body.AddComponent<Counter>();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 60);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
        for (int i = 0; i < 3; i++) Runtime.Frame(0.02f);

        body.transform.position = new Vector3(0, 0, 130);   // saved out of the water, 130 further on
        for (int i = 0; i < 3; i++) Runtime.Frame(0.02f);
        Assert.Equal(0, counter.hits);

        body.transform.position = new Vector3(0, 0, 55);     // a normal fast move through the wall still counts
        Runtime.Frame(0.02f);
        // At 60 the body spans 59.5 to 60.5 and meets the wall. The 75 units back to 55 crossed it
        // too; an entry from that jump would make the count 2.
        for (int z = 56; z <= 64; z += 2) { body.transform.position = new Vector3(0, 0, z); Runtime.Frame(0.02f); }
        Assert.Equal(1, counter.hits);
    }
}
