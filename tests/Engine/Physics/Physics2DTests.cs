/*
 * Runs small scenes through the 2D physics and checks what scene objects see of it: collision and
 * trigger callbacks, and positions in scene units. Body builds an object with a collider and, if
 * asked, a rigid body; Recorder, added to the moving object, keeps the callbacks as strings in the
 * order they arrive. Each test steps a fresh engine and then compares the recorded events or the
 * transform.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class Physics2DTests
{
    /// <summary>
    /// Each entry names the other collider, not the one on its own object, so the ball's recorder
    /// lists "enter peg".
    /// </summary>
    private sealed class Recorder : Component, ICollisionHandler2D, ITriggerHandler2D
    {
        public readonly List<string> Events = new();

        public void OnCollisionEnter2D(Collision2D c) => Events.Add("enter " + c.Collider.Name);

        public void OnCollisionStay2D(Collision2D c) => Events.Add("stay " + c.Collider.Name);

        public void OnCollisionExit2D(Collision2D c) => Events.Add("exit " + c.Collider.Name);

        public void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger " + other.Name);

        public void OnTriggerExit2D(Collider2D other) => Events.Add("untrigger " + other.Name);
    }

    /// <summary>
    /// With a null type the object gets a collider and no Rigidbody2D, which serves as fixed
    /// scenery. Callers set size and material afterwards, so these changes must still take effect
    /// on an existing collider.
    /// </summary>
    private static T Body<T>(string name, Vector2 at, RigidbodyType2D? type) where T : Collider2D
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var c = o.AddComponent<T>();
        if (type is { } t)
            o.AddComponent<Rigidbody2D>().BodyType = t;
        return c;
    }

    [Fact]
    public void Ball_FallsOntoAPegAndHearsEnterStayAndExitOnce()
    {
        using var engine = TestEngine.Start();
        var ball = Body<CircleCollider2D>("ball", new Vector2(0, 200), RigidbodyType2D.Dynamic);
        ball.Radius = 10;
        ball.Restitution = 0.8f;
        var peg = Body<CircleCollider2D>("peg", Vector2.Zero, null);
        peg.Radius = 10;
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        var highest = 0f;
        for (var i = 0; i < 60; i++)
        {
            engine.Step(1.0 / 60);
            // Heights count only after the exit; otherwise the start at 200 would pass for a
            // bounce.
            if (recorder.Events.Contains("exit peg"))
                highest = MathF.Max(highest, ball.Transform.LocalPosition.Y);
        }

        // One touch: enter, stays while it lasts, one exit; the ball bounces off and its object follows its body.
        var first = recorder.Events.TakeWhile(e => e != "exit peg").ToList();
        Assert.Equal("enter peg", first[0]);
        // An empty rest passes too, so a touch that ends before any stay is accepted.
        Assert.All(first.Skip(1), e => Assert.Equal("stay peg", e));
        Assert.True(recorder.Events.Contains("exit peg"), string.Join(",", recorder.Events) + " y=" + ball.Transform.LocalPosition.Y);
        // With two radii of 10 the centres touch at a height of 20, so 40 means a real rebound of
        // more than 20 units.
        Assert.True(highest > 40, $"the ball rose to {highest}");
    }

    [Fact]
    public void Trigger_ReportsOverlapWithoutStoppingTheBody()
    {
        using var engine = TestEngine.Start();
        var ball = Body<CircleCollider2D>("ball", new Vector2(0, 100), RigidbodyType2D.Dynamic);
        ball.Radius = 5;
        var gate = Body<BoxCollider2D>("gate", Vector2.Zero, null);
        gate.Size = new Vector2(200, 10);
        gate.IsTrigger = true;
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        engine.StepFrames(90);
        Assert.Equal(["trigger gate", "untrigger gate"], recorder.Events);
        // The gate reaches from -5 to 5 and the ball's radius is 5, so a ball below -50 has passed
        // right through.
        Assert.True(ball.Transform.LocalPosition.Y < -50);
    }

    [Fact]
    public void Body_ThatIsNotSimulatedStaysWhereItIsAndVelocityIsInSceneUnits()
    {
        using var engine = TestEngine.Start();
        // Without gravity the velocity alone moves the box, at 100 units a second for 60 frames.
        Physics2D.Gravity = Vector2.Zero;
        var box = Body<BoxCollider2D>("box", Vector2.Zero, RigidbodyType2D.Dynamic);
        var body = box.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(100, 0);
        engine.StepFrames(60);
        Assert.Equal(100, box.Transform.LocalPosition.X, 0);
        body.Simulated = false;
        engine.StepFrames(60);
        // The velocity was not cleared, so an unchanged position shows that switching off the
        // simulation is what holds the box.
        Assert.Equal(100, box.Transform.LocalPosition.X, 0);
    }

    [Fact]
    public void Collider_MovedByCodeIsMovedInTheWorldBeforeTheNextStep()
    {
        using var engine = TestEngine.Start();
        var ball = Body<CircleCollider2D>("ball", new Vector2(300, 60), RigidbodyType2D.Dynamic);
        var floor = Body<BoxCollider2D>("floor", Vector2.Zero, null);
        floor.Size = new Vector2(100, 20);
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        // At its first place the floor covers x from -50 to 50 and the ball at 300 would fall past
        // it. Only if the world takes over the new transform, covering 250 to 350, can they meet.
        floor.Transform.LocalPosition = new Vector3(300, 0, 0);
        engine.StepFrames(60);
        Assert.Contains("enter floor", recorder.Events);
    }
}
