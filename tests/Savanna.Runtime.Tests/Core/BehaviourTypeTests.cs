/*
 * Checks that BehaviourType finds operations by name, running each test with compiles set to true
 * and to false and expecting the same answers. Call, Message and Routine hand back a delegate that
 * takes the target first, or null when nothing fits, so misses are asserted as null and never
 * invoked. Hunter and Tracker supply the operations, which note their runs in Got for the tests to
 * read back.
 */
namespace Savanna.Runtime.Tests.Core;

/// <summary>
/// Operations found by name answer the same whether their calls are compiled (the JIT) or invoked
/// through reflection (a program compiled ahead of time, where nothing can be compiled at run time).
/// </summary>
public class BehaviourTypeTests
{
    private class Hunter : Behaviour
    {
        public readonly List<string> Got = new();

        /// <summary>
        /// Private in the base, so reflection on Tracker does not list it; the lookup has to climb
        /// to Hunter to find it.
        /// </summary>
        private void Reload() => Got.Add("Reload");

        protected virtual void Aim() => Got.Add("Hunter.Aim");
    }

    private sealed class Tracker : Hunter
    {
        public void Hit(int damage) => Got.Add("Hit " + damage);

        protected override void Aim() => Got.Add("Tracker.Aim");

        public void Jam() => throw new InvalidOperationException("jammed");

        public void JamWith(string why) => throw new ArgumentException(why);

        /// <summary>
        /// Returns an enumerable, so an enumerator must be taken from it before it can be stepped,
        /// whereas Wait3 already returns one.
        /// </summary>
        private IEnumerable<Wait> Stalk()
        {
            Got.Add("Stalk 1");
            yield return Wait.Seconds(2f);
            Got.Add("Stalk 2");
        }

        private IEnumerator<Wait> Wait3()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Calls_reach_the_most_derived_operation_and_private_ones_of_a_base(bool compiles)
    {
        var type = BehaviourType.Uncached(typeof(Tracker), compiles);
        var t = new Tracker();

        type.Call("Reload")!(t);
        type.Call("Aim")!(t);

        Assert.Equal(new[] { "Reload", "Tracker.Aim" }, t.Got);
        Assert.Null(type.Call("Missing"));
        // Hit exists but needs an int, and Call only matches operations that run without a value.
        Assert.Null(type.Call("Hit"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Messages_carry_their_value_or_fall_back_to_the_operation_without_one(bool compiles)
    {
        var type = BehaviourType.Uncached(typeof(Tracker), compiles);
        var t = new Tracker();

        type.Message("Hit", typeof(int))!(t, 40);
        type.Message("Reload", typeof(string))!(t, "ignored");

        Assert.Equal(new[] { "Hit 40", "Reload" }, t.Got);
        Assert.Null(type.Message("Hit", typeof(string)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_come_from_iterators_of_either_kind(bool compiles)
    {
        var type = BehaviourType.Uncached(typeof(Tracker), compiles);
        var t = new Tracker();

        var stalk = type.Routine("Stalk")!(t);
        // An iterator's body does not run until the first MoveNext, so getting the routine leaves
        // no trace.
        Assert.Empty(t.Got);
        int steps = 0;
        while (stalk.MoveNext()) steps++;
        var wait = type.Routine("Wait3")!(t);
        int waits = 0;
        while (wait.MoveNext()) waits++;

        // Stalk yields once: the first MoveNext notes "Stalk 1" and returns true, the second notes
        // "Stalk 2" and returns false.
        Assert.Equal((1, 3), (steps, waits));
        Assert.Equal(new[] { "Stalk 1", "Stalk 2" }, t.Got);
        Assert.Null(type.Routine("Reload"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_operation_that_throws_throws_its_own_exception(bool compiles)
    {
        var type = BehaviourType.Uncached(typeof(Tracker), compiles);
        var t = new Tracker();

        // Assert.Throws wants the exact type, so a TargetInvocationException wrapped around it by
        // reflection would fail here.
        Assert.Equal("jammed", Assert.Throws<InvalidOperationException>(() => type.Call("Jam")!(t)).Message);
        Assert.Equal("dust", Assert.Throws<ArgumentException>(() => type.Message("JamWith", typeof(string))!(t, "dust")).Message);
    }
}
