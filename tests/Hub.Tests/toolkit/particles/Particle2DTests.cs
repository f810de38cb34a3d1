/*
 * Steps a particle simulator by hand, without a renderer, and checks its counts, events, vertices,
 * colours and mesh. Most tests get their simulator from Emitter, which seeds the random generator,
 * initialises and then applies a config, so a run can be repeated exactly; Steps then moves it on
 * by fixed frames. Tests that need another setup order, such as prewarming or not playing on
 * awake, build the simulator themselves. Live particles fill the front of m_Particles, and
 * particle q owns vertices 4q to 4q + 3, which is why the checks index the arrays directly.
 */
using System.Numerics;
using Hub.Tests.App;
using KivoParticle2D;
using VexaEngine;

namespace Hub.Tests.Toolkit.Particles;

/// <summary>The simulator on its own: emission, ageing, control, motion models, geometry and determinism.</summary>
public class Particle2DTests : HostTest
{
    /// <summary>
    /// Step counts in the tests are times in sixtieths of a second: 30 steps are half a second.
    /// </summary>
    const float Dt = 1f / 60;

    /// <summary>Counts births and keeps each newborn's width, through the overridable birth step.</summary>
    sealed class Counting : Particle2D
    {
        public int Births;
        public readonly List<float> BirthWidths = new();

        /// <summary>
        /// The base call must come first, as it draws the life and the scale read below it.
        /// </summary>
        public override void InitParticle(PDParticle particle)
        {
            base.InitParticle(particle);
            // A particle without a positive life does not count as born, so Births holds only
            // those that can be seen.
            if (particle.totalTime <= 0) return;
            Births++;
            BirthWidths.Add(particle.scale * textureWidth);
        }
    }

    /// <summary>
    /// Square by default, so a quad has equal sides unless a test asks for another shape.
    /// </summary>
    static Texture2D Picture(int w = 32, int h = 32) => new(w, h);

    /// <summary>
    /// The order matters: the seed is set before anything can draw a random number, and Init comes
    /// before the config. Init is left to play on awake, so the result emits from its first step
    /// without a call to Play.
    /// </summary>
    static T Emitter<T>(Particle2DConfig config, int seed = 1, Transform? at = null) where T : Particle2D, new()
    {
        var sim = new T();
        sim.random.Reset(seed);
        sim.Init(at);
        sim.SetParticle2DConfigVO(config);
        return sim;
    }

    static Particle2D Emitter(Particle2DConfig config, int seed = 1, Transform? at = null) => Emitter<Particle2D>(config, seed, at);

    /// <summary>
    /// Takes n separate frames instead of one long one, so births, deaths and events happen at
    /// frame granularity.
    /// </summary>
    static void Steps(Particle2D sim, int n)
    {
        for (int i = 0; i < n; i++) sim.AdvanceTime(Dt);
    }

    [Fact]
    public void The_default_config_emits_250_particles_a_second_each_70_plus_or_minus_49_53_wide_at_birth()
    {
        var sim = Emitter<Counting>(new Particle2DConfig { texture = Picture() });
        Assert.Equal(500, sim.capacity);
        // The rate is derived, not configured: a capacity of 500 over a mean life of 2 s gives 250
        // a second.
        Assert.Equal(250, sim.emissionRate);
        Steps(sim, 60);
        // Each step owes 250 / 60 = 4.17 particles, so the fraction has to carry over between
        // steps to reach 250; one either way allows for float rounding. Births are counted because
        // numParticles leaves out those that have already died.
        Assert.InRange(sim.Births, 249, 251);
        // The widths lie between 20.47 and 119.53, with a thousandth of slack for float rounding.
        Assert.All(sim.BirthWidths, w => Assert.InRange(w, 70 - 49.53f - 1e-3f, 70 + 49.53f + 1e-3f));
        // Spread over the range, not one width.
        Assert.True(sim.BirthWidths.Min() < 30 && sim.BirthWidths.Max() > 110, $"{sim.BirthWidths.Min()} .. {sim.BirthWidths.Max()}");
    }

    [Fact]
    public void Without_a_texture_every_particle_is_two_units_across_whatever_its_size()
    {
        var sim = Emitter(new Particle2DConfig());
        Steps(sim, 10);
        var v = sim.vertices;
        // Vertices 1 and 2 of a quad are its bottom left and bottom right corners, so their
        // distance in X is the width as long as the quad is not turned.
        for (int q = 0; q < sim.numParticles; q++) Assert.Equal(2, v[4 * q + 2].X - v[4 * q + 1].X, 3);
    }

    [Fact]
    public void After_Stop_the_live_particles_finish_and_the_step_in_which_the_last_dies_raises_OnComplete_and_is_over()
    {
        var sim = Emitter(new Particle2DConfig { texture = Picture() });
        int completions = 0;
        sim.OnComplete += () => completions++;
        Steps(sim, 60);
        // Makes sure there is a real population to drain; with none, the loop below would be
        // skipped.
        Assert.True(sim.numParticles > 100);
        sim.Stop();
        Assert.False(sim.isEmitting);
        int steps = 0;
        // The checks run before each step, so they hold for every state with a live particle. The
        // loop ends right after the step that kills the last one, with no further step that could
        // raise the event late.
        while (sim.numParticles > 0)
        {
            Assert.False(sim.isOver);
            Assert.Equal(0, completions);
            sim.AdvanceTime(Dt);
            steps++;
            // 300 steps are 5 s, more than the longest life, and the limit also keeps a particle
            // that never dies from hanging the test.
            Assert.True(steps < 60 * 5, "the particles outlive their longest life");
        }
        // That very step: raised once, and over.
        Assert.Equal(1, completions);
        Assert.True(sim.isOver);
        // Stepping a finished effect must not raise the event again.
        Steps(sim, 5);
        Assert.Equal(1, completions);
        Assert.True(sim.isOver);
    }

    [Fact]
    public void A_stopped_effect_collapses_the_quads_of_every_free_slot_and_Stop_with_clear_empties_at_once()
    {
        // 40 slots over a life of 2 s give 20 births a second, so half a second leaves about ten
        // live and some thirty free slots to check.
        var sim = Emitter(new Particle2DConfig { texture = Picture(), maxParticles = 40 });
        Steps(sim, 30);
        sim.Stop();
        sim.AdvanceTime(Dt);
        int live = sim.numParticles;
        // Live particles are packed at the front, so the first free slot starts at vertex 4 ×
        // live. Only X and Y are compared, because Z keeps the depth offset of the slot.
        for (int i = 4 * live; i < sim.vertices.Length; i++) Assert.Equal(Vector2.Zero, new Vector2(sim.vertices[i].X, sim.vertices[i].Y));
        // Guards against a pass in which the live quads were collapsed too.
        Assert.NotEqual(Vector3.Zero, sim.vertices[0] with { Z = 0 });
        sim.Stop(clearParticles: true);
        Assert.Equal(0, sim.numParticles);
        // Reads the mesh and not the vertices array, with no step since the Stop, so clearing has
        // to upload the empty quads itself.
        Assert.All(sim.mesh!.VertexData.ToArray(), v => Assert.Equal(Vector2.Zero, new Vector2(v.X, v.Y)));
    }

    [Fact]
    public void A_non_looping_effect_emits_for_its_duration_then_completes_once_its_particles_are_gone()
    {
        // The duration of 0.5 s is 30 steps and each life of 0.3 s is 18. The checks sit at steps
        // 29 and 31, either side of the end, so float rounding at step 30 cannot upset them; 25
        // more steps outlast the last particle.
        var sim = Emitter(new Particle2DConfig { texture = Picture(), isLooop = false, defaultDuration = 0.5f, lifespan = 0.3f, lifespanVariance = 0 });
        bool done = false;
        sim.OnComplete += () => done = true;
        Steps(sim, 29);
        Assert.True(sim.isEmitting);
        Steps(sim, 2);
        Assert.False(sim.isEmitting);
        Assert.False(done);
        Steps(sim, 25);
        Assert.True(done);
        Assert.True(sim.isOver);
    }

    [Fact]
    public void Play_for_two_seconds_at_emission_rate_0_changes_nothing_but_the_playing_flag()
    {
        // A pool of 0 makes a rate of 0 ÷ life span.
        var sim = new Particle2D();
        // Emitter is not used here because it would start playing in Init.
        sim.Init(null, isPlayOnAwake: false);
        sim.SetParticle2DConfigVO(new Particle2DConfig { texture = Picture(), maxParticles = 0 });
        sim.Stop();
        Assert.Equal(0, sim.emissionRate);
        Assert.False(sim.isPlaying);
        sim.Play(2);
        Assert.True(sim.isPlaying);
        // With nothing to emit, the two seconds asked for are not stored, so isEmitting stays
        // false while isPlaying turns true.
        Assert.Equal(0, sim.emissionTime);
        Assert.False(sim.isEmitting);
        Steps(sim, 30);
        Assert.Equal(0, sim.numParticles);
    }

    [Fact]
    public void Play_sets_the_emission_time_from_the_duration_or_the_config()
    {
        var looping = Emitter(new Particle2DConfig { texture = Picture() });
        looping.Stop();
        looping.Play();
        // Without an argument a looping effect gets a practically endless time. An explicit
        // duration, as in the next call, wins over looping and over the time already set.
        Assert.Equal(float.MaxValue, looping.emissionTime);
        looping.Play(2);
        Assert.Equal(2, looping.emissionTime);
        var once = Emitter(new Particle2DConfig { texture = Picture(), isLooop = false, defaultDuration = 3 });
        once.Stop();
        once.Play();
        // A non-looping effect without an argument takes defaultDuration.
        Assert.Equal(3, once.emissionTime);
    }

    [Fact]
    public void Populate_never_goes_past_the_capacity_and_spreads_the_new_particles_over_their_lives()
    {
        var sim = Emitter(new Particle2DConfig { texture = Picture(), maxParticles = 200 });
        sim.Stop();
        sim.Populate(150);
        Assert.Equal(150, sim.numParticles);
        sim.Populate(150);
        // Only 50 of the 150 asked for still fit; the third call finds no room and adds none.
        Assert.Equal(200, sim.numParticles);
        sim.Populate(10);
        Assert.Equal(200, sim.numParticles);
        // Age as a fraction of each particle's own life, so long and short lives can be compared.
        var ages = sim.m_Particles.Take(200).Select(p => p.currentTime / p.totalTime).ToArray();
        Assert.All(ages, a => Assert.InRange(a, 0, 1));
        // The mean of 200 evenly spread ages strays from 0.5 by about 0.02, so 0.1 is a wide
        // margin, and the seed makes the outcome repeatable.
        Assert.True(ages.Min() < 0.1 && ages.Max() > 0.9 && Math.Abs(ages.Average() - 0.5) < 0.1, $"{ages.Min()} {ages.Average()} {ages.Max()}");
    }

    [Fact]
    public void A_config_whose_life_span_is_not_positive_gives_no_particles_and_keeps_the_emission_rate()
    {
        var sim = new Particle2D();
        sim.Init(null);
        // A recognisable rate set beforehand: capacity over life span would divide by zero here,
        // so the 40 has to survive the config.
        sim.emissionRate = 40;
        sim.SetParticle2DConfigVO(new Particle2DConfig { texture = Picture(), lifespan = 0, lifespanVariance = 0 });
        Assert.Equal(40, sim.emissionRate);
        // At 40 a second this would give 40 births, so the zero below comes from the life span and
        // not from too short a run.
        Steps(sim, 60);
        sim.Populate(10);
        Assert.Equal(0, sim.numParticles);
        Assert.True(sim.isOver);
    }

    [Theory]
    [InlineData(20000, 16383)]
    [InlineData(-5, 0)]
    [InlineData(64, 64)]
    public void The_capacity_is_clamped_and_sizes_the_mesh(int asked, int expected)
    {
        // The asked value is clamped to 0 to 16383 before the mesh is sized at four vertices and
        // six indices a slot; at the upper limit that is 65532 vertices and 98298 indices.
        var sim = Emitter(new Particle2DConfig { texture = Picture(), maxParticles = asked });
        Assert.Equal(expected, sim.capacity);
        Assert.Equal(4 * expected, sim.mesh!.VertexCount);
        Assert.Equal(6 * expected, sim.mesh.IndexCount(0));
    }

    [Fact]
    public void A_new_capacity_keeps_the_live_particles_it_has_room_for()
    {
        // 50 births a second for a third of a second leave about 16 live, more than the new
        // capacity of 10, so the cut really drops some.
        var sim = Emitter(new Particle2DConfig { texture = Picture(), maxParticles = 100 });
        Steps(sim, 20);
        int live = sim.numParticles;
        var first = sim.m_Particles[0];
        sim.capacity = 10;
        Assert.Equal(Math.Min(live, 10), sim.numParticles);
        // The same object, not an equal one: resizing keeps the particles from the front of the
        // array instead of making new ones.
        Assert.Same(first, sim.m_Particles[0]);
        // The rate follows the capacity: 10 slots over the 2 s life span.
        Assert.Equal(10 / 2f, sim.emissionRate);
    }

    [Fact]
    public void Each_quad_is_two_clockwise_triangles_over_its_own_four_vertices_each_slot_a_little_nearer()
    {
        var sim = Emitter(new Particle2DConfig { texture = Picture(), maxParticles = 3 });
        // Each slot repeats the pattern 2, 1, 0, 0, 3, 2, raised by four for every slot before it.
        Assert.Equal([2, 1, 0, 0, 3, 2, 6, 5, 4, 4, 7, 6, 10, 9, 8, 8, 11, 10], sim.mesh!.TriangleData().ToArray());
        // The depth is -0.00001 times the slot's first vertex index, shared by its four corners:
        // vertex 11 belongs to slot 2 and so uses 8.
        Assert.Equal(-0.00001f * 4, sim.vertices[4].Z);
        Assert.Equal(-0.00001f * 8, sim.vertices[11].Z);
        Steps(sim, 30);
        // Stepping rewrites X and Y but has to leave the depth alone.
        Assert.Equal(-0.00001f * 8, sim.vertices[11].Z);
    }

    [Fact]
    public void A_radial_emitter_ignores_the_simulation_space_when_its_host_moves()
    {
        // Both runs use the same seed and the same move halfway, so the simulation space is the
        // only difference between them.
        Vector3[] Run(Space space)
        {
            var host = new SceneObject("radial " + space);
            host.Transform.Position = new Vector3(3, 2, 0);
            var sim = Emitter(new Particle2DConfig { texture = Picture(), emitterType = Particle2D.EmitterType.RADIAL, rotatePerSecond = 2, minRadius = 10 }, 5, host.Transform);
            sim.simulationSpace = space;
            Steps(sim, 20);
            host.Transform.Position = new Vector3(-4, 7, 0);
            Steps(sim, 20);
            return sim.vertices.ToArray();
        }
        var world = Run(Space.World);
        Assert.Equal(world, Run(Space.Self));
        // Around the emitter at the radius it swirls on (100 shrinking to 10).
        var centre = (world[0] + world[2]) / 2;
        // Opposite corners average to the centre whatever the quad's size or turn; the limits
        // leave one unit either side of 10 and 100.
        Assert.InRange(new Vector2(centre.X, centre.Y).Length(), 9, 101);
    }

    [Fact]
    public void A_gravity_emitter_in_world_space_leaves_its_particles_behind_when_the_host_moves_and_in_self_space_takes_them_along()
    {
        // Still particles, so only the host's move can shift them.
        var config = new Particle2DConfig { texture = Picture(), speed = 0, speedVariance = 0, lifespan = 5, lifespanVariance = 0 };
        (Vector3 Before, Vector3 After) Run(Space space)
        {
            var host = new SceneObject("gravity " + space);
            // Half scale makes world and local distances differ, so a missing conversion between
            // the two would show.
            host.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var sim = Emitter(config, 9, host.Transform);
            sim.simulationSpace = space;
            Steps(sim, 3);
            // The centre is compared and not a corner, because the particle may change size
            // between the two steps.
            var before = (sim.vertices[0] + sim.vertices[2]) / 2;
            host.Transform.Position = new Vector3(2, 1, 0);
            // The vertices are only rewritten by a step, so the move shows after one more.
            sim.AdvanceTime(Dt);
            return (before, (sim.vertices[0] + sim.vertices[2]) / 2);
        }
        var self = Run(Space.Self);
        Assert.Equal(self.Before.X, self.After.X, 3);
        var world = Run(Space.World);
        // Two world units right is four local units at half scale: the particle stays, so it shows four units left.
        Assert.Equal(world.Before.X - 4, world.After.X, 3);
        Assert.Equal(world.Before.Y - 2, world.After.Y, 3);
    }

    [Fact]
    public void Prewarm_fills_a_looping_effect_by_one_random_life_span_and_a_non_looping_one_ignores_it()
    {
        var looping = new Particle2D();
        looping.Init(null);
        // Without variance the random life span is exactly 2 s, which makes the expected count
        // predictable.
        looping.SetParticle2DConfigVO(new Particle2DConfig { texture = Picture(), lifespanVariance = 0 }, prewarm: true);
        // A full life span at 250 a second with lives of 2 s: the pool of 500 is full.
        Assert.InRange(looping.numParticles, 490, 500);
        var ages = looping.m_Particles.Take(looping.numParticles).Select(p => p.currentTime).ToArray();
        Assert.True(ages.Min() < 0.1f && ages.Max() > 1.9f, "spread over their lives");

        var once = new Particle2D();
        once.Init(null);
        once.SetParticle2DConfigVO(new Particle2DConfig { texture = Picture(), isLooop = false }, prewarm: true);
        // No step has run, so a particle here could only come from prewarming.
        Assert.Equal(0, once.numParticles);
    }

    [Fact]
    public void Sprite_cells_are_drawn_mirrored_left_to_right_and_a_plain_texture_is_not()
    {
        var atlas = Picture(64, 32);
        // The cell covers x 8 to 24 and y 4 to 12 of the 64 by 32 atlas, hence u from 0.125 to
        // 0.375 and v from 0.125 to 0.375.
        var cell = Sprite.Create(atlas, new Rect(8, 4, 16, 8), new Vector2(0.5f, 0.5f));
        var sprite = Emitter(new Particle2DConfig { texture = atlas, sprite = cell, maxParticles = 2 });
        // Top left, bottom left, bottom right, top right: the left corners take the cell's right edge.
        Assert.Equal(new Vector2[] { new(24 / 64f, 12 / 32f), new(24 / 64f, 4 / 32f), new(8 / 64f, 4 / 32f), new(8 / 64f, 12 / 32f) }, sprite.uvs[..4]);
        // Every slot shows the same cell, so the second slot repeats the first one's corners.
        Assert.Equal(sprite.uvs[..4], sprite.uvs[4..8]);
        Assert.Equal(sprite.uvs, sprite.mesh!.UvData.ToArray());
        // The cell's pixels set the quad's shape: 16 x 8.
        Assert.Equal(16, sprite.textureWidth);
        Assert.Equal(8, sprite.textureHeight);

        var plain = Emitter(new Particle2DConfig { texture = atlas, maxParticles = 1 });
        Assert.Equal(new Vector2[] { new(0, 1), new(0, 0), new(1, 0), new(1, 1) }, plain.uvs);
    }

    [Fact]
    public void UpdateUV_follows_a_sprite_set_after_the_mesh_was_built()
    {
        var atlas = Picture(64, 64);
        var config = new Particle2DConfig { texture = atlas, maxParticles = 1 };
        var sim = Emitter(config);
        // The simulator reads the config object it was given, so a change to it is seen, but the
        // mesh keeps its old coordinates until UpdateUV.
        config.sprite = Sprite.Create(atlas, new Rect(0, 32, 32, 32), new Vector2(0.5f, 0.5f));
        sim.UpdateUV();
        // The top left corner takes the cell's right edge, 32 / 64, and its top edge, 64 / 64.
        Assert.Equal(new Vector2(0.5f, 1), sim.mesh!.UvData[0]);
    }

    [Fact]
    public void Quads_turn_with_the_particle_and_keep_their_size()
    {
        var config = new Particle2DConfig
        {
            texture = Picture(), speed = 0, speedVariance = 0, lifespanVariance = 0, maxParticles = 10,
            startSize = 40, startSizeVariance = 0, endSize = 40, endSizeVariance = 0,
            startRotation = MathF.PI / 4, enableEndRotation = false,
        };
        var sim = Emitter(config);
        // One step is enough although the rate is only 5 a second: the first particle is born in
        // the first step.
        sim.AdvanceTime(Dt);
        var v = sim.vertices;
        // A 40-unit square turned 45 degrees: its corners 20√2 from the middle, on the axes.
        var centre = (v[0] + v[2]) / 2;
        for (int k = 0; k < 4; k++) Assert.Equal(20 * MathF.Sqrt(2), Vector2.Distance(new(v[k].X, v[k].Y), new(centre.X, centre.Y)), 3);
        // The distances alone would not show the turn. Counter-clockwise by 45 degrees, the bottom
        // left corner lands straight below the centre and the top left one straight to its left.
        Assert.Equal(centre.X, v[1].X, 3);
        Assert.Equal(centre.Y, v[0].Y, 3);
        Assert.Equal(40, Vector3.Distance(v[0], v[1]), 3);
    }

    [Fact]
    public void Colours_run_from_start_to_end_times_the_tint_and_the_life_gradient()
    {
        var gradient = new ColorGradient();
        gradient.SetKeys([new(new Color(1, 1, 1), 0), new(new Color(0, 0, 1), 1)], [new(1, 0), new(1, 1)]);
        var config = new Particle2DConfig
        {
            texture = Picture(), lifespan = 1, lifespanVariance = 0, maxParticles = 1,
            startColor = new Color(1, 0, 0, 1), endColor = new Color(0, 1, 0, 1),
        };
        var sim = Emitter(config);
        sim.color = new Color(1, 1, 1, 0.5f);
        // The only particle is born at the start of this step and aged by all of it, which puts it
        // at half its life.
        sim.AdvanceTime(0.5f);
        var half = sim.colors[0];
        // Half red and half green are 127.5, rounded to 128; the alpha is 1 times the tint's 0.5.
        Assert.Equal(new Color32(128, 128, 0, 128), half);
        // The config is changed while the particle lives, and the next step already uses it.
        config.enableLifeColor = true;
        config.lifeColors = gradient;
        sim.AdvanceTime(0.25f);
        // At 3/4 of the life: (0.25, 0.75, 0) × (0.25, 0.25, 1) from the gradient.
        Assert.Equal(new Color32(16, 48, 0, 128), sim.colors[3]);
    }

    [Fact]
    public void Gravity_radial_and_tangential_accelerations_bend_the_path()
    {
        // One slot and a life of 10 s keep the same particle in slot 0 for the whole half second.
        // The shared seed leaves the changed setting as the only difference between paths.
        Vector2 After(Particle2DConfig c)
        {
            var sim = Emitter(c);
            Steps(sim, 30);
            var p = sim.m_Particles[0];
            return new Vector2(p.x, p.y);
        }
        // Makes a new config on each call, so a setting changed for one case cannot leak into the
        // next.
        Particle2DConfig Still() => new()
        {
            texture = Picture(), maxParticles = 1, lifespan = 10, lifespanVariance = 0,
            emitAngle = 0, emitAngleVariance = 0, speed = 100, speedVariance = 0,
        };
        var straight = After(Still());
        Assert.Equal(0, straight.Y, 3);
        var falling = Still(); falling.gravityY = -200;
        // Constant acceleration gives about ½ × 200 × 0.5² = 25 units of fall, well past the limit
        // of 10.
        Assert.True(After(falling).Y < -10);
        var pushed = Still(); pushed.radialAcceleration = 300;
        Assert.True(After(pushed).X > straight.X + 10);
        var turned = Still(); turned.tangentialAcceleration = 300;
        // The particle flies along +X, so a positive tangential acceleration pushes it towards +Y.
        Assert.True(After(turned).Y > 10);
    }

    [Fact]
    public void With_a_seeded_generator_the_same_steps_give_the_same_mesh_on_every_run()
    {
        (Vector3[] V, Color32[] C) Run(int seed)
        {
            var config = new Particle2DConfig
            {
                texture = Picture(), emitterXVariance = 30, startRotationVariance = 3, endRotationVariance = 3,
                startColorVariance = new Color(0.2f, 0.2f, 0.2f, 0.2f), gravityY = -50, tangentialAccelerationVariance = 40,
            };
            var sim = Emitter(config, seed);
            // At 1.5 s short lives have ended, so the comparison covers reused slots as well as
            // first births.
            Steps(sim, 90);
            return (sim.mesh!.VertexData.ToArray(), sim.colors.ToArray());
        }
        var a = Run(42);
        var b = Run(42);
        Assert.Equal(a.V, b.V);
        Assert.Equal(a.C, b.C);
        // The counter-check: if the seed were ignored, the equal runs above would prove nothing.
        Assert.NotEqual(a.V, Run(43).V);
    }

    [Fact]
    public void A_warm_step_allocates_nothing()
    {
        var gradient = new ColorGradient();
        gradient.SetKeys([new(Color.White, 0), new(new Color(1, 0.5f, 0), 1)], [new(1, 0), new(0, 1)]);
        var config = new Particle2DConfig
        {
            texture = Picture(), maxParticles = 2000, startRotationVariance = 2, endRotation = 4,
            enableLifeColor = true, lifeColors = gradient, gravityY = -40, radialAcceleration = 10, tangentialAcceleration = 5,
        };
        var host = new SceneObject("warm");
        bool completed = false;
        var sim = Emitter(config, 3, host.Transform);
        // Subscribed before the measurement starts, because creating the delegate allocates.
        sim.OnComplete += () => completed = true;
        // 4 s outlast the longest life, so births, deaths and slot reuse have all run once before
        // counting starts.
        Steps(sim, 240);
        // Counts this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(sim, 300);
        sim.Stop();
        // 5 s drain the effect completely, which brings the stop, the last deaths and the
        // completion event into the measured span.
        Steps(sim, 300);
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(completed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_failing_OnComplete_handler_is_logged_and_the_next_still_hears_it()
    {
        var sim = Emitter(new Particle2DConfig { texture = Picture(), lifespan = 0.1f, lifespanVariance = 0 });
        bool second = false;
        // The failing handler is added first on purpose: a plain multicast call would end at its
        // exception and never reach the second.
        sim.OnComplete += () => throw new InvalidOperationException("boom");
        sim.OnComplete += () => second = true;
        Steps(sim, 3);
        sim.Stop();
        // A life of 0.1 s is six steps, so ten are enough for the last particle to die and the
        // event to be raised.
        Steps(sim, 10);
        Assert.True(second);
        Assert.True(Logs.Contains("Particle2D.OnComplete handler"), Logs.ToString());
        Assert.True(Logs.Contains("boom"), Logs.ToString());
    }

    [Fact]
    public void A_destroyed_simulator_steps_and_plays_as_nothing()
    {
        var sim = Emitter(new Particle2DConfig { texture = Picture() });
        Steps(sim, 5);
        sim.Destroy();
        Assert.Null(sim.mesh);
        Assert.Null(sim.config);
        // With mesh and config gone, these calls have to return quietly; an exception from one of
        // them fails the test.
        sim.AdvanceTime(Dt);
        sim.Populate(5);
        sim.Clear();
        Assert.Equal(0, sim.numParticles);
    }
}
