using System.Collections;
using Engine;

namespace Tests.Engine;

public class CompileAheadTests
{
    /// <summary>A class with what a show holds: plain and static methods, a routine, a lambda, a generic method and a generic nested class.</summary>
    private sealed class Show
    {
        private int _steps;

        public int Steps => _steps;

        public IEnumerator Routine()
        {
            for (var i = 0; i < 3; i++)
            {
                _steps++;
                yield return null;
            }
        }

        public Func<int, int> Doubler() => x => x * 2 + _steps;

        public static T First<T>(IReadOnlyList<T> items) => items[0];

        public sealed class Box<T>(T value)
        {
            public T Value { get; } = value;
        }
    }

    [Fact]
    public async Task A_class_with_routines_lambdas_and_generics_compiles_ahead_on_a_worker_and_runs_as_before()
    {
        // the generic method and class are left to their first use; everything else compiles, the routine's own class too
        var compiled = CompileAhead.Compile(typeof(Show));
        var routineClass = typeof(Show).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Single(t => t.Name.Contains("Routine", StringComparison.Ordinal));
        Assert.True(compiled >= 5 + routineClass.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly).Length,
            $"{compiled} methods");
        Assert.Equal(compiled, await CompileAhead.Start(typeof(Show)).WaitAsync(TimeSpan.FromSeconds(30)));

        var show = new Show();
        var routine = show.Routine();
        while (routine.MoveNext()) { }
        Assert.Equal(3, show.Steps);
        Assert.Equal(13, show.Doubler()(5));
        Assert.Equal("a", Show.First(["a", "b"]));
        Assert.Equal(7, new Show.Box<int>(7).Value);
    }
}
