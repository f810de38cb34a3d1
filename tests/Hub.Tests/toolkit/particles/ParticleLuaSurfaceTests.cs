/*
 * Runs Lua chunks that build particle effects, lets frames pass and then checks the resulting
 * components from C#, finding them by object name. Variables a chunk sets without local are
 * globals that later chunks in the same test rely on. The name Host means two things: in C# it is
 * the test host that runs frames, in Lua the particle component a script has added. The
 * constructor puts a picture on an object called Holder, from which the scripts fetch their
 * texture.
 */
using Hub.Tests.Lua;
using KivoParticle2D;
using VexaEngine;

namespace Hub.Tests.Toolkit.Particles;

/// <summary>Particle effects as a Lua game makes them: configs built in Lua, set on a host, played and stopped.</summary>
public class ParticleLuaSurfaceTests : LuaSurfaceTest
{
    /// <summary>
    /// Kept in a field so the tests can check that this very texture reaches the component, not an
    /// equal one.
    /// </summary>
    readonly Texture2D picture = new(16, 16) { Name = "spark" };

    /// <summary>
    /// xUnit makes a new instance for each test, so every script finds its own Holder.
    /// </summary>
    public ParticleLuaSurfaceTests()
    {
        // The picture a bundle would give; Lua finds it on the material of this object.
        var holder = new SceneObject("Holder");
        holder.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.ParticleName)!) { MainTex = picture };
    }

    [Fact]
    public void A_Lua_game_builds_a_config_puts_it_on_a_world_host_and_plays_and_stops_it()
    {
        // Defaults is filled before the config is changed, so it records the untouched values. The
        // config itself gets no texture; only the material carries one.
        Run("""
            local V = VexaEngine
            local picture = V.SceneObject.Find("Holder"):GetComponent("MeshRenderer").Material.MainTex
            local material = V.Material.New(V.Shader.Find("Vexa/Particle"))
            material.MainTex = picture
            material:SetFloat("_BlendDst", 1)
            local c = KivoParticle2D.Particle2DConfig.New()
            Defaults = { c.maxParticles, c.lifespan, c.isLooop, c.emitterType, c.startColor.g }
            c.maxParticles = 120
            c.lifespan, c.lifespanVariance = 1, 0.2
            c.emitterType = "GRAVITY"
            c.gravityY = -100
            c.startColor = Color.New(1, 0.8, 0.2, 1)
            c.endColor = Color.New(1, 0.2, 0, 0)
            local g = V.ColorGradient.New()
            g:SetKeys({ V.ColorGradientKey.New(Color.New(1, 1, 1, 1), 0), V.ColorGradientKey.New(Color.New(1, 0, 0, 1), 1) },
                      { V.AlphaGradientKey.New(1, 0), V.AlphaGradientKey.New(0.5, 1) })
            c.lifeColors = g
            c.enableLifeColor = true
            Fx = V.SceneObject.New("Fx")
            Fx.Transform.LocalScale = Vector3.New(0.01, 0.01, 1)
            Host = Fx:AddComponent("KivoParticle2D.Particle2DSystem")
            Host.configValues = c
            Host.material = material
            Host.simulationSpace = "Self"
            Host.sortingOrder = 5
            """);
        // Half a second at 120 births a second, 120 slots over a life of 1 s, so particles are
        // certainly alive afterwards.
        Host.RunFrames(30);
        var d = Run("return Defaults[1], Defaults[2], Defaults[3], Defaults[4], Defaults[5]");
        Assert.Equal(500, Convert.ToDouble(d[0]));
        Assert.Equal(2, Convert.ToDouble(d[1]));
        Assert.Equal(true, d[2]);
        // The enum can be set by name, as the script does, but reads back as a number.
        Assert.Equal(0, Convert.ToDouble(d[3]));
        Assert.Equal(0.3593508, Convert.ToDouble(d[4]), 5);

        var ps = SceneObject.Find("Fx")!.GetComponent<Particle2DSystem>()!;
        Assert.Equal(Space.Self, ps.simulationSpace);
        Assert.Equal(120, ps.Emitter!.capacity);
        Assert.True(ps.Emitter.numParticles > 0);
        // The component filled the config's empty texture from the material.
        Assert.Same(picture, ps.configValues!.texture);
        Assert.Equal(5, ps.meshRenderer.SortingOrder);
        // Compared inside Lua, so the same texture reached by two routes must also be equal there.
        Assert.Equal(true, Value("return Host.mainTexture == Host.material.MainTex"));
        Assert.Equal(true, Value("return Host.Emitter ~= nil and Host.meshRenderer.Enabled"));

        Run("Host:Stop(true)");
        // No frame has run since the call, so the clearing has to happen inside Stop itself;
        // ResetParticle is checked the same way below.
        Assert.Equal(0, ps.Emitter.numParticles);
        Run("Host:Play()");
        Host.RunFrames(5);
        Assert.True(ps.Emitter.numParticles > 0);
        Run("Host:ResetParticle()");
        Assert.Equal(0, ps.Emitter.numParticles);
    }

    [Fact]
    public void A_Lua_game_puts_sparkles_in_a_canvas()
    {
        // The emitter type comes from the enum table here, where the world test uses its name as a
        // string; both forms have to work.
        Run("""
            local V = VexaEngine
            local canvas = V.SceneObject.New("Canvas")
            canvas:AddComponent("UIRect")
            canvas:AddComponent("Canvas")
            local o = V.SceneObject.New("Sparkles")
            o:AddComponent("UIRect")
            o.Transform:SetParent(canvas.Transform, false)
            Ui = o:AddComponent("KivoParticle2D.Particle2DUGUI")
            local c = KivoParticle2D.Particle2DConfig.New()
            c.texture = V.SceneObject.Find("Holder"):GetComponent("MeshRenderer").Material.MainTex
            c.emitterType = KivoParticle2D.Particle2D.EmitterType.RADIAL
            c.rotatePerSecond = 3
            c.maxParticles = 30
            Ui.configValues = c
            Ui.speedScale = 0.5
            Ui.Color = Color.New(0.5, 1, 1, 1)
            """);
        Host.RunFrames(10);
        var ui = SceneObject.Find("Sparkles")!.GetComponent<Particle2DUGUI>()!;
        Assert.Equal(0.5f, ui.speedScale);
        // 30 slots of four vertices: the canvas gets the whole pool, free slots included, so the
        // number does not depend on how many are alive.
        Assert.Equal(120, ui.CanvasRenderer.VertexCount);
        Assert.Equal(true, Value("return Ui.mainTexture ~= nil and Ui.Emitter ~= nil and not Ui.RaycastTarget"));
        Run("Ui:Stop()");
        // The longest life is 3.9 s, at half speed 7.8 s of frames.
        Host.RunFrames(480);
        // Once the effect is over the canvas holds no vertices at all, not a pool of collapsed
        // quads.
        Assert.Equal(0, ui.CanvasRenderer.VertexCount);
    }

    [Fact]
    public void A_Lua_game_gives_canvas_sparkles_an_additive_material_and_takes_it_back()
    {
        // No configValues are set, so the component has to emit from a config of its own, with the
        // material as the only source of a picture.
        Run("""
            local V = VexaEngine
            local canvas = V.SceneObject.New("Canvas")
            canvas:AddComponent("UIRect")
            canvas:AddComponent("Canvas")
            local o = V.SceneObject.New("Glow")
            o:AddComponent("UIRect")
            o.Transform:SetParent(canvas.Transform, false)
            Ui = o:AddComponent("KivoParticle2D.Particle2DUGUI")
            Glow = V.Material.New(V.Shader.Find("Vexa/Particle"))
            Glow.MainTex = V.SceneObject.Find("Holder"):GetComponent("MeshRenderer").Material.MainTex
            Glow:SetFloat("_BlendDst", 1)
            Ui.Material = Glow
            """);
        Host.RunFrames(10);
        var ui = SceneObject.Find("Glow")!.GetComponent<Particle2DUGUI>()!;
        var glow = ui.Material!;
        Assert.Equal(1, glow.GetFloat("_BlendDst"));
        // The one material object is shared by the component, the canvas renderer and the emitter,
        // so a change to it from Lua shows in all three.
        Assert.Same(glow, ui.CanvasRenderer.Material);
        Assert.Same(glow, ui.Emitter!.material);
        Assert.Same(picture, ui.mainTexture); // taken from the material, as the config has none
        Assert.True(ui.CanvasRenderer.VertexCount > 0);
        Assert.Equal(true, Value("return Ui.Material == Glow"));
        Run("Ui.Material = nil");
        // The renderer is checked after a frame has passed, which gives the component time to hand
        // over the change.
        Host.RunFrames(1);
        Assert.Null(ui.Material);
        // Material itself reads as null, while the renderer falls back to the shared default and
        // is not left without one.
        Assert.Same(ParticleHosts.DefaultMaterial, ui.CanvasRenderer.Material);
        Assert.Contains("Material", Fails("Ui.Material = 'bright'"));
    }

    [Fact]
    public void Only_the_listed_members_are_reachable_and_wrong_values_say_which_member()
    {
        // All three are globals because the checks below address them by name in chunks of their
        // own.
        Run("""
            Fx = VexaEngine.SceneObject.New("Fx2")
            Host = Fx:AddComponent("KivoParticle2D.Particle2DSystem")
            Cfg = KivoParticle2D.Particle2DConfig.New()
            """);
        Unreachable("Host", "m_Material");
        Unreachable("Host", "m_Particle2D");
        Host.RunFrames(1);
        // Each message has to name the member, so a script author can tell which assignment was
        // wrong: a wrong type first, then unknown enum names.
        Assert.Contains("maxParticles", Fails("Cfg.maxParticles = 'many'"));
        Assert.Contains("emitterType", Fails("Cfg.emitterType = 'SPIRAL'"));
        Assert.Contains("simulationSpace", Fails("Host.simulationSpace = 'Nowhere'"));
    }
}
