/*
 * The C side of the Vexa Lua runtime. Built by VexaEngine.Lua.csproj with the system C compiler into
 * libvexalua.so beside the assembly; it resolves the Lua C API from LuaJIT, which the runtime loads
 * with global symbols first.
 *
 * Why it exists: a Lua error must never unwind through a managed frame. Managed functions called
 * from Lua return a count; a negative count means "the error message is on top of the stack", and
 * the trampoline here raises it with lua_error after the managed function has returned.
 */
#include <stdint.h>
#include <stdio.h>
#include <string.h>
#include <math.h>
#include <lua.h>
#include <lauxlib.h>

#define VEXA_EXPORT __attribute__((visibility("default")))

typedef int (*vexa_fn)(lua_State *L);
/* A member of an object: called with the GC handle of the object at 1 (0 when it is none of ours). */
typedef int (*vexa_member_fn)(lua_State *L, intptr_t self);

/* The userdata of a managed object: its GC handle and its key in the identity table. */
typedef struct {
  intptr_t handle;
  int32_t id;
  uint32_t magic;
} vexa_object;

#define VEXA_MAGIC 0x56584f42u /* "VXOB" */

/* Upvalue 1 is the managed function; its own upvalues start at 2. */
static int vexa_trampoline(lua_State *L)
{
  vexa_fn f = (vexa_fn)lua_touserdata(L, lua_upvalueindex(1));
  int n = f(L);
  if (n < 0) return lua_error(L);
  return n;
}

/* Pushes a C closure calling f, with the nup values on top of the stack as upvalues 2..nup+1. */
VEXA_EXPORT void vexa_pushfunction(lua_State *L, vexa_fn f, int nup)
{
  lua_pushlightuserdata(L, (void *)f);
  if (nup > 0) lua_insert(L, -(nup + 1));
  lua_pushcclosure(L, vexa_trampoline, nup + 1);
}

/* Lua's print and io.write go through C stdio, which holds a piped stdout in blocks: a run that is
   piped and then killed loses its lines, and a reader waiting for a line waits for 8 KB of them.
   setvbuf with no buffer of its own only flags a stream that was already written to (a native library
   often prints first, the sound device's warning for one) and the stream keeps holding its lines; with
   a buffer given, the stream starts over line by line whatever came before. Once per process. */
VEXA_EXPORT void vexa_stdout_by_line(void)
{
  static char buffer[BUFSIZ];
  static int done;
  if (done) return;
  done = 1;
  fflush(stdout);
  setvbuf(stdout, buffer, _IOLBF, sizeof buffer);
}

/* -- objects --------------------------------------------------------------------------------- */

/* touserdata is NULL for anything but (light) userdata, so objlen never sees a number (which it would
   convert); a light userdata has length 0. */
static intptr_t handle_at(lua_State *L, int idx)
{
  vexa_object *o = (vexa_object *)lua_touserdata(L, idx);
  if (o == NULL || lua_objlen(L, idx) != sizeof(vexa_object)) return 0;
  return o->magic == VEXA_MAGIC ? o->handle : 0;
}

/* The trampoline of instance methods: the object's handle is resolved here, in C, once. */
static int vexa_method_trampoline(lua_State *L)
{
  vexa_member_fn f = (vexa_member_fn)lua_touserdata(L, lua_upvalueindex(1));
  int n = f(L, handle_at(L, 1));
  if (n < 0) return lua_error(L);
  return n;
}

/* Like vexa_pushfunction, for a member function taking the handle of the object at 1. */
VEXA_EXPORT void vexa_pushmethod(lua_State *L, vexa_member_fn f, int nup)
{
  lua_pushlightuserdata(L, (void *)f);
  if (nup > 0) lua_insert(L, -(nup + 1));
  lua_pushcclosure(L, vexa_method_trampoline, nup + 1);
}

/* The GC handle of our object userdata at idx, or 0 for anything else. */
VEXA_EXPORT intptr_t vexa_tohandle(lua_State *L, int idx)
{
  return handle_at(L, idx);
}

/* The identity-table key of our object userdata at idx, or 0. */
VEXA_EXPORT int32_t vexa_toobjectid(lua_State *L, int idx)
{
  vexa_object *o;
  if (lua_type(L, idx) != LUA_TUSERDATA) return 0;
  if (lua_objlen(L, idx) != sizeof(vexa_object)) return 0;
  o = (vexa_object *)lua_touserdata(L, idx);
  return o->magic == VEXA_MAGIC ? o->id : 0;
}

/* Pushes the live userdata of id from the identity table (registry[boxref]); 0 (nothing pushed) if gone. */
VEXA_EXPORT int vexa_pushcached(lua_State *L, int boxref, int32_t id)
{
  lua_rawgeti(L, LUA_REGISTRYINDEX, boxref);
  lua_rawgeti(L, -1, id);
  if (lua_type(L, -1) == LUA_TUSERDATA) {
    lua_remove(L, -2);
    return 1;
  }
  lua_pop(L, 2);
  return 0;
}

/* Creates the userdata of a managed object, sets its metatable (registry[mtref]) and caches it. */
VEXA_EXPORT void vexa_pushnewobject(lua_State *L, intptr_t handle, int32_t id, int boxref, int mtref)
{
  vexa_object *o = (vexa_object *)lua_newuserdata(L, sizeof(vexa_object));
  o->handle = handle;
  o->id = id;
  o->magic = VEXA_MAGIC;
  lua_rawgeti(L, LUA_REGISTRYINDEX, mtref);
  lua_setmetatable(L, -2);
  lua_rawgeti(L, LUA_REGISTRYINDEX, boxref);
  lua_pushvalue(L, -2);
  lua_rawseti(L, -2, id);
  lua_pop(L, 1);
}

/* Clears the userdata at idx so that a second __gc (or a late use) finds nothing. */
VEXA_EXPORT void vexa_clearobject(lua_State *L, int idx)
{
  vexa_object *o;
  if (lua_type(L, idx) != LUA_TUSERDATA || lua_objlen(L, idx) != sizeof(vexa_object)) return;
  o = (vexa_object *)lua_touserdata(L, idx);
  if (o->magic != VEXA_MAGIC) return;
  o->handle = 0;
}

/* -- member dispatch ------------------------------------------------------------------------- */

/*
 * A bound class has a method table (name -> function) and accessor tables (name -> light userdata: a
 * managed getter or setter, called with the object at 1). Instances' __index is a Lua function that
 * returns methods straight from the method table (a lookup the trace compiler keeps in its traces,
 * so obj:M() crosses into C only for the call) and hands every other key to vexa_index below.
 * Each table links the same table of the bound base type under a light userdata key no script can
 * produce; an entry found there is cached in the derived table.
 */
static char base_key_anchor;
#define BASE_KEY ((void *)&base_key_anchor)

static void push_base(lua_State *L, int table)
{
  lua_pushlightuserdata(L, BASE_KEY);
  lua_rawget(L, table);
}

/* Sets the table at idx's base-type link to the table at base (absolute indices). */
VEXA_EXPORT void vexa_setbase(lua_State *L, int idx, int base)
{
  lua_pushlightuserdata(L, BASE_KEY);
  lua_pushvalue(L, base);
  lua_rawset(L, idx);
}

/* Pushes the entry of key (a string) in the table at members or its bases; 2 for a light userdata,
   1 for anything else, 0 (nothing pushed) when there is none. */
static int find_member(lua_State *L, int members, int key)
{
  if (lua_type(L, key) != LUA_TSTRING) return 0;
  lua_pushvalue(L, key);
  lua_rawget(L, members);
  if (lua_type(L, -1) == LUA_TLIGHTUSERDATA) return 2;
  if (!lua_isnil(L, -1)) return 1;
  lua_pop(L, 1);
  push_base(L, members);
  while (lua_istable(L, -1)) {
    lua_pushvalue(L, key);
    lua_rawget(L, -2);
    if (!lua_isnil(L, -1)) {
      lua_remove(L, -2);
      lua_pushvalue(L, key);
      lua_pushvalue(L, -2);
      lua_rawset(L, members);
      return lua_type(L, -1) == LUA_TLIGHTUSERDATA ? 2 : 1;
    }
    lua_pop(L, 1);
    push_base(L, lua_gettop(L));
    lua_remove(L, -2);
  }
  lua_pop(L, 1);
  return 0;
}

static const char *key_text(lua_State *L, int key)
{
  /* A number key is turned into its text in place: it is this call's own copy. */
  if (lua_type(L, key) == LUA_TSTRING || lua_type(L, key) == LUA_TNUMBER) return lua_tostring(L, key);
  return luaL_typename(L, key);
}

/*
 * Accessor cache of an accessor table: interned key string data -> accessor. Lua interns every string
 * and the table keeps its keys alive, so a cached key pointer always means that very key.
 */
#define VEXA_CACHE 32
typedef struct {
  const char *key[VEXA_CACHE];
  vexa_member_fn fn[VEXA_CACHE];
} vexa_cache;

static unsigned cache_slot(const char *k) { return (unsigned)(((uintptr_t)k >> 4) ^ ((uintptr_t)k >> 9)) & (VEXA_CACHE - 1); }

static int call_cached(lua_State *L, vexa_member_fn f)
{
  int n = f(L, handle_at(L, 1));
  if (n < 0) return lua_error(L);
  return n;
}

/* The accessor found on top of the stack: cache it under the key, then call it. */
static int call_found(lua_State *L, vexa_cache *c, const char *k)
{
  vexa_member_fn f = (vexa_member_fn)lua_touserdata(L, -1);
  unsigned h = cache_slot(k);
  c->key[h] = k;
  c->fn[h] = f;
  return call_cached(L, f);
}

/* Only string keys name members; anything else is looked up nowhere (and named in the error). */
static const char *string_key(lua_State *L)
{
  return lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) : NULL;
}

/* __index (or the part of it after the method table): upvalues 1 getters, 2 type name, 3 accessor
   cache, 4 method table (none for class tables, whose static methods are plain fields). */
static int vexa_index(lua_State *L)
{
  vexa_cache *c = (vexa_cache *)lua_touserdata(L, lua_upvalueindex(3));
  const char *k = string_key(L);
  if (k) {
    unsigned h = cache_slot(k);
    if (c->key[h] == k) return call_cached(L, c->fn[h]);
    if (find_member(L, lua_upvalueindex(1), 2) == 2) return call_found(L, c, k);
    if (lua_istable(L, lua_upvalueindex(4)) && find_member(L, lua_upvalueindex(4), 2)) return 1;
  }
  return luaL_error(L, "%s: no member named '%s'", lua_tostring(L, lua_upvalueindex(2)), key_text(L, 2));
}

/* __newindex: upvalues 1 setters, 2 getters, 3 type name, 4 accessor cache, 5 method table (or none). */
static int vexa_newindex(lua_State *L)
{
  vexa_cache *c = (vexa_cache *)lua_touserdata(L, lua_upvalueindex(4));
  const char *k = string_key(L);
  if (k) {
    unsigned h = cache_slot(k);
    if (c->key[h] == k) return call_cached(L, c->fn[h]);
    if (find_member(L, lua_upvalueindex(1), 2) == 2) return call_found(L, c, k);
    if (find_member(L, lua_upvalueindex(2), 2)
        || (lua_istable(L, lua_upvalueindex(5)) && find_member(L, lua_upvalueindex(5), 2)))
      return luaL_error(L, "%s.%s is read-only", lua_tostring(L, lua_upvalueindex(3)), k);
  }
  return luaL_error(L, "%s: no member named '%s'", lua_tostring(L, lua_upvalueindex(3)), key_text(L, 2));
}

static void push_cache(lua_State *L)
{
  vexa_cache *c = (vexa_cache *)lua_newuserdata(L, sizeof(vexa_cache));
  memset(c, 0, sizeof(vexa_cache));
}

/* __call of a class table: upvalue 1 is the constructor; the class table itself is dropped. */
static int vexa_callctor(lua_State *L)
{
  lua_pushvalue(L, lua_upvalueindex(1));
  lua_replace(L, 1);
  lua_call(L, lua_gettop(L) - 1, LUA_MULTRET);
  return lua_gettop(L);
}

/* With (getters, name, methods or nil) on the stack, pushes vexa_index over them; with (setters, getters,
   name, methods or nil), pushes vexa_newindex. */
VEXA_EXPORT void vexa_pushindexer(lua_State *L)    { push_cache(L); lua_insert(L, -2); lua_pushcclosure(L, vexa_index, 4); }
VEXA_EXPORT void vexa_pushnewindexer(lua_State *L) { push_cache(L); lua_insert(L, -2); lua_pushcclosure(L, vexa_newindex, 5); }
VEXA_EXPORT void vexa_pushctorcaller(lua_State *L) { lua_pushcclosure(L, vexa_callctor, 1); }

/* -- value types (tables of numbers) --------------------------------------------------------- */

/* Reads n number fields of the table at idx; keys are registry slots holding the key strings. */
VEXA_EXPORT int vexa_tonumbers(lua_State *L, int idx, const int32_t *keys, int n, double *out)
{
  int i;
  if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
  if (lua_type(L, idx) != LUA_TTABLE) return 0;
  for (i = 0; i < n; i++) {
    lua_rawgeti(L, LUA_REGISTRYINDEX, keys[i]);
    lua_rawget(L, idx);
    if (lua_type(L, -1) != LUA_TNUMBER) { lua_pop(L, 1); return 0; }
    out[i] = lua_tonumber(L, -1);
    lua_pop(L, 1);
  }
  return 1;
}

/* Pushes a new table with n number fields and the metatable registry[mtref] (none when mtref <= 0). */
VEXA_EXPORT void vexa_pushnumbers(lua_State *L, const int32_t *keys, int n, const double *values, int mtref)
{
  int i;
  lua_createtable(L, 0, n);
  for (i = 0; i < n; i++) {
    lua_rawgeti(L, LUA_REGISTRYINDEX, keys[i]);
    lua_pushnumber(L, values[i]);
    lua_rawset(L, -3);
  }
  if (mtref > 0) {
    lua_rawgeti(L, LUA_REGISTRYINDEX, mtref);
    lua_setmetatable(L, -2);
  }
}

/* -- collection ------------------------------------------------------------------------------ */

static int collect_all(lua_State *L)
{
  lua_gc(L, LUA_GCCOLLECT, 0);
  return 0;
}

/* Pushes a function that runs a full collection: called in a protected call, so that whatever a
   finalizer raises is caught there and never unwinds into the caller. */
VEXA_EXPORT void vexa_pushcollect(lua_State *L) { lua_pushcfunction(L, collect_all); }

/* -- bare C baselines for the benchmarks (same arithmetic as the bound members) -------------- */

static int bench_add(lua_State *L)
{
  lua_pushnumber(L, luaL_checknumber(L, 1) + luaL_checknumber(L, 2));
  return 1;
}

typedef struct { double value; } bench_target;

static int bench_new(lua_State *L)
{
  bench_target *t = (bench_target *)lua_newuserdata(L, sizeof(bench_target));
  t->value = 0;
  lua_pushvalue(L, lua_upvalueindex(1));
  lua_setmetatable(L, -2);
  return 1;
}

static int bench_index(lua_State *L)
{
  bench_target *t = (bench_target *)lua_touserdata(L, 1);
  const char *k = lua_tostring(L, 2);
  if (t && k && strcmp(k, "Value") == 0) { lua_pushnumber(L, t->value); return 1; }
  return luaL_error(L, "no member named '%s'", k ? k : "?");
}

static int bench_newindex(lua_State *L)
{
  bench_target *t = (bench_target *)lua_touserdata(L, 1);
  const char *k = lua_tostring(L, 2);
  if (t && k && strcmp(k, "Value") == 0) { t->value = luaL_checknumber(L, 3); return 0; }
  return luaL_error(L, "no member named '%s'", k ? k : "?");
}

static int bench_sum(lua_State *L)
{
  double x, y, z;
  luaL_checktype(L, 1, LUA_TTABLE);
  lua_getfield(L, 1, "x"); x = luaL_checknumber(L, -1);
  lua_getfield(L, 1, "y"); y = luaL_checknumber(L, -1);
  lua_getfield(L, 1, "z"); z = luaL_checknumber(L, -1);
  lua_pushnumber(L, x + y + z);
  return 1;
}

/* Returns a table { Add, New, Sum } of the baselines. */
VEXA_EXPORT int vexa_bench_open(lua_State *L)
{
  lua_createtable(L, 0, 3);
  lua_pushcfunction(L, bench_add);
  lua_setfield(L, -2, "Add");
  lua_createtable(L, 0, 2);
  lua_pushcfunction(L, bench_index);
  lua_setfield(L, -2, "__index");
  lua_pushcfunction(L, bench_newindex);
  lua_setfield(L, -2, "__newindex");
  lua_pushcclosure(L, bench_new, 1);
  lua_setfield(L, -2, "New");
  lua_pushcfunction(L, bench_sum);
  lua_setfield(L, -2, "Sum");
  return 1;
}

/* A getter in C with the member signature: measures the dispatch alone (benchmarks). */
VEXA_EXPORT int vexa_bench_cgetter(lua_State *L, intptr_t self)
{
  (void)self;
  lua_pushnumber(L, 1);
  return 1;
}
