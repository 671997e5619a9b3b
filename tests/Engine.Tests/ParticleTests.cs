using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests;

public class ParticleTests : EngineTest
{
    public ParticleTests() => Rng.Seed(7);

    private static ParticleEmitter Make(Action<ParticleEmitter> setup)
    {
        var e = new SceneObject("Fx").AddComponent<ParticleEmitter>();
        e.MaxParticles = 100;
        e.StartLifetime = 10f;
        e.StartSpeed = 0f;
        setup(e);
        return e;
    }

    [Theory]
    [InlineData(0.0625f, false, 48, 30)]   // burst of 10 + 20 per second over one 1 s cycle, then nothing more
    [InlineData(0.03125f, false, 96, 30)]
    [InlineData(0.0625f, true, 40, 80)]    // looping 2.5 s: the burst at 0, 1 and 2 s, the rate throughout
    public void Emits_bursts_and_rate_over_the_cycle(float dt, bool loop, int steps, int expected)
    {
        var e = Make(p => { p.Duration = 1f; p.Looping = loop; p.RateOverTime = 20f; p.Bursts.Add(new ParticleBurst(0f, 10)); });
        e.Play();
        Assert.Equal(0, e.ParticleCount);   // nothing before the first update
        Host.Step(dt);
        Assert.True(e.ParticleCount >= 10);
        Host.Step(steps - 1, dt);
        Assert.Equal(expected, e.ParticleCount);
        Assert.Equal(loop, e.IsEmitting);
        Assert.True(e.IsPlaying);          // live particles keep a one-shot playing
    }

    [Fact]
    public void Dead_particles_are_recycled_from_the_fixed_pool()
    {
        var e = Make(p => { p.MaxParticles = 5; p.StartLifetime = 0.5f; p.Looping = true; p.RateOverTime = 40f; });
        e.Play();
        int most = 0;
        for (int i = 0; i < 600; i++)
        {
            Host.Step(1f / 60f);
            most = Math.Max(most, e.ParticleCount);
            Assert.True(e.ParticleCount <= 5);
        }
        Assert.Equal(5, most);
        Assert.Equal(5, e.ParticleCount);   // the pool stays full: dead ones are replaced

        var once = Make(p => { p.StartLifetime = 0.3f; p.Bursts.Add(new ParticleBurst(0f, 4)); p.Duration = 0.1f; });
        once.Play();
        Host.Step(0.05f);
        Assert.Equal(4, once.ParticleCount);
        Host.RunFor(0.4f, 0.05f);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsPlaying);       // a one-shot ends with its last particle
    }

    [Fact]
    public void Stop_lets_particles_live_out_and_restart_begins_again()
    {
        var e = Make(p => { p.StartLifetime = 0.5f; p.Looping = true; p.RateOverTime = 16f; p.Bursts.Add(new ParticleBurst(0f, 3)); });
        e.Play();
        Host.Step(0.0625f);
        int n = e.ParticleCount;
        Assert.Equal(4, n);   // 3 + 1 from the rate
        e.Play();             // already playing: no second burst
        e.Stop();
        Assert.False(e.IsPlaying);
        Host.Step(0.0625f);
        Assert.Equal(n, e.ParticleCount);   // no new ones, the old ones still alive
        Host.RunFor(0.5f, 0.0625f);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        Host.Step(0.0625f);
        e.Restart();          // clears, then the burst at 0 fires again on the next update
        Assert.Equal(0, e.ParticleCount);
        Host.Step(0.0625f);
        Assert.Equal(4, e.ParticleCount);

        e.SceneObject.SetActive(false);      // hiding the object stops and clears the effect
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Particles_move_with_gravity_and_draw_sized_and_tinted_over_their_life()
    {
        new SceneObject("Camera").AddComponent<Camera>();   // 96 px per unit, origin at (270, 480)
        var e = Make(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 1f;
            p.StartSpeed = 2f;
            p.StartAngle = 0f;               // along +x
            p.Gravity = new Vector2(0, -4);
            p.SizeOverLifetime = new FloatCurve((0f, 1f), (1f, 0f));
            p.ColorOverLifetime = new ColorCurve((0f, Color.White), (1f, new Color(1, 1, 1, 0)));
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        e.Play();
        Host.Step(0.001f);    // emitted at the origin
        Host.Step(8, 0.0625f);   // frames are at most 0.1 s
        var q = Assert.Single(new RenderCollector().Collect().Items);
        // After 0.5 s: x = 2·0.5 = 1, y ≈ −½·4·0.5² = −0.5 (stepped: −0.5625), size ½, alpha ½.
        var centre = (q.TopLeft + q.BottomRight) / 2;
        Assert.Equal(270 + 96f, centre.X, 0);
        Assert.InRange(centre.Y, 480 + 0.45f * 96, 480 + 0.75f * 96);
        Assert.Equal(0.5f * 96, q.TopRight.X - q.TopLeft.X, 0);
        Assert.Equal(0.5f, q.Color.A, 1);
        Assert.Null(q.Texture);   // no sprite: a plain quad
    }
}
