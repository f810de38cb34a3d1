-- Meshes of the mirror room, built from tables: boxes, balls and posts. Triangles run clockwise seen
-- from outside, as the engine draws front faces.
local V = VexaEngine
local Shapes = {}

local function mesh(name, verts, normals, uvs, tris)
  local m = V.Mesh.New()
  m.Name = name
  m:SetVertices(verts)
  m:SetNormals(normals)
  m:SetUVs(uvs)
  m:SetTriangles(tris)
  return m
end

local faces = {
  { n = Vector3.New(0, 0, -1), u = Vector3.New(1, 0, 0), v = Vector3.New(0, 1, 0) },
  { n = Vector3.New(0, 0, 1), u = Vector3.New(-1, 0, 0), v = Vector3.New(0, 1, 0) },
  { n = Vector3.New(0, 1, 0), u = Vector3.New(1, 0, 0), v = Vector3.New(0, 0, 1) },
  { n = Vector3.New(0, -1, 0), u = Vector3.New(1, 0, 0), v = Vector3.New(0, 0, -1) },
  { n = Vector3.New(1, 0, 0), u = Vector3.New(0, 0, 1), v = Vector3.New(0, 1, 0) },
  { n = Vector3.New(-1, 0, 0), u = Vector3.New(0, 0, -1), v = Vector3.New(0, 1, 0) },
}

-- A box of the size around its middle; the texture repeats once per `tile` units (once a face without).
function Shapes.Box(size, tile)
  local verts, normals, uvs, tris = {}, {}, {}, {}
  for _, f in ipairs(faces) do
    local base = #verts
    local uLen = tile and math.abs(Vector3.Dot(f.u, size)) / tile or 1
    local vLen = tile and math.abs(Vector3.Dot(f.v, size)) / tile or 1
    for _, c in ipairs({ { -1, -1 }, { -1, 1 }, { 1, 1 }, { 1, -1 } }) do
      local p = f.n + f.u * c[1] + f.v * c[2]
      verts[#verts + 1] = Vector3.New(p.x * size.x / 2, p.y * size.y / 2, p.z * size.z / 2)
      normals[#normals + 1] = f.n
      uvs[#uvs + 1] = Vector2.New((c[1] + 1) / 2 * uLen, (c[2] + 1) / 2 * vLen)
    end
    for _, k in ipairs({ 0, 1, 2, 2, 3, 0 }) do tris[#tris + 1] = base + k end
  end
  return mesh("box", verts, normals, uvs, tris)
end

-- A flat rectangle in x-z facing up, its texture repeated once per `tile` units.
function Shapes.Floor(width, depth, tile)
  local w, d = width / 2, depth / 2
  return mesh("floor",
    { Vector3.New(-w, 0, -d), Vector3.New(-w, 0, d), Vector3.New(w, 0, d), Vector3.New(w, 0, -d) },
    { Vector3.New(0, 1, 0), Vector3.New(0, 1, 0), Vector3.New(0, 1, 0), Vector3.New(0, 1, 0) },
    { Vector2.New(0, 0), Vector2.New(0, depth / tile), Vector2.New(width / tile, depth / tile), Vector2.New(width / tile, 0) },
    { 0, 1, 2, 2, 3, 0 })
end

-- A ball of rings × segments quads.
function Shapes.Ball(radius, rings, segments)
  local verts, normals, uvs, tris = {}, {}, {}, {}
  for r = 0, rings do
    local polar = math.pi * r / rings
    for s = 0, segments do
      local around = 2 * math.pi * s / segments
      local n = Vector3.New(math.sin(polar) * math.cos(around), math.cos(polar), math.sin(polar) * math.sin(around))
      verts[#verts + 1] = n * radius
      normals[#normals + 1] = n
      uvs[#uvs + 1] = Vector2.New(s / segments, 1 - r / rings)
    end
  end
  local row = segments + 1
  for r = 0, rings - 1 do
    for s = 0, segments - 1 do
      local a = r * row + s
      local b = a + row
      if r > 0 then tris[#tris + 1] = a; tris[#tris + 1] = a + 1; tris[#tris + 1] = b end
      if r < rings - 1 then tris[#tris + 1] = a + 1; tris[#tris + 1] = b + 1; tris[#tris + 1] = b end
    end
  end
  return mesh("ball", verts, normals, uvs, tris)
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
  return mesh("post", verts, normals, uvs, tris)
end

return Shapes
