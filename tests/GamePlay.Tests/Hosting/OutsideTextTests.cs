/*
 * Feeds one hostile string through an environment variable along two routes and checks what comes
 * out. The first test starts the game as a process and reads its exit code and both output
 * streams. The second calls the ad settings loader in-process and listens to the log event and to
 * standard error.
 */
using Engine.Core;
using GamePlay.Ads;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Hosting;

/// <summary>
/// Text from outside the game reaches the terminal and the run's log with its control characters escaped: an ESC
/// sequence in an environment value must not act on the terminal the game was started from.
/// </summary>
public sealed class OutsideTextTests
{
    /// <summary>
    /// Holds real ESC and BEL characters. The expected form spells each as four printable
    /// characters, such as \x1B for ESC, and keeps the brackets, semicolon and letters between
    /// them.
    /// </summary>
    private const string Hostile = "\u001b]0;pwned\u0007\u001b[2J";
    private const string Escaped = "\\x1B]0;pwned\\x07\\x1B[2J";

    [Fact]
    public void An_environment_value_that_ends_the_start_is_named_escaped()
    {
        var data = Directory.CreateTempSubdirectory("huarong-text-").FullName;
        try
        {
            var (exit, output, errors) = GameProcess.Run(["--data-dir", data], environment: new Dictionary<string, string> { ["HUARONG_PLATFORM"] = Hostile });

            Assert.Equal(2, exit);
            Assert.StartsWith($"Platform '{Escaped}' is unknown", errors);
            Assert.DoesNotContain('\u001b', errors + output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void An_ad_unit_id_from_the_environment_reaches_the_console_and_the_log_escaped()
    {
        using var engine = new EngineFixture();
        var heard = new List<string>();
        void Listen(ConsoleMessage m) => heard.Add(m.Text);
        var errors = new StringWriter();
        var oldError = Console.Error;
        // The log event and Console.Error are shared by the whole process, so the finally block
        // puts both back even if loading throws.
        Debug.MessageLogged += Listen;
        Console.SetError(errors);
        try
        {
            AdsSettings.Load(engine.ContentDir, engine.DataDir, name => name == AdsSettings.BannerVariable ? Hostile : null);
        }
        finally
        {
            Console.SetError(oldError);
            Debug.MessageLogged -= Listen;
        }

        Assert.Contains(heard, line => line.Contains($"has the value '{Escaped}'", StringComparison.Ordinal));
        Assert.Contains($"has the value '{Escaped}'", errors.ToString());
        Assert.DoesNotContain(heard, line => line.Contains('\u001b'));
        Assert.DoesNotContain('\u001b', errors.ToString());
    }
}
