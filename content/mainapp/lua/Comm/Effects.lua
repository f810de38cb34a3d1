-- Particle effects the hub's games share: fireworks in the world when a game is won, sparkles
-- inside a canvas. Their pictures come from the main app's common bundle, loaded on first use.
local V = VexaEngine
local P = KivoParticle2D

local Effects = {}

Effects.bundleName = "mainapp/comm.vexa3d"

-- The colours the bursts take in turn.
Effects.palette = {
  Color.New(1, 0.35, 0.3, 1), Color.New(1, 0.85, 0.3, 1), Color.New(0.4, 0.8, 1, 1),
  Color.New(0.6, 1, 0.45, 1), Color.New(1, 0.5, 0.9, 1),
}

-- Calls back once the effect pictures are loaded (at once when they already are).
function Effects.Ready(onReady)
  if Effects.spark then onReady() return end
  AssetBundleManager.Instance:LoadAsset(Effects.bundleName, function(bundle)
    Effects.spark = bundle:LoadTexture("spark.png")
    Effects.sparkle = bundle:LoadTexture("sparkle.png")
    -- Sparks add their light to what is behind them and burn white at the centre.
    Effects.glow = V.Material.New(V.Shader.Find("Vexa/Particle"))
    Effects.glow.MainTex = Effects.spark
    Effects.glow:SetFloat("_BlendDst", 1)
    Effects.glow:SetFloat("_Core", 0.7)
    onReady()
  end, function() print("effects: the effect pictures are missing") end)
end

-- One burst of sparks at a world point, after a delay; the object removes itself when it is over.
function Effects.Burst(position, color, delay, sortingOrder)
  local o = V.SceneObject.New("Firework")
  o.Transform.Position = position
  -- The config's sizes and speeds are in pixels, 100 to a world unit.
  o.Transform.LocalScale = Vector3.New(0.01, 0.01, 1)
  local c = P.Particle2DConfig.New()
  -- A pool of 1200 living 1.1 s gives 1090 sparks a second: a tenth of a second of it is one burst.
  c.maxParticles = 1200
  c.isLooop = false
  c.defaultDuration = 0.1
  c.lifespan, c.lifespanVariance = 1.1, 0.35
  c.emitAngle, c.emitAngleVariance = 0, math.pi
  c.speed, c.speedVariance = 240, 70
  c.gravityY = -190
  c.startSize, c.startSizeVariance = 30, 8
  c.endSize, c.endSizeVariance = 6, 2
  c.startColor = color
  c.startColorVariance = Color.New(0.1, 0.1, 0.1, 0)
  c.endColor = Color.New(color.r, color.g * 0.5, color.b * 0.5, 0)
  local ps = o:AddComponent("KivoParticle2D.Particle2DSystem")
  ps.configValues = c
  ps.material = Effects.glow
  ps.delayPlay = delay or 0
  ps.autoRemove = true
  ps.sortingOrder = sortingOrder or 100
  return ps
end

-- A short show of bursts across a box of the world (centre and size in world units).
function Effects.Fireworks(centre, size, count)
  count = count or 5
  Effects.Ready(function()
    print("effects: fireworks")
    for i = 1, count do
      -- Spread without clumping: a golden-ratio walk across, alternating high and low.
      local x = ((i * 0.618) % 1 - 0.5) * size.x
      local y = ((i % 2 == 0) and 0.25 or -0.25) * size.y
      local color = Effects.palette[(i - 1) % #Effects.palette + 1]
      Effects.Burst(Vector3.New(centre.x + x, centre.y + y, 0), color, (i - 1) * 0.3)
    end
  end)
end

-- Twinkles inside a canvas, under a UI object, behind what comes after it there. Sizes are the
-- canvas's units. Stop it with Effects.Fade.
function Effects.Sparkles(parent, spread)
  local o = V.SceneObject.New("Sparkles")
  o:AddComponent("UIRect")
  o.Transform:SetParent(parent.Transform, false)
  local ui = o:AddComponent("KivoParticle2D.Particle2DUGUI")
  local c = P.Particle2DConfig.New()
  c.maxParticles = 120
  c.lifespan, c.lifespanVariance = 0.9, 0.3
  c.emitterXVariance, c.emitterYVariance = spread or 60, spread or 60
  c.emitAngle, c.emitAngleVariance = math.pi / 2, math.pi
  c.speed, c.speedVariance = 30, 20
  c.gravityY = -40
  c.startSize, c.startSizeVariance = 60, 20
  c.endSize, c.endSizeVariance = 6, 3
  c.startRotation, c.startRotationVariance = 0, math.pi
  c.endRotation, c.endRotationVariance = 0, 2 * math.pi
  c.startColor = Color.New(1, 0.95, 0.6, 1)
  c.startColorVariance = Color.New(0, 0.05, 0.3, 0)
  c.endColor = Color.New(1, 0.75, 0.35, 0)
  ui.configValues = c
  if Effects.sparkle then
    c.texture = Effects.sparkle
  else
    -- The picture arrives after the first frame: the sparkles start again with it.
    Effects.Ready(function()
      c.texture = Effects.sparkle
      if not ui.IsDestroyed then ui:ResetParticle() end
    end)
  end
  return ui
end

-- Ends the twinkling: the live sparkles finish their lives, then the object goes.
function Effects.Fade(sparkles)
  if not sparkles or sparkles.IsDestroyed then return end
  sparkles:Stop()
  V.SceneObject.Destroy(sparkles.SceneObject, 1.5)
end

return Effects
