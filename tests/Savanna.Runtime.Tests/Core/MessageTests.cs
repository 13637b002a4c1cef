/*
 * Checks how messages sent by name find their operations on the behaviours of an object, and of
 * its ancestors when sent upwards. The receivers write down what reached them, and the tests
 * compare that with the expected text and with the log's error count. A message that nothing can
 * take is dropped without an error, while a receiver that throws costs one logged error.
 */
namespace Savanna.Runtime.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();

        public void NoValue() => Got.Add("NoValue");

        public void TakesFloat(float f) => Got.Add("TakesFloat " + f);

        public void TakesInt(int i) => Got.Add("TakesInt " + i);

        /// <summary>
        /// One value cannot fill four parameters, so this is never reached.
        /// </summary>
        public void TakesFour(int a, int b, int c, int d) => Got.Add("TakesFour");

        public void Overloaded() => Got.Add("Overloaded()");

        public void Overloaded(float f) => Got.Add("Overloaded(float)");

        private void Hidden() => Got.Add("Hidden");
    }

    /// <summary>
    /// Null stands for a message without a value, so TakesFloat is not called with it. Values are
    /// not converted: 2.5 does not reach the int operation. An operation without parameters takes a
    /// message that carries a value, but the overload that fits the value wins.
    /// </summary>
    [Theory]
    [InlineData("NoValue", null, "NoValue")]
    [InlineData("NoValue", 3.5f, "NoValue")]
    [InlineData("TakesFloat", 2.5f, "TakesFloat 2.5")]
    [InlineData("TakesFloat", null, "")]
    [InlineData("TakesFloat", "text", "")]
    [InlineData("TakesInt", 2.5f, "")]
    [InlineData("TakesFour", 1f, "")]
    [InlineData("Overloaded", 1f, "Overloaded(float)")]
    [InlineData("Overloaded", null, "Overloaded()")]
    [InlineData("Hidden", null, "Hidden")]
    [InlineData("Missing", 1f, "")]
    public void A_message_reaches_the_operation_whose_parameters_fit(string name, object? value, string expected)
    {
        var host = new HeadlessHost();
        var r = host.Runtime.CreateObject("target").Add<Receiver>();

        host.Runtime.Send(r.Owner, name, value);

        Assert.Equal(expected, string.Join(";", r.Got));
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Upward_delivery_reaches_the_object_and_then_each_ancestor_in_turn_but_not_children()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var order = new List<string>();
        var root = rt.CreateObject("root");
        var mid = rt.CreateObject("mid", root);
        var leaf = rt.CreateObject("leaf", mid);
        var below = rt.CreateObject("below", leaf);
        foreach (var o in new[] { root, mid, leaf, below })
        {
            o.Add<Ordered>().Order = order;
        }

        // Sent from the third of four levels, so "below" would show up in the list if delivery
        // also went down.
        rt.SendUpwards(leaf, "Hit", 10f);

        Assert.Equal(new[] { "leaf 10", "mid 10", "root 10" }, order);
    }

    private sealed class Ordered : Behaviour
    {
        public List<string> Order = null!;

        public void Hit(float damage) => Order.Add(Owner.Name + " " + damage);
    }

    [Fact]
    public void Every_behaviour_of_the_object_receives_it_and_a_throwing_receiver_does_not_stop_the_others()
    {
        var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("two");
        // Added ahead of Receiver, so that delivery in the order of adding meets the exception
        // first.
        obj.Add<Thrower>();
        var r = obj.Add<Receiver>();

        host.Runtime.Send(obj, "NoValue");

        Assert.Equal(new[] { "NoValue" }, r.Got);
        Assert.Equal(1, host.Runtime.Log.ErrorCount);
    }

    private sealed class Thrower : Behaviour
    {
        public void NoValue() => throw new InvalidOperationException("no");
    }
}
