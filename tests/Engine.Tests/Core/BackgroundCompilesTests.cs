using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Core;

public static class CompileAheadWitness { public static bool TypeInitialised; }

// Its type initialiser must not run because its methods were compiled: compiling ahead would change the order
// games set their statics up in.
public class CompileAheadSubject
{
    static readonly int Seed;
    static CompileAheadSubject() { CompileAheadWitness.TypeInitialised = true; Seed = 7; }
    public int Next(int x) => x * Seed + 1;
    public static T Same<T>(T v) => v;
}

public class CompileAheadGeneric<T> { public T Echo(T v) => v; }

public class BackgroundCompilesTests
{
    [Fact]
    public void Compiles_the_assemblys_own_methods_without_running_type_initialisers()
    {
        int done = BackgroundCompiles.CompileAll(typeof(CompileAheadSubject).Assembly);
        Assert.True(done > 100, $"only {done} methods compiled");
        Assert.False(CompileAheadWitness.TypeInitialised);
        // The witness does see the initialiser once the type is used.
        Assert.Equal(8, new CompileAheadSubject().Next(1));
        Assert.True(CompileAheadWitness.TypeInitialised);
    }
}
