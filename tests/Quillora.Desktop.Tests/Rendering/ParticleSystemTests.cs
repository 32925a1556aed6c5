/*
 * Checks how a particle system emits, ages and draws its particles, by stepping it and reading
 * back the items the fixture collects for drawing. Emitter hands most tests a stopped system with
 * a fixed lifetime and no speed, so that Emit, Simulate and the values a test sets decide the
 * outcome. Simulate advances the system by a given time without the host. The play-on-awake test
 * builds its own system instead and lets the host's frames drive it.
 */
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Equal ends in each range leave nothing to chance. Stop is called as well because playOnAwake
    /// is cleared only once World has created the component.
    /// </summary>
    private static ParticleSystem Emitter(Fixture f, bool play = false)
    {
        var ps = f.World<ParticleSystem>("ps", Vector2.Zero);
        ps.playOnAwake = false;
        ps.Stop();
        ps.startLifetime = (1f, 1f);
        ps.startSpeed = (0f, 0f);
        if (play) ps.Play();
        return ps;
    }

    [Fact]
    public void Bursts_add_up_to_the_cap_and_expire_after_their_lifetime()
    {
        var f = new Fixture();
        var ps = Emitter(f);
        ps.maxParticles = 15;
        ps.Emit(10);
        ps.Emit(10);
        Assert.Equal(15, ps.particleCount);
        Assert.Equal(15, f.Collect().Length);
        // 0.9 s is still inside the 1 s lifetime; the next 0.2 s brings the age to 1.1 s, past it.
        ps.Simulate(0.9f);
        Assert.Equal(15, ps.particleCount);
        ps.Simulate(0.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.Empty(f.Collect());
    }

    [Fact]
    public void Rate_over_time_emits_while_playing_and_stop_lets_the_living_finish()
    {
        var f = new Fixture();
        var ps = Emitter(f, play: true);
        ps.rateOverTime = 20;
        ps.startLifetime = (5f, 5f);
        for (var i = 0; i < 50; i++) ps.Simulate(0.01f); // half a second
        // 20 a second for 0.5 s makes 10; 9 is allowed because fifty float steps may add up to
        // just under the last emission.
        Assert.InRange(ps.particleCount, 9, 10);
        ps.Stop();
        var n = ps.particleCount;
        // The particles are at most 1.5 s old after this, well inside their 5 s, so a changed
        // count would mean that Stop ended them or let emission go on.
        ps.Simulate(1f);
        Assert.Equal(n, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Runs_on_the_frame_clock_when_played_on_awake()
    {
        var f = new Fixture();
        var ps = f.World<ParticleSystem>("auto", Vector2.Zero);
        ps.rateOverTime = 30;
        f.Host.StepSeconds(1f);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 28, 30);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 500f)]
    public void World_particles_stay_behind_and_local_ones_follow_the_emitter(ParticleSimulationSpace space, float expectedX)
    {
        var f = new Fixture();
        var ps = Emitter(f);
        ps.simulationSpace = space;
        ps.Emit(1);
        ps.transform.localPosition = new(5, 0);
        // The emitter moved 5 units after the emission, which is 500 canvas pixels at 100 to the
        // unit.
        Assert.Equal(expectedX, Assert.Single(f.Collect()).Position.X, 3);
    }

    [Fact]
    public void Particles_move_under_gravity_and_change_size_and_colour_over_life()
    {
        var f = new Fixture();
        var ps = Emitter(f);
        ps.gravity = new(0, -2);
        ps.startSize = (1f, 1f);
        ps.sizeOverLifetime = (1f, 0f);
        ps.colorOverLifetime = Gradient.FromTo(Color.White, new Color(1, 0, 0, 0));
        ps.Emit(1);
        // This has to be one step, since velocity is updated before position: two steps of 0.25 s
        // would fall 0.125 + 0.25 = 0.375 units, not 0.5.
        ps.Simulate(0.5f);
        var it = Assert.Single(f.Collect());
        Assert.Equal(-50f, it.Position.Y, 2);                                      // v = -1 after 0.5 s, moved 0.5 units
        Assert.Equal(50f, it.Scale.X * it.Source.Width, 2);                         // half of 100 canvas pixels
        Assert.Equal((0.5f, 0.5f), (MathF.Round(it.Color.G, 3), MathF.Round(it.Color.A, 3)));
    }
}
