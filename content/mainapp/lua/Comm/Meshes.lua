-- Meshes the games build from tables: boxes and balls. Triangles run clockwise seen from outside,
-- as the engine draws front faces.
local V = VexaEngine
local Meshes = {}

-- A mesh of the lists; with `submeshes` > 1 the triangles are the first submesh and the rest start empty.
function Meshes.Build(name, verts, normals, uvs, tris, submeshes)
  local m = V.Mesh.New()
  m.Name = name
  m:SetVertices(verts)
  m:SetNormals(normals)
  m:SetUVs(uvs)
  if submeshes and submeshes > 1 then m.SubMeshCount = submeshes end
  m:SetTriangles(tris, 0)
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

-- A box of the size (Vector3) around its middle; the texture repeats once per `tile` units, or once a face without.
function Meshes.Box(size, tile)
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
  return Meshes.Build("box", verts, normals, uvs, tris)
end

-- An ellipsoid of the radii (Vector3) with rings × segments quads, the texture wrapped round it once.
function Meshes.Ellipsoid(radii, rings, segments, submeshes)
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
  return Meshes.Build("ellipsoid", verts, normals, uvs, tris, submeshes)
end

return Meshes
