-- Mirror Room: a few toys in a small room whose floor is a mirror. Drag sideways to walk round the
-- room (the reflection follows the view); tap a toy and it hops, its image in the floor hopping
-- the other way. The camera and the mirror floor come from the bundle's template; this script
-- gives them their meshes and materials and builds the room's walls and toys.
local V = VexaEngine
local Shapes = require("Mirror/Shapes")

local Game = {}

Game.bundleName = "mirror/mirror_assets.vexa3d"
Game.centre = Vector3.New(0, 0.9, 1)      -- what the camera looks at as it walks round
Game.radius, Game.height = 11, 3.8
Game.turn = 0                             -- degrees round the room
Game.hops = 0

function Game.Start(page, ui)
  print("mirror: start")
  Game.page, Game.ui, Game.turn, Game.hops, Game.drag, Game.hopping = page, ui, 0, 0, nil, {}
  local line = ui.node("Hint", page)
  ui.place(line, Vector2.New(0.5, 1), Vector2.New(640, 60), Vector2.New(0, -170))
  ui.label(line, "Text", "Drag to look round, tap a toy", 34, ui.colors.accent)
  AssetBundleManager.Instance:LoadAsset(Game.bundleName, Game.Begin, function() print("mirror: assets missing") end)
end

local function material(color, texture, shine)
  local m = V.Material.New(Game.shader)
  m.Color = color
  if texture then m.MainTex = texture end
  m:SetFloat("_Shine", shine or 0.3)
  m:SetVector("_LightDir", Vector4.New(-0.4, 0.8, -0.45, 0))
  return m
end

local function thing(name, mesh, color, at, texture, shine)
  local o = V.SceneObject.New(name)
  o:AddComponent("MeshFilter").Mesh = mesh
  o:AddComponent("MeshRenderer").Material = material(color, texture, shine)
  o:AddComponent("MeshCollider").Mesh = mesh
  o.Transform.Position = at
  return o
end

function Game.Begin(bundle)
  Game.bundle = bundle
  Game.shader = V.Shader.Find("Vexa/Lit")
  Game.room = bundle:LoadAsset("Room.template.json"):Instantiate()
  Game.camera = Game.room.Transform:Find("RoomCamera").SceneObject:GetComponent("Camera")

  -- The floor mirrors the room, through its tiles a little.
  local floor = Game.room.Transform:Find("Floor").SceneObject
  local floorMesh = Shapes.Floor(10, 10, 2.5)
  floor:GetComponent("MeshFilter").Mesh = floorMesh
  floor:GetComponent("MeshCollider").Mesh = floorMesh
  local mirror = V.Material.New(V.Shader.Find("Vexa/Mirror"))
  mirror.MainTex = bundle:LoadTexture("tiles.png")
  mirror:SetFloat("_SurfaceMix", 0.3)
  floor:GetComponent("MeshRenderer").Material = mirror

  -- Walls on three sides, open towards where the walk starts.
  local wall = bundle:LoadTexture("wall.png")
  thing("BackWall", Shapes.Box(Vector3.New(10, 6, 0.2), 2), Color.New(1, 1, 1, 1), Vector3.New(0, 3, 5.1), wall, 0.05)
  thing("LeftWall", Shapes.Box(Vector3.New(0.2, 6, 10), 2), Color.New(0.9, 0.95, 1, 1), Vector3.New(-5.1, 3, 0), wall, 0.05)
  thing("RightWall", Shapes.Box(Vector3.New(0.2, 6, 10), 2), Color.New(0.9, 0.95, 1, 1), Vector3.New(5.1, 3, 0), wall, 0.05)

  -- The toys, each standing on the floor.
  Game.toys = {
    thing("Cube", Shapes.Box(Vector3.New(1.2, 1.2, 1.2)), Color.New(0.9, 0.2, 0.2, 1), Vector3.New(-1.6, 0.6, 0.6), nil, 0.5),
    thing("Ball", Shapes.Ball(0.7, 16, 24), Color.New(1, 0.8, 0.15, 1), Vector3.New(1.5, 0.7, 0.2), nil, 0.8),
    thing("Post", Shapes.Post(0.35, 2.2, 24), Color.New(0.2, 0.5, 0.95, 1), Vector3.New(0.1, 0, 2.4), nil, 0.4),
    thing("Block", Shapes.Box(Vector3.New(0.8, 0.5, 0.8)), Color.New(0.3, 0.8, 0.4, 1), Vector3.New(2.6, 0.25, 2.6), nil, 0.3),
  }
  Game.View()
  UpdateBeat:Add(Game.Update)
  print("mirror: ready, " .. Game.WhereTheCubeIs())
end

-- Where the cube and its image in the floor are on the screen (for whoever watches the log).
function Game.WhereTheCubeIs()
  local p = Game.toys[1].Transform.Position
  local cube = Game.camera:WorldToScreen(p)
  local image = Game.camera:WorldToScreen(Vector3.New(p.x, -p.y, p.z))
  return string.format("the cube at (%d, %d), its image at (%d, %d)",
    math.floor(cube.x + 0.5), math.floor(cube.y + 0.5), math.floor(image.x + 0.5), math.floor(image.y + 0.5))
end

-- The camera on its walk round the room, looking at the middle.
function Game.View()
  local a = math.rad(Game.turn)
  local eye = Game.camera.Transform
  eye.Position = Game.centre + Vector3.New(-math.sin(a) * Game.radius, Game.height - Game.centre.y, -math.cos(a) * Game.radius)
  local pitch = math.deg(math.atan2(Game.height - Game.centre.y, Game.radius))
  eye.LocalEulerAngles = Vector3.New(pitch, Game.turn, 0)
end

-- The toy under a screen point, by a ray from the eye.
local function toyAt(screen)
  local eye = Game.camera
  local from = eye:ScreenToWorld(Vector3.New(screen.x, screen.y, eye.Near))
  local to = eye:ScreenToWorld(Vector3.New(screen.x, screen.y, 40))
  local hit = V.Physics3D.Raycast(from, to - from, 60)
  if not hit then return nil end
  for _, t in ipairs(Game.toys) do
    if t == hit.SceneObject then return t end
  end
end

Game.hopping = {}

function Game.Hop(toy)
  if Game.hopping[toy.Name] then return end
  Game.hopping[toy.Name] = true
  local rest = toy.Transform.Position
  Game.hops = Game.hops + 1
  print("mirror: hop " .. toy.Name)
  V.Tweens.MoveTo(toy.Transform, rest + Vector3.New(0, 1.2, 0), 0.3):SetEase("OutQuad"):OnComplete(function()
    V.Tweens.MoveTo(toy.Transform, rest, 0.35):SetEase("OutBounce"):OnComplete(function() Game.hopping[toy.Name] = nil end)
  end)
end

-- A drag turns the view (a third of a degree a pixel, up to 25 degrees either way: further, a side
-- wall would stand between the eye and the room); a press let go where it began is a tap.
function Game.Update()
  local at = V.Input.MousePosition
  if V.Input.GetMouseButtonDown(0) then Game.drag = { from = at, last = at, moved = 0 } end
  local drag = Game.drag
  if drag and V.Input.GetMouseButton(0) then
    local dx = at.x - drag.last.x
    drag.moved = drag.moved + math.abs(dx) + math.abs(at.y - drag.last.y)
    drag.last = at
    if dx ~= 0 then
      Game.turn = math.max(-25, math.min(25, Game.turn - dx / 3))
      Game.View()
    end
  end
  if drag and V.Input.GetMouseButtonUp(0) then
    Game.drag = nil
    if drag.moved < 8 then
      local toy = toyAt(at)
      if toy then Game.Hop(toy) end
    else
      print(string.format("mirror: turned to %d degrees, %s", math.floor(Game.turn + 0.5), Game.WhereTheCubeIs()))
    end
  end
end

return Game
