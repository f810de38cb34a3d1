-- Meshes of the fruit slicer, built from tables: fruit as ellipsoids, the table as a box. Triangles
-- run clockwise seen from outside, as the engine draws front faces.
local V = VexaEngine
local Shapes = {}

-- An ellipsoid of the radii with rings × segments quads, normals and texture coordinates; a second,
-- empty submesh is where the caps of a cut go (drawn with the renderer's second material).
function Shapes.Fruit(radii, rings, segments)
  local verts, normals, uvs, tris = {}, {}, {}, {}
  for r = 0, rings do
    local polar = math.pi * r / rings
    for s = 0, segments do
      local around = 2 * math.pi * s / segments
      local n = Vector3.New(math.sin(polar) * math.cos(around), math.cos(polar), math.sin(polar) * math.sin(around))
      verts[#verts + 1] = Vector3.New(n.x * radii.x, n.y * radii.y, n.z * radii.z)
      normals[#normals + 1] = Vector3.New(n.x / radii.x, n.y / radii.y, n.z / radii.z):Normalized()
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
  local mesh = V.Mesh.New()
  mesh.Name = "fruit"
  mesh:SetVertices(verts)
  mesh:SetNormals(normals)
  mesh:SetUVs(uvs)
  mesh.SubMeshCount = 2
  mesh:SetTriangles(tris, 0)
  return mesh
end

local faces = {
  { n = Vector3.New(0, 0, -1), u = Vector3.New(1, 0, 0), v = Vector3.New(0, 1, 0) },
  { n = Vector3.New(0, 0, 1), u = Vector3.New(-1, 0, 0), v = Vector3.New(0, 1, 0) },
  { n = Vector3.New(0, 1, 0), u = Vector3.New(1, 0, 0), v = Vector3.New(0, 0, 1) },
  { n = Vector3.New(0, -1, 0), u = Vector3.New(1, 0, 0), v = Vector3.New(0, 0, -1) },
  { n = Vector3.New(1, 0, 0), u = Vector3.New(0, 0, 1), v = Vector3.New(0, 1, 0) },
  { n = Vector3.New(-1, 0, 0), u = Vector3.New(0, 0, -1), v = Vector3.New(0, 1, 0) },
}

-- A box of the size around its middle; the texture repeats once per `tile` units.
function Shapes.Box(size, tile)
  local verts, normals, uvs, tris = {}, {}, {}, {}
  local half = Vector3.New(size.x / 2, size.y / 2, size.z / 2)
  local function scaled(v) return Vector3.New(v.x * half.x, v.y * half.y, v.z * half.z) end
  for _, f in ipairs(faces) do
    local base = #verts
    local uLen = math.abs(Vector3.Dot(f.u, size)) / tile
    local vLen = math.abs(Vector3.Dot(f.v, size)) / tile
    for _, c in ipairs({ { -1, -1 }, { -1, 1 }, { 1, 1 }, { 1, -1 } }) do
      verts[#verts + 1] = scaled(f.n + f.u * c[1] + f.v * c[2])
      normals[#normals + 1] = f.n
      uvs[#uvs + 1] = Vector2.New((c[1] + 1) / 2 * uLen, (c[2] + 1) / 2 * vLen)
    end
    for _, k in ipairs({ 0, 1, 2, 2, 3, 0 }) do tris[#tris + 1] = base + k end
  end
  local mesh = V.Mesh.New()
  mesh.Name = "box"
  mesh:SetVertices(verts)
  mesh:SetNormals(normals)
  mesh:SetUVs(uvs)
  mesh:SetTriangles(tris, 0)
  return mesh
end

return Shapes
