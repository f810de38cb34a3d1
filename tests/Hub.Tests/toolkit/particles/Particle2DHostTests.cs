/*
 * Steps the two particle hosts, Particle2DSystem in the world and Particle2DUGUI in a canvas,
 * frame by frame and checks what reaches their renderers. World and InCanvas build a host on an
 * inactive object, apply its settings and then activate it; the tests advance it with
 * Host.RunFrames or Host.RunUntil. The Emitter is read only after at least one frame has run,
 * since the simulator is set up from the config then. Timings are exact because each frame adds a
 * fixed step, so a number of frames stands for a number of seconds.
 */
using System.Numerics;
using Hub.Tests.App;
using KivoParticle2D;
using VexaEngine;

namespace Hub.Tests.Toolkit.Particles;

/// <summary>The world host and the canvas host, stepped by the frame loop on the virtual clock.</summary>
public class Particle2DHostTests : HostTest
{
    /// <summary>
    /// The step of one frame in seconds, used to turn frame counts into time: 30 frames are 0.5 s.
    /// It has to match the step of the frame loop, or the age checks fail.
    /// </summary>
    const float Dt = 1f / 60;
    readonly Texture2D picture = new(32, 32);

    Material ParticleMaterial(Texture? texture = null) => new(Shader.Find(Shader.ParticleName)!) { MainTex = texture ?? picture };

    /// <summary>
    /// The object stays inactive until config, material and setUp are in place, so the host wakes
    /// with its final settings. setUp runs last and can override the other two.
    /// </summary>
    Particle2DSystem World(Particle2DConfig? config = null, Material? material = null, Action<Particle2DSystem>? setUp = null)
    {
        var o = new SceneObject("Effect");
        o.SetActive(false);
        var ps = o.AddComponent<Particle2DSystem>();
        if (config is not null) ps.configValues = config;
        ps.material = material ?? ParticleMaterial();
        setUp?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Unlike World, this gives no default texture: the caller supplies one through the config or
    /// through a material set in setUp. The object joins the canvas before the host is added and
    /// activated.
    /// </summary>
    Particle2DUGUI InCanvas(Particle2DConfig? config = null, Action<Particle2DUGUI>? setUp = null)
    {
        var canvas = new SceneObject("Canvas", typeof(UIRect));
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Sparkles", typeof(UIRect));
        o.Transform.SetParent(canvas.Transform, false);
        o.SetActive(false);
        var ps = o.AddComponent<Particle2DUGUI>();
        if (config is not null) ps.configValues = config;
        setUp?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    // -- the world host --

    [Fact]
    public void A_new_host_with_the_default_config_emits_250_particles_a_second_into_its_mesh_renderer()
    {
        var ps = World();
        Host.RunFrames(1);
        var sim = ps.Emitter!;
        Assert.Equal(250, sim.emissionRate);
        Assert.Same(sim.mesh, ps.meshFilter.Mesh);
        Assert.Same(ps.material, ps.meshRenderer.Material);
        Assert.Same(picture, ps.meshRenderer.PropertyBlock!.GetTexture("_MainTex"));
        // With the frame before, six frames or 6/60 s have passed: 250 × 0.1 = 25 births, give or
        // take one for rounding.
        Host.RunFrames(5);
        // 0.1 s at 250 a second, and none can have died (the shortest life is 0.1 s).
        Assert.InRange(sim.numParticles, 24, 26);
        // Each particle is a quad of four vertices, so 1 and 2 are corners of the first quad on
        // opposite sides, and their X distance is its width.
        var v = sim.vertices;
        float width = v[2].X - v[1].X;
        Assert.InRange(width, 10, 120);
    }

    [Fact]
    public void A_config_without_a_texture_takes_the_materials_main_texture_before_initialisation()
    {
        var config = new Particle2DConfig();
        var ps = World(config);
        Assert.Null(config.texture);
        Host.RunFrames(1);
        // The host writes the texture into the caller's own config object, so a config shared by
        // several hosts would carry it along.
        Assert.Same(picture, config.texture);
        Assert.Same(picture, ps.mainTexture);
        Assert.Equal(32, ps.Emitter!.textureWidth);
    }

    [Fact]
    public void Without_its_own_material_the_host_takes_the_renderers()
    {
        var material = ParticleMaterial();
        var o = new SceneObject("Effect");
        // The renderer gets its material before the host exists, and the host's own material is
        // left unset, so the renderer is its only source.
        o.SetActive(false);
        o.AddComponent<MeshRenderer>().Material = material;
        var ps = o.AddComponent<Particle2DSystem>();
        o.SetActive(true);
        Host.RunFrames(2);
        Assert.Same(material, ps.material);
        Assert.NotNull(ps.Emitter);
        Assert.Same(picture, ps.configValues!.texture);
    }

    [Fact]
    public void Without_a_material_or_a_main_texture_the_host_draws_nothing_and_says_why()
    {
        var o = new SceneObject("Bare");
        var ps = o.AddComponent<Particle2DSystem>();
        Host.RunFrames(3);
        Assert.Null(ps.Emitter);
        Assert.Null(ps.meshFilter.Mesh);
        Assert.True(Logs.Contains("Particle2DSystem on 'Bare': no material"), Logs.ToString());

        // The second way to fail: a material is there but has no MainTex, and the log message
        // differs from the one for a missing material.
        var blank = World(material: new Material(Shader.Find(Shader.ParticleName)!));
        Host.RunFrames(2);
        Assert.Null(blank.Emitter);
        Assert.True(Logs.Contains("has no main texture"), Logs.ToString());
    }

    [Fact]
    public void After_Stop_the_renderer_goes_dark_the_frame_after_the_last_particle_died()
    {
        var ps = World(new Particle2DConfig { lifespan = 0.2f, lifespanVariance = 0.1f });
        int completions = 0;
        Host.RunFrames(30);
        // The handler can only be attached once the first frame has made the Emitter.
        ps.Emitter!.OnComplete += () => completions++;
        ps.Stop();
        // Stop ends the births but lets living particles finish. The longest life is 0.2 + 0.1 =
        // 0.3 s, about 18 frames, well within the limit of 60.
        Host.RunUntil(() => ps.Emitter.isOver, 60);
        Assert.Equal(1, completions);
        Assert.True(ps.meshRenderer.Enabled, "still showing in the frame the last one died");
        Host.RunFrames(1);
        Assert.False(ps.meshRenderer.Enabled);
        ps.Play();
        Host.RunFrames(2);
        Assert.True(ps.meshRenderer.Enabled);
        Assert.True(ps.Emitter.numParticles > 0);
    }

    [Fact]
    public void With_autoRemove_a_finished_effect_that_does_not_loop_removes_its_object_in_that_same_frame()
    {
        var ps = World(new Particle2DConfig { isLooop = false, defaultDuration = 0.2f, lifespan = 0.3f, lifespanVariance = 0.1f }, setUp: p => p.autoRemove = true);
        var o = ps.SceneObject;
        // Either condition ends the loop, because the object may already be gone when the frame
        // returns.
        int frames = Host.RunUntil(() => ps.Emitter is { isOver: true } || o.IsDestroyed, 120);
        // The frame that ended over also removed the object at its end.
        Assert.True(o.IsDestroyed);
        // Births end at 0.2 s and the last sparks live 0.2 to 0.4 s more, so the end falls near
        // 0.4 to 0.6 s; the range leaves some slack.
        Assert.InRange(frames * Dt, 0.3f, 0.8f);
    }

    [Fact]
    public void With_autoRemove_a_looping_effect_is_never_removed_even_once_stopped_and_over()
    {
        var ps = World(new Particle2DConfig { lifespan = 0.2f, lifespanVariance = 0 }, setUp: p => p.autoRemove = true);
        Host.RunFrames(20);
        ps.Stop();
        // One second, far beyond the 0.2 s life, so a removal that was merely late would show as
        // well.
        Host.RunFrames(60);
        Assert.True(ps.Emitter!.isOver);
        Assert.False(ps.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_delayed_play_starts_after_its_delay_and_a_Play_before_the_first_frame_is_kept()
    {
        var delayed = World(setUp: p => p.delayPlay = 0.5f);
        // Play is called here while the object is inactive and has no simulator, so the host must
        // remember the request until it is set up.
        var asked = World(setUp: p => { p.playOnAwake = false; p.Play(); });
        var idle = World(setUp: p => p.playOnAwake = false);
        // The 0.5 s delay is 30 frames: after 20 the host still waits, after 40 it plays.
        Host.RunFrames(20);
        Assert.False(delayed.Emitter!.isPlaying);
        Assert.True(asked.Emitter!.isPlaying);
        Assert.True(asked.Emitter.numParticles > 0);
        Assert.False(idle.Emitter!.isPlaying);
        Assert.Equal(0, idle.Emitter.numParticles);
        Host.RunFrames(20);
        Assert.True(delayed.Emitter.isPlaying);
        Assert.True(delayed.Emitter.numParticles > 0);
    }

    [Fact]
    public void The_speed_scale_and_the_tint_reach_the_simulation()
    {
        // A life of 10 s keeps the first particle alive to be measured, and white at both ends
        // leaves the tint as the only source of colour.
        var ps = World(new Particle2DConfig { lifespan = 10, lifespanVariance = 0, startColor = Color.White, endColor = Color.White },
            setUp: p => { p.speedScale = 2; p.color = new Color(1, 0, 0, 1); });
        Host.RunFrames(30);
        var sim = ps.Emitter!;
        // The first particle was born in the first frame: 30 frames at twice the speed is one second old.
        Assert.Equal(1f, sim.m_Particles.Take(sim.numParticles).Max(p => p.currentTime), 3);
        Assert.Equal(new Color32(255, 0, 0, 255), sim.colors[0]);
    }

    [Fact]
    public void The_mesh_reports_a_10000_by_10000_box_around_the_emitter_wherever_the_host_is_and_however_big()
    {
        // The offset and the scale of 100 would show at once if either changed the size of the
        // mesh's box or moved its centre off the host.
        var ps = World(setUp: p => { p.Transform.Position = new Vector3(500, -40, 0); p.Transform.LocalScale = new Vector3(100, 100, 1); });
        Host.RunFrames(3);
        Assert.Equal(new Vector3(10000, 10000, 0.1f), ps.Emitter!.mesh!.Bounds.Size);
        var world = ps.meshRenderer.Bounds;
        Assert.Equal(500, world.Center.X, 3);
        Assert.Equal(-40, world.Center.Y, 3);
        Assert.Equal(new Vector3(500, -40, 0), ps.Emitter.m_bounds.Center);
    }

    [Fact]
    public void Sorting_and_the_enabled_flag_follow_the_host()
    {
        var ps = World(setUp: p => { p.sortingLayerName = "Effects"; p.sortingOrder = 7; });
        Host.RunFrames(1);
        Assert.Equal("Effects", ps.meshRenderer.SortingLayerName);
        Assert.Equal(7, ps.meshRenderer.SortingOrder);
        // No frame runs between these lines: the renderer must follow the flag immediately.
        ps.Enabled = false;
        Assert.False(ps.meshRenderer.Enabled);
        ps.Enabled = true;
        Assert.True(ps.meshRenderer.Enabled);
    }

    [Fact]
    public void ResetParticle_empties_the_effect_and_sets_it_up_from_the_config_again()
    {
        var ps = World();
        Host.RunFrames(30);
        Assert.True(ps.Emitter!.numParticles > 0);
        // Assigning a config changes nothing in the simulator by itself; ResetParticle applies it,
        // here before any further frame.
        ps.configValues = new Particle2DConfig { maxParticles = 40 };
        ps.ResetParticle();
        Assert.Equal(0, ps.Emitter.numParticles);
        Assert.Equal(40, ps.Emitter.capacity);
        Assert.Same(ps.Emitter.mesh, ps.meshFilter.Mesh);
        // Emission resumes after the reset without a call to Play.
        Host.RunFrames(10);
        Assert.True(ps.Emitter.numParticles > 0);
    }

    [Fact]
    public void Prewarm_starts_a_looping_host_already_full()
    {
        var ps = World(new Particle2DConfig { lifespanVariance = 0 }, setUp: p => p.prewarm = true);
        Host.RunFrames(1);
        // One ordinary frame at 250 a second would give only about 4 particles.
        Assert.InRange(ps.Emitter!.numParticles, 490, 500);
    }

    [Fact]
    public void Destroying_the_host_lets_go_of_its_simulator_material_and_config()
    {
        var ps = World();
        Host.RunFrames(3);
        var sim = ps.Emitter!;
        var renderer = ps.meshRenderer;
        // Only the component is destroyed, so the simulator and renderer are fetched first and can
        // still be inspected afterwards.
        SceneObject.Destroy(ps);
        Host.RunFrames(1);
        Assert.Null(sim.mesh);
        Assert.Null(renderer.Material);
        Assert.Null(ps.configValues);
    }

    [Fact]
    public void Warm_frames_with_a_world_host_and_a_canvas_host_allocate_nothing()
    {
        var ps = World(new Particle2DConfig { maxParticles = 1000 });
        var ui = InCanvas(new Particle2DConfig { maxParticles = 1000, texture = picture });
        // A warm-up of 2.5 s, so that one-time allocations are done before counting. The counter
        // covers the current thread alone, which is where the frames must run.
        Host.RunFrames(150);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // -- the canvas host --

    [Fact]
    public void In_a_canvas_the_particles_mesh_goes_to_the_canvas_renderer_drawn_with_the_particle_shader()
    {
        var ui = InCanvas(new Particle2DConfig { maxParticles = 50, texture = picture });
        Assert.True(ui.RaycastTarget);
        Host.RunFrames(10);
        Assert.False(ui.RaycastTarget);
        var cr = ui.CanvasRenderer;
        Assert.Equal(Shader.ParticleName, cr.Material!.Shader.Name);
        Assert.Same(picture, cr.Texture);
        Assert.Same(picture, ui.MainTexture);
        // The counts follow maxParticles rather than the living particles: 50 × 4 vertices and 50
        // × 6 indices.
        Assert.Equal(200, cr.VertexCount);
        Assert.Equal(300, cr.Indices.Count);
        var sim = ui.Emitter!;
        Assert.Equal(sim.vertices[5].X, cr.Vertices[5].Position.X);
    }

    [Fact]
    public void The_graphics_colour_tints_the_particles()
    {
        var ui = InCanvas(new Particle2DConfig { texture = picture, startColor = Color.White, endColor = Color.White }, p => p.Color = new Color(0, 1, 0, 1));
        Host.RunFrames(5);
        Assert.Equal(new Color32(0, 255, 0, 255), ui.CanvasRenderer.Vertices[0].Color);
    }

    [Fact]
    public void A_canvas_rebuild_in_the_same_frame_hands_the_mesh_again_without_a_second_step()
    {
        var ui = InCanvas(new Particle2DConfig { texture = picture, lifespan = 10, lifespanVariance = 0 });
        for (int i = 0; i < 30; i++)
        {
            // Forces a rebuild in each frame on top of the normal step. If a rebuild also advanced
            // the simulation, the oldest particle would be about 1 s old instead of 0.5 s.
            ui.SetVerticesDirty();
            Host.RunFrames(1);
        }
        var sim = ui.Emitter!;
        Assert.Equal(30 * Dt, sim.m_Particles.Take(sim.numParticles).Max(p => p.currentTime), 3);
        Assert.Equal(4 * sim.capacity, ui.CanvasRenderer.VertexCount);
    }

    [Fact]
    public void In_a_canvas_an_effect_that_is_over_or_not_playing_draws_nothing_and_a_clearing_Stop_empties_at_once()
    {
        var ui = InCanvas(new Particle2DConfig { texture = picture, lifespan = 0.2f, lifespanVariance = 0 });
        // About 0.17 s, less than the 0.2 s life, so particles are still alive when Stop clears
        // them.
        Host.RunFrames(10);
        ui.Stop(clear: true);
        // Checked before another frame runs: the clearing Stop has already collapsed the
        // handed-over vertices to zero. The vertex count itself is checked after the next frames.
        Assert.All(ui.CanvasRenderer.Vertices, v => Assert.Equal(Vector2.Zero, new Vector2(v.Position.X, v.Position.Y)));
        Host.RunFrames(2);
        Assert.True(ui.Emitter!.isOver);
        Assert.Equal(0, ui.CanvasRenderer.VertexCount);

        var idle = InCanvas(new Particle2DConfig { texture = picture }, p => p.playOnAwake = false);
        Host.RunFrames(3);
        // Even a forced rebuild must not hand over a mesh while the effect has not been played.
        idle.SetVerticesDirty();
        Host.RunFrames(1);
        Assert.Equal(0, idle.CanvasRenderer.VertexCount);
        idle.Play();
        Host.RunFrames(2);
        Assert.True(idle.CanvasRenderer.VertexCount > 0);
    }

    [Fact]
    public void In_a_canvas_autoRemove_removes_a_finished_effect_that_does_not_loop()
    {
        var ui = InCanvas(new Particle2DConfig { texture = picture, isLooop = false, defaultDuration = 0.1f, lifespan = 0.2f, lifespanVariance = 0 }, p => p.autoRemove = true);
        // The effect needs about 0.1 + 0.2 = 0.3 s, or 18 frames; 60 leave ample room for the
        // removal.
        Host.RunFrames(60);
        Assert.True(ui.SceneObject.IsDestroyed);
    }

    [Fact]
    public void In_a_canvas_a_material_of_its_own_is_drawn_with_and_its_texture_taken()
    {
        var own = ParticleMaterial();
        // The config has no texture, so the one found in it afterwards can only come from the
        // material.
        var ui = InCanvas(new Particle2DConfig(), p => p.Material = own);
        Host.RunFrames(2);
        Assert.Same(own, ui.CanvasRenderer.Material);
        Assert.Same(picture, ui.configValues!.texture);
    }
}
