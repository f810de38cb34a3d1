-- Meshes of the mirror room: the hub's boxes and balls, a floor and posts. Triangles run clockwise
-- seen from outside, as the engine draws front faces.
local Shapes = {}

local Meshes = require("Comm/Meshes")

Shapes.Box = Meshes.Box

-- A flat rectangle in x-z facing up, its texture repeated once per `tile` units.
function Shapes.Floor(width, depth, tile)
  local w, d = width / 2, depth / 2
  return Meshes.Build("floor",
    { Vector3.New(-w, 0, -d), Vector3.New(-w, 0, d), Vector3.New(w, 0, d), Vector3.New(w, 0, -d) },
    { Vector3.New(0, 1, 0), Vector3.New(0, 1, 0), Vector3.New(0, 1, 0), Vector3.New(0, 1, 0) },
    { Vector2.New(0, 0), Vector2.New(0, depth / tile), Vector2.New(width / tile, depth / tile), Vector2.New(width / tile, 0) },
    { 0, 1, 2, 2, 3, 0 })
end

-- A ball of rings × segments quads.
function Shapes.Ball(radius, rings, segments)
  return Meshes.Ellipsoid(Vector3.New(radius, radius, radius), rings, segments)
end

-- An upright post of the radius and height standing on y = 0, with its top closed.
function Shapes.Post(radius, height, segments)
  local verts, normals, uvs, tris = {}, {}, {}, {}
  for s = 0, segments do
    local a = 2 * math.pi * s / segments
    local n = Vector3.New(math.cos(a), 0, math.sin(a))
    verts[#verts + 1] = n * radius
    verts[#verts + 1] = n * radius + Vector3.New(0, height, 0)
    normals[#normals + 1] = n
    normals[#normals + 1] = n
    uvs[#uvs + 1] = Vector2.New(s / segments, 0)
    uvs[#uvs + 1] = Vector2.New(s / segments, 1)
  end
  for s = 0, segments - 1 do
    local a, b = 2 * s, 2 * s + 2
    tris[#tris + 1] = a; tris[#tris + 1] = a + 1; tris[#tris + 1] = b
    tris[#tris + 1] = b; tris[#tris + 1] = a + 1; tris[#tris + 1] = b + 1
  end
  local centre = #verts
  verts[#verts + 1] = Vector3.New(0, height, 0)
  normals[#normals + 1] = Vector3.New(0, 1, 0)
  uvs[#uvs + 1] = Vector2.New(0.5, 0.5)
  for s = 0, segments do
    local a = 2 * math.pi * s / segments
    verts[#verts + 1] = Vector3.New(math.cos(a) * radius, height, math.sin(a) * radius)
    normals[#normals + 1] = Vector3.New(0, 1, 0)
    uvs[#uvs + 1] = Vector2.New(0.5 + math.cos(a) / 2, 0.5 + math.sin(a) / 2)
  end
  for s = 0, segments - 1 do
    tris[#tris + 1] = centre; tris[#tris + 1] = centre + 2 + s; tris[#tris + 1] = centre + 1 + s
  end
  return Meshes.Build("post", verts, normals, uvs, tris)
end

return Shapes
