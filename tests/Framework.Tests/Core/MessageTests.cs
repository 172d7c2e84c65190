/*
 * Exercises a message hub that finds methods marked with Subscriber on registered objects and
 * calls them by tag when a message is posted. Every test gets its own hub and a shared call list,
 * to which the small listener classes at the end append, so the list shows who was called, in what
 * order and with what argument. Problems inside the hub do not surface as exceptions but as errors
 * on the engine console, which Errors() reads back. The hub delivers from a pooled snapshot of the
 * subscribers, and several tests depend on that.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;
using Engine.Hosting;
using Framework.Core;

namespace Framework.Tests.Core;

using Log = Framework.Log.Log;
using Message = Framework.Core.Message;

[Collection("Engine")]
public sealed class MessageTests : IDisposable
{
    private readonly EngineFixture _engine = new(new EngineOptions());
    private readonly HeadlessHost _host;
    private readonly Message _hub = new();
    private readonly List<string> _calls = new();

    public MessageTests()
    {
        // Without the time, logged texts start with "> ", as the exact comparisons and StartsWith
        // checks below require.
        Log.EnableTime = false;
        _host = _engine.Host;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Takes only entries of type Error, oldest first, so tests can index them in the order of the
    /// failures.
    /// </summary>
    private string[] Errors() => _host.Loop.Console.Snapshot().Where(m => m.Type == LogType.Error).Select(m => m.Text).ToArray();

    [Fact]
    public void One_method_with_two_tags_on_two_objects_subscribes_each_object_under_both_tags_in_order()
    {
        _hub.Register(new TwoTags(_calls, "first"));
        _hub.Register(new TwoTags(_calls, "second"));

        _hub.Post("a", 1);
        _hub.Post("b", 2);

        Assert.Equal(new[] { "first:1", "second:1", "first:2", "second:2" }, _calls);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Registering_the_same_object_twice_reports_it_and_keeps_one_set_of_subscriptions()
    {
        var listener = new TwoTags(_calls, "only");
        _hub.Register(listener);

        // The second registration is refused with an error instead of an exception, and the post
        // below therefore arrives once, not twice.
        _hub.Register(listener);
        _hub.Post("a", 5);

        Assert.Equal(new[] { "only:5" }, _calls);
        Assert.Equal(new[] { "> " + typeof(TwoTags).FullName + "已注册\t" }, Errors());
    }

    [Fact]
    public void A_nested_post_is_delivered_completely_before_the_outer_delivery_goes_on()
    {
        // Relay must be registered first: its nested post then happens before either Plain has
        // seen "outer", which makes the order of the two deliveries visible.
        _hub.Register(new Relay(_hub, _calls));
        _hub.Register(new Plain(_calls, "p1"));
        _hub.Register(new Plain(_calls, "p2"));
        Assert.Equal(1, _hub.SnapshotPoolSize);

        _hub.Post("outer");

        Assert.Equal(new[] { "relay:outer", "p1:inner", "p2:inner", "p1:outer", "p2:outer" }, _calls);
        // The nested post needed a second snapshot while the first was still in use, so the pool
        // grew from 1 to 2. The repeated post below leaves it at 2, which shows that snapshots are
        // returned and reused.
        Assert.Equal(2, _hub.SnapshotPoolSize);
        _calls.Clear();
        _hub.Post("outer");
        Assert.Equal(5, _calls.Count);
        Assert.Equal(2, _hub.SnapshotPoolSize);
    }

    [Fact]
    public void A_subscriber_that_unregisters_itself_during_delivery_still_lets_the_others_receive_it()
    {
        // Quitter comes first and removes itself while the hub is delivering. Walking the live
        // list would then skip p1, so the first post proves that a snapshot is walked and the
        // second that the removal took effect.
        var quitter = new Quitter(_hub, _calls);
        _hub.Register(quitter);
        _hub.Register(new Plain(_calls, "p1"));
        _hub.Register(new Plain(_calls, "p2"));

        _hub.Post("outer");
        _hub.Post("outer");

        Assert.Equal(new[] { "quitter", "p1:outer", "p2:outer", "p1:outer", "p2:outer" }, _calls);
    }

    [Fact]
    public void Unregistering_the_last_subscriber_drops_the_tag_and_the_instance()
    {
        var listener = new TwoTags(_calls, "x");
        _hub.Register(listener);

        _hub.Unregister(listener);

        Assert.False(_hub.HasSubscribers("a"));
        Assert.False(_hub.HasSubscribers("b"));
        _hub.Post("a", 1);
        Assert.Empty(_calls);
        // Registering again without an "already registered" error shows that the hub forgot the
        // instance along with its tags.
        _hub.Register(listener);
        _hub.Post("b", 3);
        Assert.Equal(new[] { "x:3" }, _calls);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Failing_subscribers_are_reported_in_four_parts_and_never_stop_delivery_to_the_others()
    {
        _hub.Register(new Thrower());
        _hub.Register(new Picky(_calls));
        _hub.Register(new Last(_calls));

        // No argument is passed, so Thrower fails in its body and Picky, which takes two
        // parameters, fails on the count. Last still runs.
        _hub.Post("inner");
        // One string is passed: Thrower takes no parameter and fails on the count, Picky takes an
        // int and fails on the type, and Last accepts it. That makes four errors in all.
        _hub.Post("outer", "unexpected");

        Assert.Equal(new[] { "last:inner", "last:outer:unexpected" }, _calls);
        var errors = Errors();
        Assert.Equal(4, errors.Length);
        // The exception named is the one the subscriber threw, not the TargetInvocationException
        // that reflection wraps around it.
        Assert.StartsWith("> 执行方法出错\tThrower\tOnInner\tSystem.InvalidOperationException: boom", errors[0]);
        Assert.StartsWith("> 执行方法出错\tPicky\tOnInner\tSystem.Reflection.TargetParameterCountException", errors[1]);
        Assert.StartsWith("> 执行方法出错\tThrower\tOnOuter\tSystem.Reflection.TargetParameterCountException", errors[2]);
        Assert.StartsWith("> 执行方法出错\tPicky\tOnOuter\tSystem.ArgumentException", errors[3]);
    }

    [Fact]
    public void A_method_is_registered_on_its_own_only_with_the_attribute_and_loses_its_first_tag_first()
    {
        var listener = new TwoTags(_calls, "m");
        // OnAB is private, so the lookup needs the NonPublic flag, while the unmarked method is
        // public and is found without flags.
        var marked = typeof(TwoTags).GetMethod("OnAB", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var unmarked = typeof(TwoTags).GetMethod(nameof(TwoTags.NotASubscriber))!;

        _hub.Register(listener, unmarked);
        _hub.Register(listener, marked);
        // One call removes only one tag, the first, "a". The post to "a" is then lost and the post
        // to "b" still gives "m:2".
        _hub.Unregister(listener, marked);
        _hub.Post("a", 1);
        _hub.Post("b", 2);

        Assert.Equal(new[] { "m:2" }, _calls);
        Assert.Equal(new[] { "> 必须要有\tSubscriberAttribute\t的标签\t" }, Errors());
    }

    [Fact]
    public void Inherited_subscribers_are_found_and_an_override_subscribes_once()
    {
        // Reflection on a derived type does not return private methods of its base, so the hub has
        // to look through the base types itself, without counting the overridden method a second
        // time.
        _hub.Register(new Derived(_calls));

        _hub.Post("base");
        _hub.Post("virtual");

        Assert.Equal(new[] { "base-private", "derived-override" }, _calls);
    }

    [Fact]
    public void Unknown_tags_deliver_nothing_and_Clear_forgets_every_subscription()
    {
        var listener = new TwoTags(_calls, "c");
        _hub.Register(listener);

        _hub.Post("nobody");
        _hub.Clear();
        _hub.Post("a", 1);
        // Registering after Clear succeeds without an error, so Clear drops the known instances as
        // well as the tags.
        _hub.Register(listener);

        Assert.Empty(_calls);
        Assert.True(_hub.HasSubscribers("a"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_shared_hub_is_one_object()
    {
        Assert.Same(Message.defaultEvent, Message.defaultEvent);
    }

    private sealed class TwoTags(List<string> calls, string name)
    {
        [Subscriber("a", "b")]
        private void OnAB(int x) => calls.Add($"{name}:{x}");

        public void NotASubscriber(int x) => calls.Add("never");
    }

    private sealed class Plain(List<string> calls, string name)
    {
        [Subscriber("outer")]
        private void OnOuter() => calls.Add(name + ":outer");

        [Subscriber("inner")]
        private void OnInner() => calls.Add(name + ":inner");
    }

    private sealed class Relay(Message hub, List<string> calls)
    {
        [Subscriber("outer")]
        private void OnOuter()
        {
            calls.Add("relay:outer");
            hub.Post("inner");
        }
    }

    private sealed class Quitter(Message hub, List<string> calls)
    {
        [Subscriber("outer")]
        private void OnOuter()
        {
            calls.Add("quitter");
            hub.Unregister(this);
        }
    }

    private sealed class Thrower
    {
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A subscriber method is found on the instance registered with the message center.")]
        [Subscriber("inner")]
        private void OnInner() => throw new InvalidOperationException("boom");

        [Subscriber("outer")]
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A subscriber method is found on the instance registered with the message center.")]
        private void OnOuter() { }
    }

    private sealed class Picky(List<string> calls)
    {
        [Subscriber("inner")]
        private void OnInner(int a, string b) => calls.Add("picky");

        [Subscriber("outer")]
        private void OnOuter(int a) => calls.Add("picky");
    }

    private sealed class Last(List<string> calls)
    {
        [Subscriber("inner")]
        private void OnInner() => calls.Add("last:inner");

        [Subscriber("outer")]
        private void OnOuter(string s) => calls.Add("last:outer:" + s);
    }

    private class Base(List<string> calls)
    {
        /// <summary>
        /// Hands the captured list to Derived, which would otherwise capture its own parameter as a
        /// second field.
        /// </summary>
        protected List<string> Calls => calls;

        [Subscriber("base")]
        private void OnBase() => calls.Add("base-private");

        [Subscriber("virtual")]
        protected virtual void OnVirtual() => calls.Add("base-virtual");
    }

    private sealed class Derived(List<string> calls) : Base(calls)
    {
        [Subscriber("virtual")]
        protected override void OnVirtual() => Calls.Add("derived-override");
    }
}
