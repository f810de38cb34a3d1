/*
 * Runs Lua scripts that call back into the engine without end, or whose finalizers raise, and
 * judges how the engine contains them. Each probe body starts a fresh ProbeHub, runs its script
 * and turns what it sees into a ProbeResult. The recursion scripts must fail with a LuaException,
 * and the global depth they leave behind tells how far they got. The button and finalizer probes
 * expect DoString to return, and look for the errors in the captured log instead.
 */
using VexaEngine;
using VexaEngine.Lua;

namespace Vexa.Fuzz;

/// <summary>Lua that recurses through the engine or raises from a finalizer.</summary>
internal static class LuaProbes
{
    public static IEnumerable<Probe> All =>
    [
        Recursion("lua-recursion-callmethod", "Util.CallMethod calling the function that calls it", """
            M = {}
            function M.f(n) depth = n Util.CallMethod("M", "f", n + 1) end
            M.f(1)
            """),
        Recursion("lua-recursion-dostring", "LuaManager:DoLuaString running a chunk that runs itself again", """
            function f(n) depth = n LuaManager.Instance:DoLuaString("f(" .. (n + 1) .. ")", "again") end
            f(1)
            """),
        Recursion("lua-recursion-callfunction", "LuaManager:CallFunction calling the function that calls it", """
            function f(n) depth = n LuaManager.Instance:CallFunction("f", n + 1) end
            f(1)
            """),
        new Probe("lua-recursion-button", "a button whose click handler presses the button again", ButtonPressingItself, Probes.SmallStack),
        new Probe("lua-finalizer-gc", "a finalizer that raises, collected by LuaManager:LuaGC and by the engine", FinalizerInCollection),
        new Probe("lua-finalizer-alloc", "finalizers that raise while bound members fill Lua tables", FinalizerWhileAllocating),
    ];

    /// <summary>The script must end in the depth error, on a 1 MB stack, at the documented depth.</summary>
    static Probe Recursion(string name, string what, string script) => new(name, what, () =>
    {
        using var hub = new ProbeHub();
        var lua = hub.Lua;
        // A LuaException without CallDepthExceeded is not caught here; it leaves the probe and
        // Probes.Run turns it into a wrong result.
        try
        {
            lua.DoString(script, "@probe.lua");
            return ProbeResult.Wrong("the recursion ended without an error");
        }
        catch (LuaException e) when (e.CallDepthExceeded)
        {
            // The scripts set depth before they recurse, so after unwinding it still holds the
            // deepest level entered. One level above the limit is allowed: were the limit 200, 201
            // would pass and 202 would not.
            var depth = lua["depth"];
            return depth is double d && d <= LuaState.MaxCallDepth + 1
                ? ProbeResult.Ok($"stopped at depth {d} with \"{e.LuaMessage}\"" + (e.LuaTraceback != null ? " and a traceback" : ""))
                : ProbeResult.Wrong($"the error came at depth {depth}");
        }
    }, Probes.SmallStack);

    static ProbeResult ButtonPressingItself()
    {
        using var hub = new ProbeHub();
        using var logs = Log.Capture();
        // presses goes up before the nested Press, so it counts the handlers entered. No try
        // surrounds DoString: an error that got past the button would end the probe as wrong.
        hub.Lua.DoString("""
            local o = VexaEngine.SceneObject.New("Self")
            o:AddComponent("UIRect")
            local b = o:AddComponent("Button")
            presses = 0
            b.OnClick:Add(function() presses = presses + 1 b:Press() end)
            b:Press()
            """, "@probe.lua");
        var presses = hub.Lua["presses"];
        bool logged = logs.Entries.Any(e => e.Message.Contains(LuaState.CallDepthMessage, StringComparison.Ordinal));
        return presses is double n && n <= LuaState.MaxCallDepth + 1 && logged
            ? ProbeResult.Ok($"{n} presses, then the depth error was logged by the button and the presses returned")
            : ProbeResult.Wrong($"{presses} presses, depth error logged: {logged}");
    }

    /// <summary>
    /// newproxy(true) gives each proxy a metatable of its own, so each __gc closure keeps its own i
    /// for the message. No variable holds a proxy once its loop step is over, which leaves it to
    /// the collector.
    /// </summary>
    const string RaisingProxies = """
        function garbage(n)
          for i = 1, n do
            local p = newproxy(true)
            getmetatable(p).__gc = function() error("finalizer " .. i .. " raised") end
          end
        end
        """;

    static ProbeResult FinalizerInCollection()
    {
        using var hub = new ProbeHub();
        using var logs = Log.Capture();
        hub.Lua.DoString(RaisingProxies + "\n" + """
            garbage(10)
            LuaManager.Instance:LuaGC()
            garbage(10)
            """, "@probe.lua");
        // The second ten proxies are made after LuaGC has run and are left for this call. 10 + 10
        // gives the 20 expected below, so a lost or doubled log entry changes the verdict.
        hub.Lua.Collect();
        int failures = logs.Entries.Count(e => e.Message.Contains("Lua finalizer failed", StringComparison.Ordinal) && e.Message.Contains("raised", StringComparison.Ordinal));
        return failures == 20
            ? ProbeResult.Ok("all 20 finalizer errors were logged")
            : ProbeResult.Wrong($"{failures} of 20 finalizer errors were logged");
    }

    static ProbeResult FinalizerWhileAllocating()
    {
        using var hub = new ProbeHub();
        using var logs = Log.Capture();
        // A collector that steps at every chance, so that steps (and finalizers) run inside the bound calls.
        hub.Lua.DoString(RaisingProxies + "\n" + """
            collectgarbage("setpause", 100)
            collectgarbage("setstepmul", 1000)
            local chunk = "local t = {} for i = 1, 300 do t[i] = 'text ' .. i end return unpack(t)"
            for round = 1, 200 do
              garbage(5)
              local r = LuaManager.Instance:DoLuaString(chunk, "results")
              assert(#r == 300)
            end
            """, "@probe.lua");
        // 200 rounds of 5 proxies make 1000 finalizers. Those the stepping collector has not
        // reached when the script ends are run here, so the count does not depend on when it
        // stepped.
        hub.Lua.Collect();
        int failures = logs.Entries.Count(e => e.Message.Contains("Lua finalizer failed", StringComparison.Ordinal));
        return failures == 1000
            ? ProbeResult.Ok("1000 finalizer errors were logged while bound members allocated")
            : ProbeResult.Wrong($"{failures} of 1000 finalizer errors were logged");
    }
}
