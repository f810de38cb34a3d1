-- Value types as Lua tables: Vector2, Vector3, Vector4, Quaternion and Color. Managed code builds
-- these tables with the same metatables, so values from either side behave alike.
local sqrt, acos, sin, cos, min, max, rad, setmetatable, rawget, type, format =
  math.sqrt, math.acos, math.sin, math.cos, math.min, math.max, math.rad, setmetatable, rawget, type, string.format

local function class(name)
  local c = {}
  c.__index = c
  c.__name = name
  return c
end

local function clamp01(t) return t < 0 and 0 or (t > 1 and 1 or t) end

-- Vector2 ----------------------------------------------------------------------------------------
local V2 = class("Vector2")
Vector2 = V2
function V2.New(x, y) return setmetatable({ x = x or 0, y = y or 0 }, V2) end
local new2 = V2.New
function V2.Zero() return new2(0, 0) end
function V2.One() return new2(1, 1) end
function V2.__add(a, b) return new2(a.x + b.x, a.y + b.y) end
function V2.__sub(a, b) return new2(a.x - b.x, a.y - b.y) end
function V2.__mul(a, b)
  if type(a) == "number" then return new2(a * b.x, a * b.y) end
  if type(b) == "number" then return new2(a.x * b, a.y * b) end
  return new2(a.x * b.x, a.y * b.y)
end
function V2.__div(a, b) return new2(a.x / b, a.y / b) end
function V2.__unm(a) return new2(-a.x, -a.y) end
function V2.__eq(a, b) return a.x == b.x and a.y == b.y end
function V2.__tostring(a) return format("(%g, %g)", a.x, a.y) end
function V2:Clone() return new2(self.x, self.y) end
function V2:Set(x, y) self.x, self.y = x, y return self end
function V2:SqrMagnitude() return self.x * self.x + self.y * self.y end
function V2:Magnitude() return sqrt(self.x * self.x + self.y * self.y) end
function V2:Normalized() local m = self:Magnitude() if m > 1e-5 then return new2(self.x / m, self.y / m) end return new2(0, 0) end
function V2.Dot(a, b) return a.x * b.x + a.y * b.y end
function V2.Distance(a, b) return (a - b):Magnitude() end
function V2.Lerp(a, b, t) t = clamp01(t) return new2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end

-- Vector3 ----------------------------------------------------------------------------------------
local V3 = class("Vector3")
Vector3 = V3
function V3.New(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, V3) end
local new3 = V3.New
function V3.Zero() return new3(0, 0, 0) end
function V3.One() return new3(1, 1, 1) end
function V3.Up() return new3(0, 1, 0) end
function V3.Right() return new3(1, 0, 0) end
function V3.Forward() return new3(0, 0, 1) end
function V3.__add(a, b) return new3(a.x + b.x, a.y + b.y, a.z + b.z) end
function V3.__sub(a, b) return new3(a.x - b.x, a.y - b.y, a.z - b.z) end
function V3.__mul(a, b)
  if type(a) == "number" then return new3(a * b.x, a * b.y, a * b.z) end
  if type(b) == "number" then return new3(a.x * b, a.y * b, a.z * b) end
  return new3(a.x * b.x, a.y * b.y, a.z * b.z)
end
function V3.__div(a, b) return new3(a.x / b, a.y / b, a.z / b) end
function V3.__unm(a) return new3(-a.x, -a.y, -a.z) end
function V3.__eq(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
function V3.__tostring(a) return format("(%g, %g, %g)", a.x, a.y, a.z) end
function V3:Clone() return new3(self.x, self.y, self.z) end
function V3:Set(x, y, z) self.x, self.y, self.z = x, y, z return self end
function V3:SqrMagnitude() return self.x * self.x + self.y * self.y + self.z * self.z end
function V3:Magnitude() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z) end
function V3:Normalized() local m = self:Magnitude() if m > 1e-5 then return new3(self.x / m, self.y / m, self.z / m) end return new3(0, 0, 0) end
function V3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function V3.Cross(a, b) return new3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function V3.Distance(a, b) return (a - b):Magnitude() end
function V3.Lerp(a, b, t) t = clamp01(t) return new3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t) end
function V3.Angle(a, b)
  local d = a:Magnitude() * b:Magnitude()
  if d < 1e-10 then return 0 end
  return acos(max(-1, min(1, V3.Dot(a, b) / d))) * 57.29578
end

-- Vector4 ----------------------------------------------------------------------------------------
local V4 = class("Vector4")
Vector4 = V4
function V4.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, V4) end
local new4 = V4.New
function V4.Zero() return new4(0, 0, 0, 0) end
function V4.__add(a, b) return new4(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
function V4.__sub(a, b) return new4(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
function V4.__mul(a, b)
  if type(a) == "number" then return new4(a * b.x, a * b.y, a * b.z, a * b.w) end
  return new4(a.x * b, a.y * b, a.z * b, a.w * b)
end
function V4.__div(a, b) return new4(a.x / b, a.y / b, a.z / b, a.w / b) end
function V4.__unm(a) return new4(-a.x, -a.y, -a.z, -a.w) end
function V4.__eq(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
function V4.__tostring(a) return format("(%g, %g, %g, %g)", a.x, a.y, a.z, a.w) end
function V4:Clone() return new4(self.x, self.y, self.z, self.w) end
function V4:Magnitude() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z + self.w * self.w) end
function V4.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

-- Quaternion -------------------------------------------------------------------------------------
local Q = class("Quaternion")
Quaternion = Q
function Q.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Q) end
local newq = Q.New
function Q.Identity() return newq(0, 0, 0, 1) end
-- Rotation about z, then x, then y (degrees), the order the engine's Euler angles use.
function Q.Euler(x, y, z)
  if type(x) == "table" then x, y, z = x.x, x.y, x.z end
  local hx, hy, hz = rad(x) * 0.5, rad(y) * 0.5, rad(z) * 0.5
  local sx, cx, sy, cy, sz, cz = sin(hx), cos(hx), sin(hy), cos(hy), sin(hz), cos(hz)
  return newq(cy * sx * cz + sy * cx * sz, sy * cx * cz - cy * sx * sz, cy * cx * sz - sy * sx * cz, cy * cx * cz + sy * sx * sz)
end
function Q.AngleAxis(angle, axis)
  local n = axis:Normalized()
  local h = rad(angle) * 0.5
  local s = sin(h)
  return newq(n.x * s, n.y * s, n.z * s, cos(h))
end
function Q.__mul(a, b)
  if getmetatable(b) == V3 then
    local x, y, z = a.x * 2, a.y * 2, a.z * 2
    local xx, yy, zz, xy, xz, yz = a.x * x, a.y * y, a.z * z, a.x * y, a.x * z, a.y * z
    local wx, wy, wz = a.w * x, a.w * y, a.w * z
    return new3((1 - (yy + zz)) * b.x + (xy - wz) * b.y + (xz + wy) * b.z,
                (xy + wz) * b.x + (1 - (xx + zz)) * b.y + (yz - wx) * b.z,
                (xz - wy) * b.x + (yz + wx) * b.y + (1 - (xx + yy)) * b.z)
  end
  return newq(a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
              a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
              a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
              a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end
function Q.__eq(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
function Q.__tostring(a) return format("(%g, %g, %g, %g)", a.x, a.y, a.z, a.w) end
function Q:Clone() return newq(self.x, self.y, self.z, self.w) end
function Q:Inverse() return newq(-self.x, -self.y, -self.z, self.w) end
function Q.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

-- Color ------------------------------------------------------------------------------------------
local C = class("Color")
Color = C
function C.New(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, C) end
local newc = C.New
function C.White() return newc(1, 1, 1, 1) end
function C.Black() return newc(0, 0, 0, 1) end
function C.Clear() return newc(0, 0, 0, 0) end
function C.Red() return newc(1, 0, 0, 1) end
function C.Green() return newc(0, 1, 0, 1) end
function C.Blue() return newc(0, 0, 1, 1) end
function C.__add(a, b) return newc(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a) end
function C.__sub(a, b) return newc(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a) end
function C.__mul(a, b)
  if type(a) == "number" then return newc(a * b.r, a * b.g, a * b.b, a * b.a) end
  if type(b) == "number" then return newc(a.r * b, a.g * b, a.b * b, a.a * b) end
  return newc(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a)
end
function C.__eq(a, b) return a.r == b.r and a.g == b.g and a.b == b.b and a.a == b.a end
function C.__tostring(c) return format("RGBA(%g, %g, %g, %g)", c.r, c.g, c.b, c.a) end
function C:Clone() return newc(self.r, self.g, self.b, self.a) end
function C.Lerp(a, b, t) t = clamp01(t) return newc(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t) end
