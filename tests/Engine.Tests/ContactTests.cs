/*
 * Exercises 2D physics contacts through small scenes: objects get colliders and bodies, the test
 * app runs some time or frames, and the results are read back. ContactLog, a component attached to
 * the objects of interest, records the callbacks it receives so that tests can count them and
 * check their order. Two tests skip the simulation and query shapes directly, and the last
 * compares the engine's contact count with a brute-force count over all pairs.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests;

public class ContactTests
{
    [Fact]
    public void Contacts_begin_stay_and_end_as_a_body_moves_through_a_box()
    {
        // Objects are not handed to the app, yet it simulates them, so it is created before them.
        using var app = TestApp.Create();
        var mover = new GameObject("bird");
        mover.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var body = mover.AddComponent<Rigidbody2D>();
        var log = mover.AddComponent<ContactLog>();
        mover.Transform.Position = new Vector2(-3, 0);
        var wall = new GameObject("ground");
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 10);
        var wallLog = wall.AddComponent<ContactLog>();

        // At speed 5 the circle touches the wall from x = -1 to x = 1 (radius 0.5 plus half-width
        // 0.5), that is from 0.4 to 0.8 seconds. Two seconds take it well past, so the contact
        // also ends.
        body.Velocity = new Vector2(5, 0);
        app.RunFor(2.0);

        Assert.Equal(1, log.Count("begin"));
        Assert.True(log.Count("stay") > 5);
        Assert.Equal(1, log.Count("end"));
        // The wall has no Rigidbody2D, yet its log must show the same single begin and end.
        Assert.Equal(["begin", "end"], wallLog.Events.Where(e => e != "stay"));
        Assert.Equal("ground", log.LastOther);
    }

    [Fact]
    public void A_local_offset_turns_and_scales_with_the_object_while_a_world_offset_does_neither()
    {
        using var app = TestApp.Create();
        var bird = new GameObject("bird");
        bird.Transform.Position = new Vector2(2, 3);
        bird.Transform.Rotation = 90f;
        bird.Transform.LocalScale = new Vector2(2, -2);
        var shape = bird.AddComponent<CircleCollider2D>();

        shape.Offset = new Vector2(1, 0);
        // The offset (1, 0) is scaled by (2, -2) to (2, 0), turned 90 degrees to (0, 2) and added
        // to the position (2, 3), giving a centre of (2, 5).
        Assert.True(shape.OverlapPoint(new Vector2(2, 5)));
        Assert.False(shape.OverlapPoint(new Vector2(3, 3)));

        shape.Offset = Vector2.Zero;
        shape.WorldOffset = new Vector2(1, 0);
        // The world offset is added as it is: (2, 3) + (1, 0) = (3, 3).
        Assert.True(shape.OverlapPoint(new Vector2(3, 3)));
        Assert.False(shape.OverlapPoint(new Vector2(2, 5)));
        Assert.Equal(3f, shape.Bounds.Center.X, 3);
    }

    [Fact]
    public void Triggers_report_overlaps_and_the_layer_matrix_filters_pairs()
    {
        using var app = TestApp.Create();
        var pickup = new GameObject("pack") { Layer = 3 };
        pickup.AddComponent<BoxCollider2D>().IsTrigger = true;
        var pickupLog = pickup.AddComponent<ContactLog>();
        var bird = new GameObject("bird") { Layer = 4 };
        bird.AddComponent<CircleCollider2D>();
        bird.AddComponent<Rigidbody2D>();
        var ghost = new GameObject("ghost") { Layer = 5 };
        ghost.AddComponent<CircleCollider2D>();
        ghost.AddComponent<Rigidbody2D>();
        // The three objects all sit at the origin and overlap, so this setting alone keeps the
        // ghost out of the pickup's log.
        app.Physics.SetLayerCollision(3, 5, false);

        app.RunFrames(3);

        Assert.Equal(1, pickupLog.Count("trigger-begin"));
        Assert.Equal(0, pickupLog.Count("begin"));
        // Asked with the layers swapped, to show that the matrix is symmetric.
        Assert.False(app.Physics.GetLayerCollision(5, 3));
        // Stay events add the name again, hence Distinct.
        Assert.Equal(["bird"], pickupLog.Others.Distinct());
    }

    [Fact]
    public void Destroying_one_side_ends_the_contact_for_the_other()
    {
        using var app = TestApp.Create();
        var a = new GameObject("a");
        a.AddComponent<CircleCollider2D>();
        a.AddComponent<Rigidbody2D>();
        var log = a.AddComponent<ContactLog>();
        var b = new GameObject("b");
        b.AddComponent<CircleCollider2D>();
        app.RunFrames(2);
        // The circles still overlap at this point, so the end event has to come from the removal
        // and not from a separation.
        GameObject.Destroy(b);
        app.RunFrames(3);
        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(1, log.Count("end"));
    }

    [Fact]
    public void Turned_boxes_are_tested_exactly()
    {
        using var app = TestApp.Create();
        var box = new GameObject("box");
        box.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.2f);
        box.Transform.Rotation = 45f;
        // The thin box lies along y = x and reaches 2 from its centre, so (1, 1), about 1.41 out,
        // is on it. The point (1, -1) is equally far out but to the side; it falls within the
        // box's axis-aligned bounds, so a bounds-only test would wrongly hit.
        Assert.NotNull(app.Physics.OverlapCircle(new Vector2(1, 1), 0.1f));
        Assert.Null(app.Physics.OverlapCircle(new Vector2(1, -1), 0.1f));
    }

    [Fact]
    public void Broad_phase_finds_the_same_pairs_as_testing_every_pair()
    {
        using var app = TestApp.Create();
        // A fixed seed keeps the scene the same from run to run.
        var random = new Random(5);
        var colliders = new List<Collider2D>();
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.Position = new Vector2((float)random.NextDouble() * 40f, (float)random.NextDouble() * 20f);
            go.Transform.Rotation = (float)random.NextDouble() * 360f;
            go.AddComponent<Rigidbody2D>();
            if (i % 2 == 0)
            {
                var c = go.AddComponent<CircleCollider2D>();
                c.Radius = 0.2f + ((float)random.NextDouble() * 1.5f);
                colliders.Add(c);
            }
            else
            {
                var b = go.AddComponent<BoxCollider2D>();
                b.Size = new Vector2(0.2f + ((float)random.NextDouble() * 3f), 0.2f + ((float)random.NextDouble() * 0.5f));
                colliders.Add(b);
            }
        }

        app.RunFrames(2);
        // Ties the contact count below to a single physics step, and fails first if frame timing
        // changes that.
        Assert.Equal(1, app.Time.FixedStepCount);

        var expected = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            // Starting at i + 1 counts each pair once and never pairs a collider with itself.
            for (var j = i + 1; j < colliders.Count; j++)
            {
                expected += ShapeTests.Overlap(colliders[i], colliders[j], out _, out _) ? 1 : 0;
            }
        }

        // Guards against an empty comparison: with hardly any overlaps, equal counts would prove
        // little.
        Assert.True(expected > 20);
        Assert.Equal(expected, app.Physics.ContactCount);
        // 200 colliders form 19,900 pairs, and the limit of 9,950 is half of that, so a broad
        // phase that tests every pair fails.
        Assert.True(app.Physics.LastPairChecks < colliders.Count * (colliders.Count - 1) / 4);
    }

    /// <summary>
    /// Events and Others grow together through Add, so the same index in both describes one
    /// callback.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public List<string> Events { get; } = [];

        public List<string> Others { get; } = [];

        public string? LastOther { get; private set; }

        public int Count(string kind) => Events.Count(e => e == kind);

        /// <summary>
        /// The collision passed in carries the object on the other side, which is why the bird's
        /// log ends up with "ground".
        /// </summary>
        protected internal override void OnContactBegin(Collision2D c) => Add("begin", c.GameObject.Name);

        protected internal override void OnContactStay(Collision2D c) => Add("stay", c.GameObject.Name);

        protected internal override void OnContactEnd(Collision2D c) => Add("end", c.GameObject.Name);

        protected internal override void OnTriggerBegin(Collider2D other) => Add("trigger-begin", other.Name);

        protected internal override void OnTriggerStay(Collider2D other) => Add("trigger-stay", other.Name);

        protected internal override void OnTriggerEnd(Collider2D other) => Add("trigger-end", other.Name);

        /// <summary>
        /// The one place that writes the log, which keeps the two lists and LastOther in step.
        /// </summary>
        private void Add(string kind, string other)
        {
            Events.Add(kind);
            Others.Add(other);
            LastOther = other;
        }
    }
}
