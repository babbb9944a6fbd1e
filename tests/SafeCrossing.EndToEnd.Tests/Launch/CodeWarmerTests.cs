using System.Runtime;
using SafeCrossing.Launch;

namespace SafeCrossing.EndToEnd.Tests.Launch;

public sealed class CodeWarmerTests
{
    /// <summary>Set by any code of <see cref="Tripwire"/> that runs; kept apart so reading it runs none of that code.</summary>
    private static class Tripwires
    {
        public static bool Touched;
    }

    private sealed class Tripwire
    {
        static Tripwire() => Tripwires.Touched = true;

        public Tripwire() => Tripwires.Touched = true;

        public static void Spring() => Tripwires.Touched = true;

        public int Loop(int n)
        {
            Tripwires.Touched = true;
            var sum = 0;
            for (var i = 0; i < n; i++) sum += i;
            return sum;
        }
    }

    [Fact]
    public void Warming_compiles_the_assemblys_methods_on_the_calling_thread_and_runs_none_of_them()
    {
        var compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);

        var prepared = CodeWarmer.Warm([typeof(CodeWarmerTests).Assembly]);

        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;
        Assert.True(prepared > 20, $"{prepared} methods prepared");
        // Most of this assembly's methods had not run yet, so preparing them compiled them here.
        Assert.True(compiled >= prepared / 2, $"{compiled} compiled of {prepared} prepared");
        Assert.False(Tripwires.Touched, "warming ran code of the warmed type");
    }
}
