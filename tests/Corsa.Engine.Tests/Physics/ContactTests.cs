/*
 * Pins down when two colliders report a contact, who hears it and in what order. Scenes are built
 * from boxes and balls with optional bodies, then stepped while objects are moved, switched off,
 * copied, destroyed or given a new parent. ContactLog components share one list per test and write
 * entries as listener<other, so an entry appears only for an object that carries the component.
 * Most tests first step with the shapes apart or disabled, so that a later entry can be tied to
 * the change just made.
 */
using System.Numerics;
using static Corsa.Engine.Tests.Physics.PhysicsFixture;

namespace Corsa.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Ten units from the origin, well clear of a unit box there.
    /// </summary>
    static readonly Vector3 Far = new(0, 0, 10);

    /// <summary>
    /// A sits at the origin; B (or the carrier holding B) is placed onto it after one step. Bodies are kinematic
    /// so that only the contact rule decides. bBody: "none", "own", "parent" (a carrier object holds the body),
    /// "A" (B is a child of A and moves with A's body).
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "own", "A<B B<A")]
    [InlineData(false, false, true, "own", "A<B B<A")]
    [InlineData(true, true, true, "own", "A<B B<A")]
    [InlineData(true, true, false, "none", "A<B B<A")]
    [InlineData(true, false, true, "none", "")]
    [InlineData(false, true, false, "own", "")]
    [InlineData(false, false, false, "own", "")]
    [InlineData(true, false, false, "parent", "A<B B<A")]
    [InlineData(false, false, true, "parent", "A<B B<A")]
    [InlineData(false, false, false, "parent", "")]
    [InlineData(true, true, false, "A", "")]
    [InlineData(true, true, true, "A", "")]
    public void ContactRule(bool aTrigger, bool aBody, bool bTrigger, string bBody, string expected)
    {
        var log = new List<string>();
        GameObject a = null!, moved = null!;
        using var d = Run(s =>
        {
            a = Box(s, "A", Vector3.Zero, Vector3.One, aTrigger);
            // Case "A" needs a body on A whatever aBody says, since B is meant to belong to it.
            if (aBody || bBody == "A") Body(a, kinematic: true);
            a.AddComponent<ContactLog>().log = log;
            Transform? parent = null;
            if (bBody == "parent")
            {
                var carrier = s.Create("Carrier");
                carrier.transform.position = Far;
                Body(carrier, kinematic: true);
                // The carrier listens too, so the expected text also proves that a body's object
                // is not told of contacts made by a child's collider.
                carrier.AddComponent<ContactLog>().log = log;
                parent = carrier.transform;
                moved = carrier;
            }
            else if (bBody == "A") parent = a.transform;
            // The position is relative to the parent: under the carrier B sits at its origin and
            // so starts at Far with it, while under A it starts at Far itself.
            var b = Box(s, "B", parent == null || bBody == "A" ? Far : Vector3.Zero, Vector3.One, bTrigger, parent);
            if (bBody == "own") Body(b, kinematic: true);
            b.AddComponent<ContactLog>().log = log;
            if (bBody != "parent") moved = b;
        });
        d.Step();
        Assert.Empty(log);
        // Half a unit off centre along z, so two unit boxes overlap by half.
        moved.transform.localPosition = new Vector3(0, 0, 0.5f);
        // The overlap lasts several steps, so a contact reported more than once would leave extra
        // entries.
        d.Step(3);
        // Delivery order is not the subject here, so the entries are sorted before comparing.
        log.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(" ", log));
    }

    /// <summary>Two bodies of one group (not 0) never meet: no contact between two kinematic triggers, no push of a
    /// falling crate by a solid floor; other groups, or none, meet as any bodies do.</summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, true)]
    public void BodiesOfOneGroupNeverMeet(int groupA, int groupB, bool meet)
    {
        var log = new List<string>();
        GameObject b = null!;
        Rigidbody crate = null!;
        using var d = Run(s =>
        {
            var a = Box(s, "A", Vector3.Zero, Vector3.One, trigger: true);
            Body(a, kinematic: true).ignoreGroup = groupA;
            a.AddComponent<ContactLog>().log = log;
            b = Box(s, "B", Far, Vector3.One, trigger: true);
            Body(b, kinematic: true).ignoreGroup = groupB;
            b.AddComponent<ContactLog>().log = log;
            // The floor takes A's group and the crate takes B's, which puts the same pair of
            // groups through solid collision. They stand 20 units away in x so as not to disturb
            // the triggers.
            var floor = Box(s, "Floor", new Vector3(20, -0.5f, 0), new Vector3(4, 1, 4));
            Body(floor, kinematic: true).ignoreGroup = groupA;
            crate = Body(Box(s, "Crate", new Vector3(20, 1, 0), Vector3.One), gravity: true);
            crate.ignoreGroup = groupB;
        });
        d.Step();
        b.transform.localPosition = new Vector3(0, 0, 0.5f);
        d.Step(50);
        log.Sort(StringComparer.Ordinal);
        Assert.Equal(meet ? "A<B B<A" : "", string.Join(" ", log));
        // The floor's top is at 0 (-0.5 plus half its height of 1), so a unit crate comes to rest
        // with its centre at 0.5.
        if (meet) Assert.InRange(crate.transform.position.Y, 0.49f, 0.51f);
        else Assert.True(crate.transform.position.Y < -1f, $"the crate stands at {crate.transform.position.Y}");
    }

    [Fact]
    public void APairIsReportedWhenItBeginsToOverlapAndAgainAfterItSeparated()
    {
        var log = new List<string>();
        Rigidbody rb = null!;
        using var d = Run(s =>
        {
            // The ball overlaps the gate while its centre is between z 4 and 6, about ten steps at
            // 0.2 a step, yet one entry is expected.
            Box(s, "Gate", new Vector3(0, 0, 5), new Vector3(1, 1, 1), trigger: true).AddComponent<ContactLog>().log = log;
            var body = Ball(s, "Runner", Vector3.Zero, 0.5f);
            rb = Body(body);
            rb.velocity = new Vector3(0, 0, 10);
        });
        d.Step(50); // 10 units: in, through several steps of overlap, out
        Assert.Equal(new[] { "Gate<Runner" }, log);
        // The ball has left the gate, so going back through it counts as a new contact.
        rb.velocity = new Vector3(0, 0, -10);
        d.Step(50);
        Assert.Equal(new[] { "Gate<Runner", "Gate<Runner" }, log);
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    [InlineData("parent")]
    public void DisabledCollidersAndInactiveObjectsHaveNoContactsUntilTheyComeBack(string what)
    {
        var log = new List<string>();
        BoxCollider trigger = null!;
        GameObject holder = null!;
        using var d = Run(s =>
        {
            holder = s.Create("Holder");
            var t = Box(s, "T", Vector3.Zero, Vector3.One, trigger: true, parent: holder.transform);
            t.AddComponent<ContactLog>().log = log;
            trigger = t.GetComponent<BoxCollider>()!;
            var r = Ball(s, "R", Far, 0.5f);
            Body(r, kinematic: true);
            r.AddComponent<ContactLog>().log = log;
        });
        // Three ways to take the same collider out: the component itself, its object, or an
        // ancestor of its object.
        void Set(bool on)
        {
            if (what == "collider") trigger.enabled = on;
            else if (what == "object") trigger.gameObject.SetActive(on);
            else holder.SetActive(on);
        }
        Set(false);
        // R moves onto T while T is off, so the overlap already exists when T comes back.
        d.Scene.Find("R")!.transform.position = Vector3.Zero;
        d.Step(5);
        Assert.Empty(log);
        Set(true);
        d.Step(3);
        // Neither object moved after T was switched on again; the return alone has to count as a
        // beginning, and both sides hear it.
        Assert.Equal(new[] { "R<T", "T<R" }, log);
    }

    [Fact]
    public void AChildColliderHearsItsOwnContactsAndItsParentDoesNot()
    {
        var log = new List<string>();
        using var d = Run(s =>
        {
            var avatar = Ball(s, "Avatar", Vector3.Zero, 0.5f);
            Body(avatar).velocity = new Vector3(0, 0, 10);
            avatar.AddComponent<SetVelocity>().rb = avatar.GetComponent<Rigidbody>()!;
            avatar.GetComponent<SetVelocity>()!.value = new Vector3(0, 0, 10);
            avatar.AddComponent<ContactLog>().log = log;
            // The bubble has no body of its own and rides on the avatar's. The two overlap from
            // the start, but colliders of one body do not meet, so no entry pairs them.
            var bubble = Ball(s, "Bubble", Vector3.Zero, 1.5f, trigger: true, parent: avatar.transform);
            bubble.AddComponent<ContactLog>().log = log;
            // The near face is at 3 - 0.1 = 2.9, the distance that the fronts worked out below
            // have to pass.
            Box(s, "Bloc", new Vector3(0, 0, 3), new Vector3(1, 1, 0.2f), trigger: true).AddComponent<ContactLog>().log = log;
        });
        d.Step(6); // front of the bubble at 1.5 + 1.2 = 2.7: not yet
        Assert.Empty(log);
        d.Step(2); // bubble front 3.1: the bubble touches, the avatar (front 2.1) does not
        Assert.Equal(new[] { "Bubble<Bloc", "Bloc<Bubble" }, log);
        d.Step(5); // avatar front 3.1
        Assert.Equal(new[] { "Bubble<Bloc", "Bloc<Bubble", "Avatar<Bloc", "Bloc<Avatar" }, log);
    }

    [Fact]
    public void NewContactsOfAStepArriveBodyByBodyInOrderAlongTheTrack()
    {
        var log = new List<string>();
        using var d = Run(s =>
        {
            // Created out of order along z, so that reports sorted by position differ from reports
            // in creation order.
            foreach (var z in new[] { 2f, 0f, 1f })
                Box(s, "T" + z, new Vector3(0, 0, z), new Vector3(1, 1, 0.5f), trigger: true);
            // Second is created before First, and its contacts are expected first; the names are
            // there to catch sorting by name.
            var second = Box(s, "Second", new Vector3(0, 0, 20), new Vector3(1, 1, 4));
            Body(second, kinematic: true).gameObject.AddComponent<ContactLog>().log = log;
            var first = Box(s, "First", new Vector3(0, 0, 21), new Vector3(1, 1, 4));
            Body(first, kinematic: true).gameObject.AddComponent<ContactLog>().log = log;
        });
        d.Step();
        // First is moved before Second, so the expected order cannot come from the order of the
        // moves. At z = 1 a box 4 long spans -1 to 3 and covers the three triggers.
        d.Scene.Find("First")!.transform.position = new Vector3(0, 0, 1);
        d.Scene.Find("Second")!.transform.position = new Vector3(0, 0, 1);
        d.Step();
        Assert.Equal(new[] { "Second<T0", "Second<T1", "Second<T2", "First<T0", "First<T1", "First<T2" }, log);
    }

    [Fact]
    public void ACopyOfAnOverlappingTriggerReportsItsOwnFirstContact()
    {
        var log = new List<string>();
        GameObject coin = null!;
        using var d = Run(s =>
        {
            coin = Box(s, "Coin", Vector3.Zero, Vector3.One, trigger: true);
            coin.AddComponent<ContactLog>().log = log;
            Body(Ball(s, "Player", Vector3.Zero, 0.5f), kinematic: true);
        });
        d.Step(2);
        // Two steps of overlap have been reported once, so the original is no longer due an entry.
        Assert.Equal(new[] { "Coin<Player" }, log);
        var copy = d.Scene.Instantiate(coin, Vector3.Zero, Quaternion.Identity);
        // Renamed before the next step, because the entry is written under the name the object has
        // when the contact arrives.
        copy.name = "Copy";
        d.Step(2);
        // The copy starts with no contact history of its own and writes to the same list as the
        // coin, which stays silent.
        Assert.Equal(new[] { "Coin<Player", "Copy<Player" }, log);
    }

    [Fact]
    public void ContactsStopWhenAColliderIsDestroyed()
    {
        GameObject gate = null!;
        using var d = Run(s =>
        {
            gate = Box(s, "Gate", Vector3.Zero, Vector3.One, trigger: true);
            Body(Ball(s, "Player", new Vector3(0, 0, -3), 0.5f), kinematic: true).gameObject.AddComponent<ContactCounter>();
        });
        var player = d.Scene.Find("Player")!;
        d.Scene.Destroy(gate);
        // The player is still 3 units away during this step, so the gate is destroyed and a step
        // has passed before anything reaches its place.
        d.Step();
        player.transform.position = Vector3.Zero;
        d.Step(3);
        Assert.Equal(0, player.GetComponent<ContactCounter>()!.count);
    }

    [Fact]
    public void AColliderMovedUnderABodyTakesPartThroughIt()
    {
        var log = new List<string>();
        GameObject bubble = null!, avatar = null!;
        using var d = Run(s =>
        {
            // The avatar has a body but no collider, and stands 50 units off so that its own
            // position plays no part.
            avatar = s.Create("Avatar");
            avatar.transform.position = new Vector3(0, 0, 50);
            Body(avatar, kinematic: true);
            bubble = Ball(s, "Bubble", Vector3.Zero, 1f, trigger: true);
            bubble.AddComponent<ContactLog>().log = log;
            Box(s, "Bloc", Vector3.Zero, Vector3.One, trigger: true);
        });
        d.Step(3);
        Assert.Empty(log); // two bodiless colliders are never tested
        // Keeping the world position leaves the bubble overlapping the block at the origin; what
        // changes is that it now belongs to a body, which makes the pair eligible.
        bubble.transform.SetParent(avatar.transform, worldPositionStays: true);
        d.Step();
        Assert.Equal(new[] { "Bubble<Bloc" }, log);
    }
}
