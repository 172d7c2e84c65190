/*
 * Covers DomainManager, which creates tagged domain classes and navigates between them, and
 * Context, a keyed store that can fall back to a parent. For domains the order is CheckType per
 * class, then Init to create and register instances, then BeginNavTo or GetDomain; the recording
 * domains log their enter and exit calls into one static list. DomainTests belongs to the Engine
 * collection, which keeps it from running in parallel with the other tests in it. Context has a
 * static registry of named contexts, so a test that adds one must remove it.
 */
using Framework.Core;
using Framework.Tests.Async;

namespace Framework.Tests.Core;

public enum TestScreen
{
    Lobby = 1,
    Battle = 2,
}

public abstract class RecordingDomain : IDomain
{
    /// <summary>
    /// Static so that a test can read the calls of instances the manager creates itself; it
    /// outlives a test, so the constructor of DomainTests clears it.
    /// </summary>
    public static readonly List<string> Calls = new();

    public int Name { get; set; }

    public bool IsLoad => false;

    public void BeginEnter(object? data) => Calls.Add("enter " + GetType().Name + " " + data);

    public void BeginExit() => Calls.Add("exit " + GetType().Name);
}

[Domain((int)TestScreen.Lobby)]
public sealed class LobbyDomain : RecordingDomain;

[Domain((int)TestScreen.Battle)]
public sealed class BattleDomain : RecordingDomain;

[Domain(9)]
public sealed class FixedNameDomain : IDomain
{
    /// <summary>
    /// Without a setter Init cannot store the tag as the number, and it throws even though the
    /// fixed value equals the tag.
    /// </summary>
    public int Name => 9;

    public bool IsLoad => false;

    public void BeginEnter(object? data)
    {
    }

    public void BeginExit()
    {
    }
}

[Collection("Engine")]
public sealed class DomainTests : IDisposable
{
    private readonly EngineHarness _engine = new();
    private readonly DomainManager _manager = new();

    public DomainTests()
    {
        RecordingDomain.Calls.Clear();
        // The time is switched off so that error lines can be compared as exact text.
        Framework.Log.Log.EnableTime = false;
        _manager.CheckType(typeof(LobbyDomain));
        _manager.CheckType(typeof(BattleDomain));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Init_creates_each_domain_with_its_tag_as_number_and_finds_it_by_enumeration_value()
    {
        _manager.Init();
        Assert.IsType<BattleDomain>(_manager.GetDomain(TestScreen.Battle));
        Assert.Equal(2, _manager.GetDomain(2)!.Name);
        Assert.Null(_manager.GetDomain(5));
    }

    [Fact]
    public void Navigation_enters_the_new_domain_before_it_exits_the_old_one()
    {
        _manager.Init();
        _manager.BeginNavTo(TestScreen.Lobby, "a");
        _manager.BeginNavTo(TestScreen.Battle, "b");

        // The first navigation has no domain to leave, so it adds one call; the second adds two,
        // enter before exit.
        Assert.Equal(new[] { "enter LobbyDomain a", "enter BattleDomain b", "exit LobbyDomain" }, RecordingDomain.Calls);
        Assert.IsType<BattleDomain>(_manager.CurrentDomain);
    }

    [Fact]
    public void Navigating_to_the_current_domain_logs_and_an_unknown_number_is_ignored()
    {
        _manager.Init();
        _manager.BeginNavTo(1, null);
        RecordingDomain.Calls.Clear();

        _manager.BeginNavTo(1, null);
        _manager.BeginNavTo(42, null);

        Assert.Empty(RecordingDomain.Calls);
        Assert.IsType<LobbyDomain>(_manager.CurrentDomain);
        // One line comes from two calls: going to 1 again is logged, while 42 matches no domain
        // and leaves no trace.
        Assert.Equal(new[] { "> 别闹，当前就是LobbyDomain\t" }, _engine.Errors);
    }

    [Fact]
    public void A_domain_whose_number_has_no_setter_cannot_be_registered()
    {
        var manager = new DomainManager();
        manager.CheckType(typeof(FixedNameDomain));
        var ex = Assert.Throws<InvalidOperationException>(manager.Init);
        Assert.Contains(nameof(FixedNameDomain), ex.Message);
    }

    [Fact]
    public void A_second_domain_with_the_same_number_fails()
    {
        _manager.Init();
        // Init gave 2 to BattleDomain, so the clash comes from the number and not from the class.
        Assert.Throws<ArgumentException>(() => _manager.RegisterScreen(new LobbyDomain { Name = 2 }));
    }
}

public sealed class ContextTests
{
    [Fact]
    public void A_cascading_get_finds_a_value_of_the_parent_and_a_local_one_does_not()
    {
        var parent = new Context();
        parent.Set("volume", 3);
        var child = new Context(parent);
        child.Set("name", "x");

        // The second argument decides whether the parent is searched.
        Assert.Equal(3, child.Get("volume", true));
        Assert.Null(child.Get("volume", false));
        Assert.True(child.Contains("volume", true));
        Assert.False(child.Contains("volume", false));
        Assert.Equal("x", child.Remove("name"));
        Assert.False(child.Contains("name", true));
    }

    [Fact]
    public void Typed_values_are_keyed_by_their_class()
    {
        var context = new Context();
        context.Set(new Uri("http://a/"));
        Assert.Equal(new Uri("http://a/"), context.Get<Uri>());
        Assert.Equal(new Uri("http://a/"), context.Remove<Uri>());
        Assert.Null(context.Get<Uri>());
    }

    [Fact]
    public void Named_contexts_are_registered_once_by_key_or_class_name_and_cast_on_lookup()
    {
        var player = new PlayerContext("ann");
        Context.AddContext(player);
        try
        {
            Assert.Same(player, Context.GetContext<PlayerContext>());
            Assert.Equal("ann", Context.GetContext<PlayerContext>(nameof(PlayerContext))!.Username);
            Assert.Throws<ArgumentException>(() => Context.AddContext(nameof(PlayerContext), new Context()));
            // The key is found, and a value of the wrong class throws rather than giving null.
            Assert.Throws<InvalidCastException>(() => Context.GetContext<ApplicationContext>(nameof(PlayerContext)));
        }
        finally
        {
            Context.RemoveContext<PlayerContext>();
        }
        Assert.Null(Context.GetContext(nameof(PlayerContext)));
    }
}
