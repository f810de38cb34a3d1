-- Slime: a soft toy lying on a plate, seen from above. Press it and it dents; drag across it and it
-- is pulled along; let go and it wobbles back. Trinkets ride on its surface and sink where it is
-- pressed. Three shapes to choose from, and a slider for how firm the slime is. The toy's objects
-- (slimes, trinkets, buttons, slider) come from the bundle's template; this script gives the slimes
-- their meshes and colours and hands the pointer to the slime input.
local V = VexaEngine

local Game = {}

Game.bundleName = "slime/slime_assets.vexa3d"
Game.shapes = {
  { name = "Round", color = Color.New(0.35, 0.85, 0.6, 1) },
  { name = "Heart", color = Color.New(0.98, 0.45, 0.65, 1) },
  { name = "Star", color = Color.New(0.55, 0.6, 1, 1) },
}
Game.rings, Game.segments = 49, 50        -- 2,500 vertices a slime
Game.height = 0.55                         -- how far the middle rises above the plate

-- What a test (or a curious author) reads: presses so far and the deepest dent of the last one.
Game.presses = 0
Game.deepest = 0

function Game.Start(page, ui)
  print("slime: start")
  Game.page, Game.ui, Game.presses, Game.deepest = page, ui, 0, 0
  local line = ui.node("Hint", page)
  ui.place(line, Vector2.New(0.5, 1), Vector2.New(640, 60), Vector2.New(0, -170))
  Game.hint = ui.label(line, "Text", "Press and drag the slime", 34, ui.colors.accent)
  -- The ends of the firmness slider below.
  for _, e in ipairs({ { "Soft", "soft", -200 }, { "Firm", "firm", 200 } }) do
    local o = ui.node(e[1], page)
    ui.place(o, Vector2.New(0.5, 0), Vector2.New(120, 40), Vector2.New(e[3], 262))
    ui.label(o, "Text", e[2], 24, Color.New(0.8, 0.8, 0.9, 1))
  end
  AssetBundleManager.Instance:LoadAsset(Game.bundleName, Game.Begin, function() print("slime: assets missing") end)
end

-- A point of each shape's outline, going round clockwise (in the slime's local x-y plane) as a runs from 0 to 2π.
local outlines = {
  Round = function(a) return Vector2.New(math.sin(a), math.cos(a)) * 1.85 end,
  Heart = function(a)
    local x = 16 * math.sin(a) ^ 3
    local y = 13 * math.cos(a) - 5 * math.cos(2 * a) - 2 * math.cos(3 * a) - math.cos(4 * a)
    return Vector2.New(x, y + 3) * (1.95 / 17)
  end,
  Star = function(a)
    local k = math.abs(((a / (2 * math.pi) * 5) % 1) - 0.5) * 2
    return Vector2.New(math.sin(a), math.cos(a)) * (1.2 + 0.85 * k ^ 1.5)
  end,
}

-- The slime's top: rings from its middle out to its outline, rising to `height` in the middle
-- (towards -z, the camera's side: the slime lies with its local z pointing down).
function Game.SlimeMesh(shape)
  local outline = outlines[shape]
  local rings, segments, verts, tris = Game.rings, Game.segments, {}, {}
  for r = 0, rings do
    local t = r / rings
    local lift = Game.height * (1 - t * t) ^ 0.7
    for s = 0, segments - 1 do
      local p = outline(2 * math.pi * s / segments) * t
      verts[#verts + 1] = Vector3.New(p.x, p.y, -lift)
    end
  end
  for r = 0, rings - 1 do
    for s = 0, segments - 1 do
      local a, b = r * segments + s, r * segments + (s + 1) % segments
      local c, d = a + segments, b + segments
      -- Clockwise as the camera sees them from -z.
      tris[#tris + 1] = a; tris[#tris + 1] = c; tris[#tris + 1] = b
      tris[#tris + 1] = b; tris[#tris + 1] = c; tris[#tris + 1] = d
    end
  end
  local mesh = V.Mesh.New()
  mesh.Name = "slime " .. shape
  mesh:SetVertices(verts)
  mesh:SetTriangles(tris)
  mesh:RecomputeNormals()
  return mesh
end

function Game.Begin(bundle)
  Game.bundle = bundle
  local shader = bundle:LoadShader("slime.glsl")
  Game.squish = bundle:LoadAudioClip("squish.wav")

  local eye = V.SceneObject.New("SlimeCamera")
  -- Looking a little below the slime, so it sits above the controls.
  eye.Transform.Position = Vector3.New(0, 9.4, -3.2)
  eye.Transform.LocalEulerAngles = Vector3.New(74, 0, 0)
  local camera = eye:AddComponent("Camera")
  camera.FieldOfView = 50
  camera.Depth = 1
  camera.BackgroundColor = Color.New(0.2, 0.19, 0.32, 1)
  Game.camera = camera

  Game.toy = bundle:LoadAsset("Slime.template.json"):Instantiate()
  for _, s in ipairs(Game.shapes) do
    local o = Game.toy.Transform:Find("Slimes/" .. s.name).SceneObject
    local mesh = Game.SlimeMesh(s.name)
    o:GetComponent("MeshFilter").Mesh = mesh
    o:GetComponent("MeshCollider").Mesh = mesh
    local m = V.Material.New(shader)
    m.Color = s.color
    m:SetVector("_LightDir", Vector4.New(-0.35, 0.9, -0.45, 0))
    o:GetComponent("MeshRenderer").Material = m
  end
  -- The slider's track, its green fill and its knob.
  local slider = Game.toy.Transform:Find("Controls/Stiffness")
  slider.SceneObject:GetComponent("Image"):SetSprite(bundle:LoadSprite("track.png"))
  slider:Find("Fill").SceneObject:GetComponent("Image"):SetSprite(bundle:LoadSprite("track.png"))
  slider:Find("Handle").SceneObject:GetComponent("Image"):SetSprite(bundle:LoadSprite("knob.png"))
  for i, s in ipairs(Game.shapes) do
    local button = Game.toy.Transform:Find("Controls/Shape" .. i).SceneObject:GetComponent("Button")
    button.OnClick:Add(function() print("slime: shape " .. s.name) end)
  end

  -- The pointer presses and drags whichever slime it is over.
  local input = V.SceneObject.New("SlimeInput"):AddComponent("SlimeDeformerInput")
  input.camera = camera
  input.pressRadius = 0.75
  input.pressForce = 10
  input.dragRadius = 1.4
  input.dragForce = 90
  input.dragThreshold = 0.02
  input.OnBeginInputAction:Add(Game.Pressed)
  input.OnEndInputAction:Add(Game.Released)
  Game.input = input
  local middle = camera:WorldToScreen(Vector3.New(0, Game.height, 0))
  print(string.format("slime: ready, its middle at (%d, %d)", math.floor(middle.x + 0.5), math.floor(middle.y + 0.5)))
end

-- The shown slime's mesh (the deforming copy once it has started) and where its middle is on the screen.
function Game.Shown()
  for _, s in ipairs(Game.shapes) do
    local o = Game.toy.Transform:Find("Slimes/" .. s.name)
    if o and o.SceneObject.ActiveSelf then return o.SceneObject, s end
  end
end

function Game.Pressed()
  local shown = Game.Shown()
  if not shown then return end
  Game.rest = shown:GetComponent("MeshFilter").Mesh.Vertices
  if Game.squish then KivoUtils.AudioManager.Instance:PlaySoundEffect(Game.squish, 1, 0) end
  print("slime: pressed")
end

-- How deep the press went: the largest move of a vertex into the slime since the press began.
function Game.Released()
  local shown = Game.Shown()
  if not shown or not Game.rest then return end
  local now, deepest = shown:GetComponent("MeshFilter").Mesh.Vertices, 0
  for i, v in ipairs(now) do
    local d = v.z - Game.rest[i].z
    if d > deepest then deepest = d end
  end
  Game.presses = Game.presses + 1
  Game.deepest = deepest
  Game.rest = nil
  print(string.format("slime: let go, dented %.2f", deepest))
end

return Game
