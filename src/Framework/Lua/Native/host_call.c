/*
 * The native entries of host functions. A Lua error is a longjmp, and a longjmp must never cross managed
 * frames: a host function that fails returns HOST_FAILED with the error message on the stack, and the
 * error is raised here, after its managed frames are gone. The Lua API functions come from the managed
 * side (the library it loaded), so this file needs no Lua headers and links against nothing.
 */

typedef struct lua_State lua_State;
typedef int (*host_dispatch)(lua_State *L, void *entry);

#define HOST_FAILED (-1)
#define LUA_TNIL 0
#define LUA_TTABLE 5

static struct {
    host_dispatch dispatch;
    int (*error)(lua_State *L);
    void *(*touserdata)(lua_State *L, int index);
    void (*pushvalue)(lua_State *L, int index);
    int (*rawget)(lua_State *L, int index);
    void (*settop)(lua_State *L, int index);
    int (*type)(lua_State *L, int index);
    int registry;
} api;

static int upvalue(int n) { return api.registry - n; }

static int finish(lua_State *L, int results) { return results == HOST_FAILED ? api.error(L) : results; }

void pethost_lua_init(host_dispatch dispatch, int (*error)(lua_State *), void *(*touserdata)(lua_State *, int),
    void (*pushvalue)(lua_State *, int), int (*rawget)(lua_State *, int), void (*settop)(lua_State *, int),
    int (*type)(lua_State *, int), int registry)
{
    api.dispatch = dispatch;
    api.error = error;
    api.touserdata = touserdata;
    api.pushvalue = pushvalue;
    api.rawget = rawget;
    api.settop = settop;
    api.type = type;
    api.registry = registry;
}

/* A host function beyond the fixed entries below: upvalue 1 is its managed entry. */
int pethost_lua_call(lua_State *L)
{
    return finish(L, api.dispatch(L, api.touserdata(L, upvalue(1))));
}

/*
 * The first ENTRY_COUNT host functions get an entry of their own that knows its slot, which spares every
 * call the upvalue read (a good share of a call's cost) and leaves scripts no upvalue to tamper with.
 * Slots count in hexadecimal digits so that the preprocessor can spell both the names and the numbers.
 */
#define ENTRY_COUNT 4096
#define ENTRY(n) static int entry_##n(lua_State *L) { return finish(L, api.dispatch(L, (void *)0x##n)); }
#define ENTRIES16(p) ENTRY(p##0) ENTRY(p##1) ENTRY(p##2) ENTRY(p##3) ENTRY(p##4) ENTRY(p##5) ENTRY(p##6) \
    ENTRY(p##7) ENTRY(p##8) ENTRY(p##9) ENTRY(p##a) ENTRY(p##b) ENTRY(p##c) ENTRY(p##d) ENTRY(p##e) ENTRY(p##f)
#define ENTRIES256(p) ENTRIES16(p##0) ENTRIES16(p##1) ENTRIES16(p##2) ENTRIES16(p##3) ENTRIES16(p##4) \
    ENTRIES16(p##5) ENTRIES16(p##6) ENTRIES16(p##7) ENTRIES16(p##8) ENTRIES16(p##9) ENTRIES16(p##a) \
    ENTRIES16(p##b) ENTRIES16(p##c) ENTRIES16(p##d) ENTRIES16(p##e) ENTRIES16(p##f)
#define ENTRIES4096 ENTRIES256(0) ENTRIES256(1) ENTRIES256(2) ENTRIES256(3) ENTRIES256(4) ENTRIES256(5) \
    ENTRIES256(6) ENTRIES256(7) ENTRIES256(8) ENTRIES256(9) ENTRIES256(a) ENTRIES256(b) ENTRIES256(c) \
    ENTRIES256(d) ENTRIES256(e) ENTRIES256(f)
ENTRIES4096

#undef ENTRY
#define ENTRY(n) entry_##n,
static int (*const entries[ENTRY_COUNT])(lua_State *L) = { ENTRIES4096 };

/* The entry of slot <slot>, or 0 past the fixed ones (those use pethost_lua_call with an upvalue). */
void *pethost_lua_entry(int slot)
{
    return slot >= 0 && slot < ENTRY_COUNT ? (void *)entries[slot] : 0;
}

/*
 * __index of host objects: a method comes from the methods table in upvalue 1 without leaving native code;
 * any other name goes to the member getter entry in upvalue 2 with (object, key). The debug library can
 * replace upvalue 1, and a raw read of anything but a table would crash: that goes to entry 0, an error.
 */
int pethost_lua_index(lua_State *L)
{
    if (api.type(L, upvalue(1)) != LUA_TTABLE) {
        return finish(L, api.dispatch(L, 0));
    }

    api.pushvalue(L, 2);
    if (api.rawget(L, upvalue(1)) != LUA_TNIL) {
        return 1;
    }

    api.settop(L, 2);
    return finish(L, api.dispatch(L, api.touserdata(L, upvalue(2))));
}
