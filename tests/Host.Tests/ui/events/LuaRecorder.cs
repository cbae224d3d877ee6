using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Events;

/// <summary>Lua handlers that record their calls (numbers to two decimals): Handler(tag) makes one, Calls() reads and clears what they saw.</summary>
internal static class LuaRecorder
{
    public static void Install(UtilWorld world) => world.Run("""
        calls = {}
        function Handler(tag)
          return function(...)
            local parts = { tag }
            for i = 1, select('#', ...) do
              local v = select(i, ...)
              parts[#parts + 1] = type(v) == 'number' and string.format('%g', math.floor(v * 100 + 0.5) / 100) or (type(v) == 'userdata' and 'data' or tostring(v))
            end
            calls[#calls + 1] = table.concat(parts, ' ')
          end
        end
        function Calls() local out = table.concat(calls, ', ') calls = {} return out end
        """);

    public static string Calls(UtilWorld world) => (string)world.Run("return Calls()")[0]!;
}
