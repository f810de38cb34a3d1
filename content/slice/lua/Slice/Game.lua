-- Fruit Slice: a fruit hovers over a kitchen table; swipe across it and it is cut along the swipe
-- (the plane through the eye and the swipe's way in and out of the fruit). The pieces, each with its
-- share of the fruit's mass, fall onto the table and come to rest; the next fruit drops in.
local V = VexaEngine
local Meshes = require("Comm/Meshes")

local Game = {}

Game.bundleName = "slice/slice_assets.vexa3d"
Game.hover = Vector3.New(0, 1.45, 0.3)    -- where a fruit waits to be cut
Game.tableTop = 0
Game.keepPieces = 8                        -- older pieces are cleared away
Game.kinds = {
  { name = "apple", flesh = "apple.png", skin = Color.New(0.86, 0.13, 0.12, 1), radii = Vector3.New(0.5, 0.46, 0.5), mass = 0.2, shine = 0.5 },
  { name = "orange", flesh = "orange.png", skin = Color.New(1, 0.56, 0.08, 1), radii = Vector3.New(0.52, 0.5, 0.52), mass = 0.25, shine = 0.25 },
  { name = "melon", flesh = "melon.png", skin = Color.New(0.22, 0.55, 0.2, 1), radii = Vector3.New(0.75, 0.6, 0.6), mass = 1.5, shine = 0.35 },
  { name = "kiwi", flesh = "kiwi.png", skin = Color.New(0.55, 0.4, 0.2, 1), radii = Vector3.New(0.42, 0.36, 0.36), mass = 0.08, shine = 0.05 },
}

-- What a test (or a curious author) reads: how many fruit were cut, the fruit waiting, the pieces on the table.
Game.sliced = 0
Game.fruit = nil
Game.pieces = {}

function Game.Start(page, ui)
  print("slice: start")
  Game.page, Game.ui = page, ui
  Game.sliced, Game.count, Game.fruit, Game.pieces, Game.swipe = 0, 0, nil, {}, nil
  local line = ui.node("Score", page)
  ui.place(line, Vector2.New(0.5, 1), Vector2.New(600, 60), Vector2.New(0, -170))
  -- Deep blue: the hub's amber is hard to read on this pale sky.
  Game.scoreText = ui.label(line, "Text", "Swipe across the fruit", 36, Color.New(0.1, 0.2, 0.36, 1))
  AssetBundleManager.Instance:LoadAsset(Game.bundleName, Game.Begin, function() print("slice: assets missing") end)
end

local function material(shader, texture, color, shine)
  local m = V.Material.New(shader)
  m.MainTex = texture
  m.Color = color
  m:SetFloat("_Shine", shine or 0)
  m:SetVector("_LightDir", Vector4.New(-0.45, 0.85, -0.4, 0))
  return m
end

function Game.Begin(bundle)
  Game.bundle = bundle
  Game.shader = V.Shader.Find("Vexa/Lit")
  Game.sliceSound = bundle:LoadAudioClip("slice.wav")
  Game.skin = bundle:LoadTexture("skin.png")

  -- A camera of our own, above and in front of the table, drawn over the hub's.
  local eye = V.SceneObject.New("SliceCamera")
  eye.Transform.Position = Vector3.New(0, 3.7, -6.4)
  eye.Transform.LocalEulerAngles = Vector3.New(27, 0, 0)
  local camera = eye:AddComponent("Camera")
  camera.FieldOfView = 52
  camera.Depth = 1
  camera.BackgroundColor = Color.New(0.56, 0.72, 0.84, 1)
  Game.camera = camera

  -- The table: its top at y = 0.
  local top = V.SceneObject.New("Table")
  top.Transform.Position = Vector3.New(0, Game.tableTop - 0.25, 0.8)
  local size = Vector3.New(7, 0.5, 4.4)
  top:AddComponent("MeshFilter").Mesh = Meshes.Box(size, 1.6)
  top:AddComponent("MeshRenderer").Material = material(Game.shader, bundle:LoadTexture("wood.png"), Color.New(1, 1, 1, 1), 0.1)
  local board = top:AddComponent("BoxCollider")
  board.Size = size
  board.Friction = 0.9
  Game.table = top

  UpdateBeat:Add(Game.Update)
  Game.NextFruit()
  print("slice: ready")
end

-- The next fruit drops in from above and waits, turning slowly, to be cut.
function Game.NextFruit()
  Game.count = Game.count + 1
  local kind = Game.kinds[(Game.count - 1) % #Game.kinds + 1]
  local o = V.SceneObject.New("Fruit")
  -- Its second, empty submesh is where the caps of a cut go (drawn with the renderer's second material).
  local mesh = Meshes.Ellipsoid(kind.radii, 18, 28, 2)
  mesh.Name = "fruit"
  o:AddComponent("MeshFilter").Mesh = mesh
  o:AddComponent("MeshRenderer").Materials = {
    material(Game.shader, Game.skin, kind.skin, kind.shine),
    material(Game.shader, Game.bundle:LoadTexture(kind.flesh), Color.New(1, 1, 1, 1), 0.15),
  }
  local collider = o:AddComponent("MeshCollider")
  collider.Mesh = mesh
  collider.Friction = 0.9
  collider.Restitution = 0.05
  local body = o:AddComponent("RigidBody")
  body.Mass = kind.mass
  body.IsKinematic = true
  -- The caps' flesh picture centred on the fruit's middle, kept round.
  local mapper = o:AddComponent("TargetUvMapper")
  mapper.square = true
  mapper.centerMeshOrigo = true
  local tool = o:AddComponent("ShatterTool")
  tool.SendPreSplitMessage = true
  tool.SendPostSplitMessage = true
  local helper = o:AddComponent("SplitHelper")
  helper:ResetSplitHandler(Game.BeforeCut, Game.AfterCut)
  o.Transform.Position = Game.hover + Vector3.New(0, 4, 0)
  V.Tweens.MoveTo(o.Transform, Game.hover, 0.5):SetEase("OutBack")
  Game.fruit = { object = o, kind = kind, helper = helper, body = body, spin = 0 }
  local at = Game.camera:WorldToScreen(Game.hover)
  print(string.format("slice: fruit %s at (%d, %d)", kind.name, math.floor(at.x + 0.5), math.floor(at.y + 0.5)))
end

function Game.BeforeCut(planes)
  Game.cutNormal = planes[1].Normal
end

-- The pieces fall: each its share of the mass (the split gives it), parted a little along the cut.
function Game.AfterCut(pieces)
  local fruit = Game.fruit
  if not fruit or #pieces < 2 then return end
  Game.fruit = nil
  Game.sliced = Game.sliced + 1
  local centre = fruit.object.Transform.Position
  for _, piece in ipairs(pieces) do
    piece.Name = "Piece"
    local body = piece:GetComponent("RigidBody")
    body.IsKinematic = false
    body.Drag = 0.3
    body.AngularDrag = 4
    local away = Vector3.Dot(piece:GetComponent("ShatterTool").Center - centre, Game.cutNormal) >= 0 and 1 or -1
    -- The halves part sideways: across an upright cut, or along the swipe for a level one.
    local n = Game.cutNormal
    local flat = Vector3.New(n.x, 0, n.z)
    local apart = flat:Magnitude() > 0.35 and flat:Normalized() * away or Game.swipeDir * away
    body.Velocity = apart * 1.1 + Vector3.New(0, 0.8, 0)
    -- And turn as they fall, their cut faces towards the sky, so they tend to land showing their flesh.
    local cap = n * -away
    local axis = Vector3.Cross(cap, Vector3.New(0, 1, 0))
    if axis:Magnitude() < 0.2 and cap.y < 0 then axis = Vector3.Cross(apart, Vector3.New(0, 1, 0)) end
    if axis:Magnitude() > 0.05 then body.AngularVelocity = axis:Normalized() * (cap.y < 0 and 6 or 4) end
    Game.pieces[#Game.pieces + 1] = piece
  end
  while #Game.pieces > Game.keepPieces do
    local old = table.remove(Game.pieces, 1)
    if not old.IsDestroyed then
      V.Tweens.ScaleTo(old.Transform, Vector3.New(0.01, 0.01, 0.01), 0.3):OnComplete(function() V.SceneObject.Destroy(old) end)
    end
  end
  Game.scoreText.Value = "Sliced: " .. Game.sliced
  if Game.sliceSound then KivoUtils.AudioManager.Instance:PlaySoundEffect(Game.sliceSound, 1, 0) end
  print("slice: cut " .. fruit.kind.name .. " into " .. #pieces .. " pieces")
  FrameTasks.Start(function()
    FrameTasks.WaitSeconds(1.2)
    if Game.camera and not Game.camera.IsDestroyed then Game.NextFruit() end
  end)
end

-- The fruit under a screen point, by a ray from the eye.
local function onFruit(screen)
  local fruit = Game.fruit
  if not fruit then return false end
  local eye = Game.camera
  local from = eye:ScreenToWorld(Vector3.New(screen.x, screen.y, eye.Near))
  local to = eye:ScreenToWorld(Vector3.New(screen.x, screen.y, 30))
  local hit = V.Physics3D.Raycast(from, to - from, 40)
  return hit ~= nil and hit.SceneObject == fruit.object
end

-- A swipe cuts when it has gone into the fruit and out again; each frame the pointer's way since the
-- last frame is looked along in small steps, so a fast swipe cannot jump over the fruit.
local function follow(swipe, at)
  local steps = math.max(1, math.ceil(Vector2.Distance(swipe.last, at) / 6))
  for i = 1, steps do
    local p = Vector2.Lerp(swipe.last, at, i / steps)
    local hit = onFruit(p)
    if hit and not swipe.entry then swipe.entry = p end
    if not hit and swipe.entry then
      local entry = swipe.entry
      swipe.entry = nil
      if Vector2.Distance(entry, p) >= 12 then Game.Cut(entry, p) end
      break
    end
  end
  swipe.last = at
end

function Game.Cut(entry, exit)
  local fruit = Game.fruit
  if not fruit then return end
  local eye = Game.camera
  local from = eye.Transform.Position
  local depth = Vector3.Dot(fruit.object.Transform.Position - from, eye.Transform.Forward)
  local a = eye:ScreenToWorld(Vector3.New(entry.x, entry.y, depth))
  local b = eye:ScreenToWorld(Vector3.New(exit.x, exit.y, depth))
  V.Tweens.Kill(fruit.object.Transform, false)
  local along = b - a
  Game.swipeDir = Vector3.New(along.x, 0, along.z):Normalized()
  fruit.helper:Split(from, a, b)
end

-- A short white trail where the pointer passes.
local function trail(at)
  local p, onPage = Game.ui.screenToPage(Game.page, at)
  if not onPage then return end
  local dot = Game.ui.box(Game.page, "Trail", Color.New(1, 1, 1, 0.8), Vector2.New(0.5, 0.5), Vector2.New(18, 18), p)
  local o = dot.SceneObject
  V.Tweens.ScaleTo(o.Transform, Vector3.New(0.1, 0.1, 1), 0.25):OnComplete(function() V.SceneObject.Destroy(o) end)
end

function Game.Update(dt)
  local fruit = Game.fruit
  if fruit and not fruit.object.IsDestroyed then
    fruit.spin = fruit.spin + 40 * dt
    fruit.object.Transform.LocalEulerAngles = Vector3.New(12, fruit.spin, 0)
  end
  if V.Input.GetMouseButton(0) then
    local at = V.Input.MousePosition
    if not Game.swipe then Game.swipe = { last = at } end
    if Vector2.Distance(Game.swipe.last, at) > 4 then trail(at) end
    follow(Game.swipe, at)
  else
    Game.swipe = nil
  end
end

return Game
