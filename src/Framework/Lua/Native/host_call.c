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

/* A host function: upvalue 1 is its managed entry. */
int pethost_lua_call(lua_State *L)
{
    return finish(L, api.dispatch(L, api.touserdata(L, upvalue(1))));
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
