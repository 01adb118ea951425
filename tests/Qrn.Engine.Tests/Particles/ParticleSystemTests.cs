/*
 * Checks particle emission, motion, colour and shutdown by running the engine on a manual clock in
 * steps of 1/60 second. Make creates a seeded system, and each test then advances time with Frame
 * or RunFor and inspects the live particles. Expected values are ranges or rounded where stepping
 * in whole frames shifts the exact result. The gradient theory needs no engine and evaluates a
 * ColorGradient directly.
 */
using Qrn.Engine.Objects;
using System.Numerics;
using Qrn.Engine.Particles;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private static (TestEngine Test, ParticleSystem System) Make(Action<ParticleSystem> configure)
    {
        var test = new TestEngine();
        var system = test.Engine.CreateObject("Fx").AddComponent<ParticleSystem>();
        // The fixed seed makes runs repeatable; it is set before configure, so a test can still
        // override it.
        system.Seed = 7;
        configure(system);
        return (test, system);
    }

    [Fact]
    public void A_rate_emits_that_many_per_second_and_each_lives_its_lifetime()
    {
        var (test, system) = Make(s => { s.EmissionRate = 30f; s.Lifetime = 0.5f; });
        test.RunFor(0.25f);
        // 30 per second for 0.25 seconds is 7.5 particles, so either neighbouring whole number is
        // accepted.
        Assert.InRange(system.ParticleCount, 7, 8);
        test.RunFor(1f);
        Assert.InRange(system.ParticleCount, 14, 16); // steady: rate x lifetime
    }

    [Fact]
    public void A_burst_system_that_does_not_loop_destroys_itself_when_done()
    {
        var (test, system) = Make(s =>
        {
            s.EmissionRate = 0f;
            s.Looping = false;
            s.Duration = 0.2f;
            s.Lifetime = 0.5f;
            s.Bursts.Add((0f, 12));
            s.StopAction = StopAction.Destroy;
        });
        // The burst is due at time 0, so one frame is enough to release all 12.
        test.Frame();
        Assert.Equal(12, system.ParticleCount);
        test.RunFor(0.3f);
        // About 0.32 seconds have passed: beyond the 0.2 second duration, so emission is over, but
        // short of the 0.5 second lifetime, so the object must wait for its particles.
        Assert.False(system.IsEmitting);
        Assert.True(system.GameObject.IsAlive());
        // The total is now about 0.82 seconds, past the last particle's death, so the stop action
        // has run.
        test.RunFor(0.5f);
        Assert.False(system.GameObject.IsAlive());
    }

    [Fact]
    public void Particles_move_at_their_speed_fall_with_gravity_and_shrink_and_fade_over_life()
    {
        var (test, system) = Make(s =>
        {
            s.EmissionRate = 0f;
            s.SpreadDegrees = 0f;
            s.DirectionDegrees = 0f;
            s.Speed = 2f;
            s.Gravity = new Vector2(0, -4f);
            s.Lifetime = 1f;
            s.StartSize = 1f;
            s.EndSizeFactor = 0f;
            s.Gradient = ColorGradient.FadeOut(Color.White);
        });
        // Emit works with a rate of zero, giving one particle whose path is known: no spread,
        // heading along +X.
        system.Emit(1);
        test.RunFor(0.5f);
        var (position, size, color) = system.GetParticle(0);
        // After half a second x is 2 * 0.5 = 1 and y is -4 * 0.5² / 2 = -0.5. Size is halfway from
        // 1 to 0, and alpha is about half of 255. The tolerances absorb the error of stepping
        // frame by frame.
        Assert.Equal(1f, position.X, 1);
        Assert.InRange(position.Y, -0.55f, -0.45f);
        Assert.Equal(0.5f, size, 1);
        Assert.InRange(color.A, 120, 135);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_and_stop_with_clear_empties_them()
    {
        var (test, parent) = Make(s => s.EmissionRate = 20f);
        var child = parent.GameObject.CreateChild("Sparks").AddComponent<ParticleSystem>();
        child.EmissionRate = 20f;
        // Only the parent is told to stop, so the child's state shows that the call travels down
        // the tree.
        parent.Stop();
        Assert.False(child.IsPlaying);
        parent.Play();
        test.RunFor(0.5f);
        Assert.True(child.ParticleCount > 0);
        parent.Stop(clear: true);
        Assert.Equal(0, child.ParticleCount);
        // No frame runs after the clearing stop, so the system reports itself finished at once.
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void A_switched_gradient_recolours_living_particles()
    {
        var (test, system) = Make(s => { s.EmissionRate = 0f; s.Gradient = ColorGradient.Solid(Color.Blue); });
        system.Emit(3);
        test.Frame();
        system.Gradient = ColorGradient.Solid(Color.Red);
        // No frame runs between the switch and this read, so the colour follows the current
        // gradient rather than one stored at emission.
        Assert.Equal(Color.Red, system.GetParticle(2).Color);
    }

    [Theory]
    [InlineData(0f, 255, 0)]
    [InlineData(0.5f, 128, 128)]
    [InlineData(1f, 0, 255)]
    [InlineData(2f, 0, 255)]
    public void Gradients_blend_between_their_keys(float t, int red, int blue)
    {
        // Halfway, 255 * 0.5 = 127.5 comes out as 128 in both channels. A position of 2 lies past
        // the last key and gives that key's colour.
        var gradient = new ColorGradient((0f, new Color(255, 0, 0)), (1f, new Color(0, 0, 255)));
        var color = gradient.Evaluate(t);
        Assert.Equal((red, blue), (color.R, color.B));
    }
}
