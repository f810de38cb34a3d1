-- Paint the Pot: a clay pot turns on its wheel; a finger paints on it in the colour chosen, and the
-- pot stands still while it does. The paint lands where a ray from the camera hits the pot, through
-- the texture coordinates of the hit, and a checker in those coordinates tells how much of the
-- pot's body is painted. The hub's home calls Start with the page to draw on and its UI helpers.
local V = VexaEngine
local Game = {}

Game.bundleName = "pottery/pottery_assets.vexa3d"
Game.layer = 10
Game.colours = {
  { name = "blue", color = Color.New(0.2, 0.4, 0.9, 1) },
  { name = "white", color = Color.New(0.97, 0.96, 0.9, 1) },
  { name = "yellow", color = Color.New(1, 0.82, 0.2, 1) },
  { name = "green", color = Color.New(0.3, 0.7, 0.4, 1) },
  { name = "red", color = Color.New(0.85, 0.2, 0.2, 1) },
}
Game.doneAt = 0.9
Game.spin = 25 -- degrees a second while no finger is down

-- What a test (or a curious author) can read.
Game.progress = 0
Game.done = false
Game.angle = 0

function Game.Start(page, ui)
  print("pottery: start")
  Game.page, Game.ui = page, ui
  Game.progress, Game.done, Game.angle = 0, false, 0
  local header = ui.node("Say", page)
  ui.place(header, Vector2.New(0.5, 0.5), Vector2.New(680, 80), Vector2.New(0, -290))
  Game.sayText = ui.label(header, "Text", "Paint the whole pot", 36)
  AssetBundleManager.Instance:LoadAsset(Game.bundleName, function(bundle)
    Game.bundle = bundle
    Game.Begin()
  end, function()
    Game.sayText.Value = "The clay of this game is missing"
  end)
end

-- A pot turned on a wheel: its outline (radius by height) swept round the y axis, with the
-- texture's u once round and its v from the foot to the rim.
local profile = { { 0, 0.5 }, { 0.06, 0.62 }, { 0.4, 1.05 }, { 0.68, 0.86 }, { 0.84, 0.55 }, { 0.94, 0.6 }, { 1, 0.72 } }

local function radius(t)
  for k = 2, #profile do
    local a, b = profile[k - 1], profile[k]
    if t <= b[1] then
      local s = (t - a[1]) / (b[1] - a[1])
      s = s * s * (3 - 2 * s)
      return a[2] + (b[2] - a[2]) * s
    end
  end
  return profile[#profile][2]
end

-- Normals from the outline's slope, the same on both sides of the seam (at the back, where u
-- wraps), so the shading runs round without a crease.
function Game.PotMesh(around, up, height)
  local vertices, uvs, normals, triangles = {}, {}, {}, {}
  for j = 0, up do
    local t = j / up
    local r = radius(t)
    local slope = (radius(math.min(1, t + 0.01)) - radius(math.max(0, t - 0.01))) / ((math.min(1, t + 0.01) - math.max(0, t - 0.01)) * height)
    for i = 0, around do
      local a = math.pi / 2 + 2 * math.pi * i / around
      vertices[#vertices + 1] = Vector3.New(r * math.cos(a), (t - 0.5) * height, r * math.sin(a))
      uvs[#uvs + 1] = Vector2.New(i / around, t)
      normals[#normals + 1] = Vector3.New(math.cos(a), -slope, math.sin(a)):Normalized()
    end
  end
  local row = around + 1
  for j = 0, up - 1 do
    for i = 0, around - 1 do
      local a, b = j * row + i, j * row + i + 1
      local c, d = b + row, a + row
      -- Clockwise seen from outside: front faces.
      triangles[#triangles + 1] = a; triangles[#triangles + 1] = d; triangles[#triangles + 1] = c
      triangles[#triangles + 1] = a; triangles[#triangles + 1] = c; triangles[#triangles + 1] = b
    end
  end
  local mesh = V.Mesh.New()
  mesh.Name = "pot"
  mesh:SetVertices(vertices)
  mesh:SetUVs(uvs)
  mesh:SetTriangles(triangles)
  mesh:SetNormals(normals)
  mesh:RecomputeBounds()
  return mesh
end

function Game.Begin()
  local bundle = Game.bundle
  -- A camera of its own sees the pot in perspective, over what the main camera draws.
  local main = V.Camera.Main
  main.CullingMask = bit.band(main.CullingMask, bit.bnot(2 ^ Game.layer))
  local eye = V.SceneObject.New("PotCamera")
  eye.Transform.Position = Vector3.New(0, -0.45, -10)
  local camera = eye:AddComponent("Camera")
  camera.Orthographic = false
  camera.FieldOfView = 34
  camera.Depth = 1
  camera.ClearMode = "DepthOnly"
  camera.CullingMask = 2 ^ Game.layer
  Game.camera = camera
  local sun = V.SceneObject.New("Sun")
  sun.Transform.Rotation = Quaternion.Euler(35, -25, 0)
  sun:AddComponent("Light")

  local clay = bundle:LoadTexture("clay.png")
  local brush = bundle:LoadTexture("brush.png")
  local pot = V.SceneObject.New("Pot")
  pot.Layer = Game.layer
  pot.Transform.Position = Vector3.New(0, 0, 0)
  local mesh = Game.PotMesh(48, 32, 2.6)
  pot:AddComponent("MeshFilter").Mesh = mesh
  local canvas = V.Material.New(V.Shader.Find("Vexa/MeshCanvas"))
  canvas.MainTex = clay
  canvas:SetFloat("_CullMode", 2)
  pot:AddComponent("MeshRenderer").Material = canvas
  pot:AddComponent("MeshCollider").Mesh = mesh
  Game.pot = pot

  local pen = V.Material.New(V.Shader.Find("Vexa/Paint"))
  pen.MainTex = brush
  local painter = pot:AddComponent("KivoPainter.Paint3D")
  painter.paintType = KivoPainter.PaintType.DrawLine
  painter.useVectorGraphic = false
  painter.brushScale = 1
  painter.penMat = pen
  painter.canvasMat = canvas
  painter.sourceTex = clay
  painter:Init()
  Game.painter = painter

  local checker = pot:AddComponent("PaintCompleteChecker3DEx")
  checker._tex = bundle:LoadTexture("pot_region.png")
  checker._brushSize = 0.04
  checker.canResetData = true
  checker:Init()
  Game.checker = checker

  Game.BuildTools()
  Game.Pick(1)
  UpdateBeat:Add(Game.Update)
  print("pottery: ready, " .. #checker.checkData.checkPoints .. " check points")
end

function Game.BuildTools()
  local ui = Game.ui
  local track = ui.box(Game.page, "Progress", Color.New(1, 1, 1, 0.18), Vector2.New(0.5, 1), Vector2.New(560, 34), Vector2.New(0, -180))
  local fill = ui.box(track.SceneObject, "Fill", ui.colors.accent, Vector2.New(0, 0.5), Vector2.New(0, 34), Vector2.New(0, 0))
  fill.Transform.Pivot = Vector2.New(0, 0.5)
  Game.fill = fill
  Game.swatches = {}
  for i, c in ipairs(Game.colours) do
    Game.swatches[i] = ui.button(Game.page, "Glaze_" .. c.name, "", Vector2.New(0.5, 0.5), Vector2.New(100, 80),
      Vector2.New(-240 + (i - 1) * 120, -390), c.color, function() Game.Pick(i) end)
  end
end

function Game.Pick(i)
  for _, b in ipairs(Game.swatches) do b.Transform.LocalScale = Vector3.New(1, 1, 1) end
  Game.swatches[i].Transform.LocalScale = Vector3.New(1.15, 1.15, 1)
  Game.painter.penColor = Game.colours[i].color
end

-- A ray from the pot's camera through a screen point: the camera's near and far points under it.
function Game.HitPot(screen)
  local c = Game.camera
  local near = c:ScreenToWorld(Vector3.New(screen.x, screen.y, c.Near))
  local far = c:ScreenToWorld(Vector3.New(screen.x, screen.y, c.Far))
  local hit = V.Physics3D.Raycast(near, far - near)
  if hit and hit.SceneObject == Game.pot then return hit end
  return nil
end

function Game.EndStroke()
  Game.painter:EndDraw()
  Game.checker:EndDraw()
  Game.lastUv = nil
end

function Game.Update(dt)
  local input = V.Input
  local at = input.MousePosition
  if input.GetMouseButtonDown(0) and not KivoUtils.InputUtil.CheckMouseOnUI() then Game.stroking = true end
  if Game.stroking and input.GetMouseButton(0) then
    local hit = Game.HitPot(at)
    if hit then
      local uv = hit.TextureCoord
      -- Round the back, u jumps from 1 to 0: a new stroke starts there rather than one across the pot.
      if Game.lastUv and math.abs(uv.x - Game.lastUv.x) > 0.5 then Game.EndStroke() end
      Game.painter:Drawing(Vector3.New(at.x, at.y, 10), Game.camera)
      Game.checker:Drawing(Vector3.New(uv.x, uv.y, 0))
      Game.lastUv = uv
    else
      Game.EndStroke()
    end
    return
  end
  if Game.stroking then
    Game.stroking = false
    Game.EndStroke()
    Game.Measure()
  end
  Game.angle = (Game.angle + Game.spin * dt) % 360
  Game.pot.Transform.Rotation = Quaternion.Euler(0, Game.angle, 0)
end

function Game.Measure()
  local p = Game.checker.Progress
  Game.progress = p
  Game.fill.Transform.SizeDelta = Vector2.New(560 * p, 34)
  print(string.format("pottery: %d%% painted", math.floor(p * 100 + 0.5)))
  if p >= Game.doneAt and not Game.done then Game.WellDone() end
end

function Game.WellDone()
  Game.done = true
  Game.spin = 90
  Game.sayText.Value = "What a beautiful pot!"
  Game.sayText.Color = Color.New(1, 0.85, 0.2, 1)
  print("pottery: well done")
  local clip = Game.bundle:LoadAudioClip("done.wav")
  if clip then KivoUtils.AudioManager.Instance:PlaySoundEffect(clip, 1, 0) end
  local again
  again = Game.ui.button(Game.page, "PaintAgain", "Paint another", Vector2.New(0.5, 0.5), Vector2.New(320, 90), Vector2.New(0, -500),
    Color.New(0.4, 0.85, 0.5, 1), function()
      V.SceneObject.Destroy(again.SceneObject)
      Game.painter:ResetCanvas()
      Game.checker:Reset()
      Game.done, Game.spin = false, 25
      Game.sayText.Value = "Paint the whole pot"
      Game.sayText.Color = Color.New(1, 1, 1, 1)
      Game.Measure()
    end)
end

return Game
