/*
 * Exercises the LeafMath fixture from Lua and checks its results, argument conversion and error
 * messages. The generated Register call makes the fixture visible to a fresh state for each test,
 * and the tests then run Lua chunks against it. LeafMath keeps a call counter and a state
 * reference in static fields, so these outlive a single test and have to be set or cleared around
 * it.
 */
using Fixtures.Shapes;
using VexaEngine.Lua.Generated;

namespace VexaEngine.Lua.Tests;

/// <summary>Leaf members called through the FFI, compiled and interpreted: results, conversions and failures.</summary>
public class LeafCallTests : IDisposable
{
    readonly LuaState lua = new();

    public LeafCallTests()
    {
        LuaBindings_VexaEngine_Lua_Tests.Register(lua);
        // LeafMath.CallBack runs its chunk on this state, so the field must be set before that
        // member is called.
        LeafMath.Lua = lua;
    }

    public void Dispose()
    {
        // Cleared so that the static field does not keep a disposed state.
        LeafMath.Lua = null;
        lua.Dispose();
    }

    object?[] Run(string code) => lua.DoString(code);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Results_come_back_in_a_hot_loop(bool compiled)
    {
        // Switches the JIT compiler off for this state, so the same loop runs interpreted.
        if (!compiled) Run("jit.off()");
        // The counter is static and still holds the count from earlier tests.
        LeafMath.Calls = 0;
        var r = Run("""
            local M = Fixtures.Shapes.LeafMath
            local s, evens = 0, 0
            for i = 1, 1000 do
              s = s + M.Hypot(3, 4)
              if M.IsEven(i) then evens = evens + 1 end
              M.Count()
            end
            return s, evens, M.IsEven(3), select('#', M.Count())
            """);
        // Hypot(3, 4) is 5, added 1000 times; half of 1 to 1000 is even; a void member returns no
        // values, so select counts 0.
        Assert.Equal(new object?[] { 5000.0, 500.0, false, 0.0 }, r);
        // 1000 calls of Hypot, 1000 of Count in the loop and one in the return line. IsEven does
        // not touch the counter.
        Assert.Equal(2001, LeafMath.Calls);
    }

    [Fact]
    public void What_is_not_a_number_takes_the_ordinary_conversion_and_its_errors()
    {
        // A numeric string is converted as Lua usually does, while 'four' below is refused.
        Assert.Equal(5.0, Run("return Fixtures.Shapes.LeafMath.Hypot('3', 4)")[0]);
        var e = Assert.Throws<LuaException>(() => Run("return Fixtures.Shapes.LeafMath.Hypot(3, 'four')"));
        Assert.Equal("LeafMath.Hypot: argument 2 expects number, got string", e.LuaMessage);
        var missing = Assert.Throws<LuaException>(() => Run("return Fixtures.Shapes.LeafMath.Hypot(3)"));
        Assert.Equal("LeafMath.Hypot: argument 2 expects number, got no value", missing.LuaMessage);
    }

    [Fact]
    public void A_failure_is_a_Lua_error_naming_the_member_and_the_next_call_works()
    {
        var r = Run("""
            local M = Fixtures.Shapes.LeafMath
            local failures, last = 0, nil
            for i = 1, 200 do
              local ok, err = pcall(M.Checked, (i % 2 == 0) and -1 or i)
              if not ok then failures = failures + 1 last = err end
            end
            return failures, last, M.Checked(2)
            """);
        // Even values of i pass -1 and fail, which makes 100 of the 200 calls; good and bad calls
        // alternate, so each failure is followed by a working call.
        Assert.Equal(100.0, r[0]);
        Assert.Equal("LeafMath.Checked: ArgumentOutOfRangeException: must not be negative (Parameter 'x')", r[1]);
        Assert.Equal(2.0, r[2]);
    }

    [Fact]
    public void A_leaf_that_calls_back_into_Lua_fails_cleanly_and_the_state_goes_on()
    {
        var r = Run("""
            local M = Fixtures.Shapes.LeafMath
            local results = {}
            for i = 1, 100 do results[#results + 1] = select(2, pcall(M.CallBack, i)) end
            return results[1], results[100], M.Hypot(6, 8)
            """);
        Assert.Contains("LeafMath.CallBack: InvalidOperationException: a member marked as a leaf called back into Lua", (string)r[0]!);
        // The hundredth failure reads like the first, so repeated failures do not change the
        // outcome.
        Assert.Equal(r[0], r[1]);
        Assert.Equal(10.0, r[2]);
        Assert.Equal(2.0, Run("return 1 + 1")[0]);
    }
}
