/*
 * Runs small physics scenes without a window and checks when a touch is reported, to whom, and
 * with what data. A test builds its scene through PhysicsKit, attaches a ContactLog with Listen or
 * a component of its own, runs frames and then reads the reports. Listeners and Measure have to be
 * in place before the frames run, as a lasting touch is reported once, when it starts. Frames last
 * 1/60 s and physics steps 0.02 s, so a frame takes at most one step and some take none.
 */
using System.Numerics;
using Quiver.Engine.Logging;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;

namespace Quiver.Engine.Tests.Physics;

public sealed class ContactReportTests
{
    /// <summary>
    /// Centred at y = -0.5, as the tests place it, this box has its top at y = 0, so heights in the
    /// checks are heights above the ground.
    /// </summary>
    private static readonly Vector3 GroundSize = new(20f, 1f, 4f);

    [Fact]
    public void A_touch_is_reported_once_to_both_sides_with_points_on_the_surface()
    {
        using var engine = PhysicsKit.NewEngine();
        var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), GroundSize, tag: "ground");
        var ball = engine.Ball("ball", new Vector3(1.5f, 2f, 0f));
        var groundHeard = ground.Listen();
        var ballHeard = ball.Object.Listen();

        engine.RunFrames(120);

        var onBall = Assert.Single(ballHeard.Reports);
        var onGround = Assert.Single(groundHeard.Reports);
        Assert.Equal(onBall.Frame, onGround.Frame);
        // Own and Other are seen from the receiver, so the same touch arrives swapped on the two
        // sides.
        Assert.Same(ball.Object.Collider(), onBall.Contact.Own);
        Assert.Same(ground.Collider(), onBall.Contact.Other);
        Assert.Same(ground, onBall.Contact.OtherObject);
        Assert.Equal("ground", onBall.Contact.OtherTag);
        Assert.Same(ground.Collider(), onGround.Contact.Own);
        Assert.Equal("ball", onGround.Contact.OtherTag);
        // Touching when reported: the ball's bottom has reached the top of the ground, at most one step's fall into it.
        Assert.InRange(onBall.OwnPosition.Y - 0.25f, -0.12f, ContactTolerance);
        Assert.NotEmpty(onBall.Contact.Points);
        foreach (var point in onBall.Contact.Points)
        {
            Assert.InRange(point.Y, -0.12f, 0.05f);
            Assert.InRange(point.X, 1.25f, 1.75f);
        }
        Assert.Equal(onBall.Contact.Points, onGround.Contact.Points);
    }

    [Fact]
    public void A_reported_touch_reads_as_still_touching_while_it_lasts_and_not_once_it_has_ended()
    {
        using var engine = PhysicsKit.NewEngine();
        var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), GroundSize, tag: "ground");
        var wall = engine.StaticBox("wall", new Vector3(8f, 3f, 0f), new Vector3(1f, 1f, 1f));
        var ball = engine.Ball("ball", new Vector3(1.5f, 2f, 0f));
        var heard = ball.Object.Listen();
        var own = ball.Object.Collider();

        engine.RunFrames(120);
        Assert.Single(heard.Reports);
        Assert.True(engine.Physics.IsTouching(own, ground.Collider()));
        Assert.True(engine.Physics.IsTouching(ground.Collider(), own));
        Assert.False(engine.Physics.IsTouching(own, wall.Collider()));

        ball.UseGravity = false;
        // Half a second at 5 units/s without gravity lifts the ball about 2.5 units, far enough to
        // end the contact.
        ball.Velocity = new Vector3(0f, 5f, 0f);
        engine.RunFrames(30);
        Assert.False(engine.Physics.IsTouching(own, ground.Collider()));
        own.Enabled = false;
        Assert.False(engine.Physics.IsTouching(own, ground.Collider()));
    }

    /// <summary>
    /// How far apart, in world units, two shapes may still be when their touch is reported.
    /// </summary>
    private const float ContactTolerance = 1e-3f;

    /// <summary>Stops its projectile in the report, the way a shot sticks in what it hits.</summary>
    private sealed class StickOnContact : Component
    {
        public int Reports;

        /// <summary>
        /// Changes the body, the collider and the parent while the contact is still being
        /// delivered, so the engine has to accept such changes inside a report.
        /// </summary>
        protected override void OnContact(Contact contact)
        {
            Reports++;
            var body = GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.IsKinematic = true;
            contact.Own.Enabled = false;
            // SetParent keeps the world position, so the shot stays where it hit and later moves
            // by the same amount as the target.
            Transform.SetParent(contact.OtherObject.Transform);
        }
    }

    [Fact]
    public void A_shot_stopped_inside_its_report_stays_stuck_and_moves_with_what_it_hit()
    {
        using var engine = PhysicsKit.NewEngine();
        var errors = new List<string>();
        engine.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        var target = engine.StaticBox("target", new Vector3(6f, 1f, 0f), new Vector3(0.6f, 2f, 1f), tag: "enemyBody");
        var shot = engine.Ball("shot", new Vector3(0f, 1f, 0f), radius: 0.1f, mass: 0.1f, tag: "arrow");
        shot.ContinuousCollision = true;
        shot.UseGravity = false;
        shot.Velocity = new Vector3(30f, 0f, 0f);
        var stick = shot.AddComponent<StickOnContact>();
        var targetHeard = target.Listen();

        engine.RunFrames(30);
        // The target's near face is at 6 - 0.3 = 5.7 and the shot's radius is 0.1, so it should
        // stick with its centre at 5.6.
        var stuckAt = shot.Transform.Position;
        target.Transform.Position += new Vector3(2f, 0f, 0f);
        engine.RunFrames(30);

        Assert.Empty(errors);
        Assert.Equal(1, stick.Reports);
        Assert.Single(targetHeard.Reports);
        Assert.Equal(5.7f - 0.1f, stuckAt.X, 0.01f);
        PhysicsKit.AssertNear(stuckAt + new Vector3(2f, 0f, 0f), shot.Transform.Position, 1e-4f);
        // The ray runs along the line of the stuck shot, now at x = 7.6 in front of the face at
        // 7.7. It reaches the target only because the shot's collider is off.
        Assert.True(engine.Physics.Raycast(new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitX), 50f, out var hit));
        Assert.Same(target.Collider(), hit.Collider);
    }

    [Fact]
    public void A_new_touch_after_the_contact_ended_is_reported_again()
    {
        using var engine = PhysicsKit.NewEngine();
        engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), GroundSize, tag: "ground");
        var ball = engine.Ball("ball", new Vector3(0f, 1f, 0f));
        var heard = ball.Object.Listen();
        engine.RunFrames(90);
        Assert.Single(heard.Reports);

        // Lifts the ball off the ground, which ends the first contact, and the next line clears
        // its speed so that it falls as before. The log is not cleared, so the final count covers
        // both falls.
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        ball.Velocity = Vector3.Zero;
        engine.RunFrames(90);

        Assert.Equal(2, heard.Reports.Count);
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    [InlineData(0.6f)]
    public void A_fast_sphere_is_stopped_by_a_thin_box_and_reported_on_touching(float startOffset)
    {
        // 40 units/s moves 0.8 a step, more than the 0.3-thick box and the sphere together: without sweeping some of
        // these starts would pass straight through.
        using var engine = PhysicsKit.NewEngine();
        const float radius = 0.1f;
        // The wall's near face is at 4.85, so the sphere should touch with its centre at 4.75.
        const float nearFace = 5f - 0.15f;
        var wall = engine.StaticBox("wall", new Vector3(5f, 0f, 0f), new Vector3(0.3f, 4f, 4f), tag: "wall");
        // The offsets differ by a quarter of a step, so the wall is met at a different point of
        // the step in each row.
        var shot = engine.Ball("shot", new Vector3(-startOffset, 0f, 0f), radius: radius, tag: "arrow");
        shot.UseGravity = false;
        shot.ContinuousCollision = true;
        shot.Velocity = new Vector3(40f, 0f, 0f);
        var heard = shot.Object.Listen();
        var wallHeard = wall.Listen();

        float furthest = float.MinValue;
        for (int frame = 0; frame < 60; frame++)
        {
            engine.RunFrame(HeadlessRunner.FrameSeconds);
            // Kept after each frame, because a look at the final position would miss a sphere that
            // went in and came back.
            furthest = MathF.Max(furthest, shot.Transform.Position.X);
        }

        var report = Assert.Single(heard.Reports);
        Assert.Single(wallHeard.Reports);
        Assert.Equal("wall", report.Contact.OtherTag);
        Assert.InRange(report.OwnPosition.X + radius, nearFace - ContactTolerance, nearFace + 0.01f);
        Assert.True(furthest + radius <= nearFace + 0.01f, $"The sphere reached x = {furthest}.");
    }

    /// <summary>A scene in which Jitter holds a swept contact after a step while the shapes are still apart.</summary>
    public sealed record Approach(string Name, Func<GameEngine, (ContactLog Log, Func<float> Separation, Action<int> EachFrame)> Build)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each row holds a function and builds nothing yet, since the scene needs the engine the test
    /// creates. The velocities and start angles, in radians, vary how the arrow meets the ground.
    /// </summary>
    public static TheoryData<Approach> Approaches => new()
    {
        new Approach("arrow landing steeply", e => ArrowLanding(e, new Vector3(25f, 10f, 0f), 0.5f, frozen: false)),
        new Approach("arrow landing flat", e => ArrowLanding(e, new Vector3(5f, 10f, 0f), 0.5f, frozen: false)),
        new Approach("arrow skipping along the ground", e => ArrowLanding(e, new Vector3(35f, 10f, 0f), 0.5f, frozen: false)),
        // Glances off a post, then Jitter holds its ground contact for a step while it is still 5 cm above the ground.
        new Approach("frozen arrow glancing off a post", e =>
        {
            e.StaticBox("post", new Vector3(15f, 1f, 0f), new Vector3(0.6f, 2f, 1f), tag: "enemyBody");
            return ArrowLanding(e, new Vector3(45f, 3f, 0f), 1.2f, frozen: true);
        }),
        new Approach("bird flying into a shot", BirdCrossing),
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_swept_contact_is_reported_only_once_the_shapes_meet(Approach approach)
    {
        using var engine = PhysicsKit.NewEngine();
        var (log, separation, eachFrame) = approach.Build(engine);
        // The log calls this when a report arrives, so Measured holds the gap at that moment and
        // not after the run.
        log.Measure = separation;

        for (int frame = 0; frame < 240; frame++)
        {
            eachFrame(frame);
            engine.RunFrame(HeadlessRunner.FrameSeconds);
        }

        // Within a centimetre when reported: a report when Jitter opens the contact would come a step's flight early.
        Assert.NotEmpty(log.Reports);
        // Zero is an exact touch; negative values mean overlap, allowed down to -0.25 for shapes
        // that have gone into each other.
        foreach (var report in log.Reports) Assert.InRange(report.Measured, -0.25f, 0.01f);
    }

    [Fact]
    public void Two_swept_shots_glancing_off_each_other_are_reported_in_the_step_they_turn()
    {
        using var engine = PhysicsKit.NewEngine();
        var left = engine.Ball("left", new Vector3(-5f, 0f, 0f), radius: 0.1f);
        // The lines of flight are 0.05 apart and the radii add up to 0.2, so the shots meet off
        // centre: the left one is pushed down and the right one up.
        var right = engine.Ball("right", new Vector3(5f, 0.05f, 0f), radius: 0.1f);
        foreach (var (shot, speed) in new[] { (left, 30f), (right, -30f) })
        {
            shot.UseGravity = false;
            shot.ContinuousCollision = true;
            shot.Velocity = new Vector3(speed, 0f, 0f);
        }
        var leftHeard = left.Object.Listen();
        var rightHeard = right.Object.Listen();
        // Gravity is off and the shot starts level, so a vertical speed in the report means the
        // collision has already turned it.
        leftHeard.Measure = () => left.Velocity.Y;
        float lastStraightX = float.NaN;

        for (int frame = 0; frame < 60; frame++)
        {
            // Read before the frame runs, so it ends as the last place from which the shot still
            // flew straight. The shots start 5 units either side of 0 at equal speed, and a step
            // is 0.6, so this should lie between -1 and 0.
            if (left.Velocity.Y == 0f) lastStraightX = left.Transform.Position.X;
            engine.RunFrame(HeadlessRunner.FrameSeconds);
        }

        var report = Assert.Single(leftHeard.Reports);
        Assert.Single(rightHeard.Reports);
        Assert.True(report.Measured < 0f, "The left shot should have turned downwards in the reporting step.");
        Assert.True(lastStraightX < 0f && lastStraightX > -1f, $"The shots met near the middle, not at x = {lastStraightX}.");
    }

    /// <summary>
    /// Throws a box-shaped arrow at long ground and gives the height of its lowest corner as the
    /// separation, which works because the ground's top is at y = 0. The listener is on the ground,
    /// not on the arrow.
    /// </summary>
    private static (ContactLog, Func<float>, Action<int>) ArrowLanding(GameEngine engine, Vector3 velocity, float turn, bool frozen)
    {
        var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 4f), tag: "ground");
        var half = new Vector3(0.4f, 0.05f, 0.05f);
        var arrow = engine.CreateObject("arrow");
        arrow.Transform.Position = new Vector3(-20f, 1f, 0f);
        arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        var body = arrow.AddComponent<RigidBody>();
        body.Mass = 0.1f;
        body.ContinuousCollision = true;
        body.FreezeRotation = frozen;
        body.Velocity = velocity;
        arrow.AddComponent<BoxCollider>().Size = half * 2f;
        float LowestCorner()
        {
            float lowest = float.MaxValue;
            for (int corner = 0; corner < 8; corner++)
            {
                // Three bits of the counter pick the sign on the three axes: corner 5, binary 101,
                // is +X, -Y, +Z.
                var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                lowest = MathF.Min(lowest, arrow.Transform.TransformPoint(local).Y);
            }
            return lowest;
        }
        return (ground.Listen(), LowestCorner, _ => { });
    }

    /// <summary>
    /// Sends a shot and a box at each other, the shot by its velocity of 25 units/s and the box by
    /// setting its position, 0.25 a frame or 15 units/s.
    /// </summary>
    private static (ContactLog, Func<float>, Action<int>) BirdCrossing(GameEngine engine)
    {
        var bird = engine.StaticBox("bird", new Vector3(5f, 3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), tag: "bird");
        var shot = engine.Ball("shot", new Vector3(-5f, 3f, 0f), radius: 0.1f, tag: "arrow");
        shot.UseGravity = false;
        shot.ContinuousCollision = true;
        shot.Velocity = new Vector3(25f, 0f, 0f);
        // Left face of the box minus right edge of the shot: 4.7 - (-4.9) = 9.6 at the start, and
        // below zero once they overlap. This fits because both approach along x at y = 3.
        float Gap() => bird.Transform.Position.X - 0.3f - (shot.Transform.Position.X + 0.1f);
        return (shot.Object.Listen(), Gap, frame => bird.Transform.Position = new Vector3(5f - 0.25f * frame, 3f, 0f));
    }

    [Theory]
    [InlineData(Motion.Static, Motion.Static, 0)]
    [InlineData(Motion.Kinematic, Motion.Static, 0)]
    [InlineData(Motion.Static, Motion.Kinematic, 0)]
    [InlineData(Motion.Kinematic, Motion.Kinematic, 0)]
    [InlineData(Motion.Dynamic, Motion.Static, 1)]
    [InlineData(Motion.Dynamic, Motion.Kinematic, 1)]
    public void Only_pairs_with_a_dynamic_body_report(Motion mover, Motion resting, int expectedReports)
    {
        using var engine = PhysicsKit.NewEngine();
        var still = engine.StaticBox("still", Vector3.Zero, Vector3.One);
        var moving = engine.StaticBox("moving", new Vector3(-3f, 0f, 0f), Vector3.One);
        Give(still, resting);
        Give(moving, mover);
        var heard = still.Listen();
        moving.Listen();

        engine.RunFrames(2);
        // Unit boxes with centres 0.6 apart in x and 0.2 in y overlap, so a missing report is due
        // to the kinds of body and not to distance.
        moving.Transform.Position = new Vector3(-0.6f, 0.2f, 0f);
        engine.RunFrames(30);

        Assert.Equal(expectedReports, heard.Reports.Count);
    }

    public enum Motion { Static, Kinematic, Dynamic }

    /// <summary>
    /// A static object is one with a collider and no RigidBody; the other two kinds differ in
    /// IsKinematic. Gravity is off so that a dynamic box does not fall away before the boxes meet.
    /// </summary>
    private static void Give(SceneObject obj, Motion motion)
    {
        if (motion == Motion.Static) return;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = motion == Motion.Kinematic;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_layer_matrix_decides_which_objects_meet(bool layersCollide)
    {
        using var engine = PhysicsKit.NewEngine();
        var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), GroundSize, tag: "ground");
        ground.Layer = 9;
        var ball = engine.Ball("ball", new Vector3(0f, 1f, 0f));
        ball.Object.Layer = 8;
        engine.Physics.SetLayerCollision(8, 9, layersCollide);
        var heard = ball.Object.Listen();

        engine.RunFrames(90);

        Assert.Equal(layersCollide, engine.Physics.GetLayerCollision(9, 8));
        Assert.Equal(layersCollide ? 1 : 0, heard.Reports.Count);
        if (layersCollide) Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.26f);
        else Assert.True(ball.Transform.Position.Y < -3f);
    }

    /// <summary>
    /// The ways a collider can leave play: by itself, with its object, with the parent of its
    /// object, or for good.
    /// </summary>
    public enum Removal { ColliderDisabled, ObjectInactive, ParentInactive, ObjectDestroyed }

    [Theory]
    [InlineData(Removal.ColliderDisabled)]
    [InlineData(Removal.ObjectInactive)]
    [InlineData(Removal.ParentInactive)]
    [InlineData(Removal.ObjectDestroyed)]
    public void A_collider_out_of_play_is_passed_through_and_reports_nothing(Removal removal)
    {
        using var engine = PhysicsKit.NewEngine();
        var holder = engine.CreateObject("holder");
        var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), GroundSize, tag: "ground");
        ground.Transform.SetParent(holder.Transform);
        var ball = engine.Ball("ball", new Vector3(0f, 1f, 0f));
        var heard = ball.Object.Listen();
        engine.RunFrames(2);

        switch (removal)
        {
            case Removal.ColliderDisabled: ground.Collider().Enabled = false; break;
            case Removal.ObjectInactive: ground.SetActive(false); break;
            case Removal.ParentInactive: holder.SetActive(false); break;
            case Removal.ObjectDestroyed: engine.Destroy(ground); break;
        }
        engine.RunFrames(90);

        Assert.Empty(heard.Reports);
        // An empty log would also fit a ball that had stopped in the air; the height shows that it
        // fell through.
        Assert.True(ball.Transform.Position.Y < -3f);
    }

    [Fact]
    public void An_object_being_destroyed_gets_no_touch_in_its_last_frame()
    {
        using var engine = PhysicsKit.NewEngine();
        var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), GroundSize, tag: "ground");
        // The radius is 0.25, so the ball starts 0.05 inside the ground and the first physics step
        // would report a touch.
        var ball = engine.Ball("ball", new Vector3(0f, 0.2f, 0f));
        var heard = ball.Object.Listen();
        engine.RunFrames(1); // no physics step yet: 1/60 s is less than the fixed step

        engine.Destroy(ground);
        // Brings the total to 1/30 s, past the fixed step of 0.02 s, so physics is due in the very
        // frame in which the ground goes.
        engine.RunFrames(1);

        Assert.False(ground.Exists);
        Assert.Empty(heard.Reports);
    }

    [Fact]
    public void A_collider_switched_back_on_takes_part_again()
    {
        using var engine = PhysicsKit.NewEngine();
        var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), GroundSize, tag: "ground");
        ground.SetActive(false);
        var ball = engine.Ball("ball", new Vector3(0f, 1f, 0f));
        var heard = ball.Object.Listen();
        engine.RunFrames(2);

        ground.SetActive(true);
        engine.RunFrames(90);

        Assert.Single(heard.Reports);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.26f);
    }

    [Fact]
    public void Touches_in_one_step_are_delivered_in_creation_order_the_same_way_every_run()
    {
        static List<string> Run()
        {
            using var engine = PhysicsKit.NewEngine();
            var order = new List<string>();
            var ground = engine.StaticBox("ground", new Vector3(0f, -0.5f, 0f), GroundSize, tag: "ground");
            // The four listeners write to one list, which keeps the order between objects that
            // separate logs would lose.
            ground.Listen().SharedOrder = order;
            // Created as c, a, b, which is neither the order of the names nor of the x positions.
            // Equal heights make the three land in the same step.
            foreach (var (name, x) in new[] { ("c", 4f), ("a", -4f), ("b", 0f) })
                engine.Ball(name, new Vector3(x, 1f, 0f)).Object.Listen().SharedOrder = order;
            engine.RunFrames(90);
            return order;
        }

        var first = Run();
        // Pairs follow the creation of the balls, and in each pair the ground, created first,
        // hears of the touch before the ball.
        Assert.Equal(new[] { "ground<-c", "c<-ground", "ground<-a", "a<-ground", "ground<-b", "b<-ground" }, first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_met_where_it_now_is()
    {
        using var engine = PhysicsKit.NewEngine();
        var ledge = engine.StaticBox("ledge", new Vector3(-10f, -0.5f, 0f), new Vector3(2f, 1f, 2f), tag: "ground");
        var ball = engine.Ball("ball", new Vector3(6f, 1f, 0f));
        var heard = ball.Object.Listen();

        // Moved after creation from x = -10 to under the ball, so physics still using the first
        // place would let the ball fall past.
        ledge.Transform.Position = new Vector3(6f, -0.5f, 0f);
        engine.RunFrames(90);

        Assert.Single(heard.Reports);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.26f);
    }
}
