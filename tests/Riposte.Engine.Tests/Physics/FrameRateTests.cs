using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Physics;

/// <summary>Physics advances by fixed steps, so a body falls the same whatever the frame rate (the time-scale table is in
/// Core/TimeStepTests).</summary>
public sealed class FrameRateTests
{
    sealed class FixedCounter : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }

    /// <summary>Runs about one second of frames of <paramref name="frameTime"/>; returns the steps taken and where a
    /// falling ball ended.</summary>
    static (int steps, Vector3 ball) Fall(float frameTime, int? frames = null)
    {
        using var s = new PhysicsScene();
        var counter = new GameObject("Counter", s.World).AddComponent<FixedCounter>();
        GameObject ball = s.Sphere("Ball", new Vector3(0, 20, 0), 0.5f, dynamic: true);
        int n = frames ?? (int)MathF.Round(1f / frameTime);
        for (int i = 0; i < n; i++) s.World.Step(frameTime);
        return (counter.Count, ball.Transform.Position);
    }

    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void A_falling_body_ends_where_the_same_number_of_fixed_steps_puts_it_at_any_frame_rate(float frameTime)
    {
        (int steps, Vector3 ball) = Fall(frameTime);
        Assert.InRange(steps, 49, 51);

        (int referenceSteps, Vector3 reference) = Fall(PhysicsScene.Dt, frames: steps);
        Assert.Equal(steps, referenceSteps);
        Assert.True(Vector3.Distance(reference, ball) < 1e-4f, $"ended at {ball}, {reference} after {steps} steps of 0.02 s");
        Assert.True(ball.Y < 16f, "the ball did fall");
    }
}
