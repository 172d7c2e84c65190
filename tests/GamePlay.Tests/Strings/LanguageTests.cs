/*
 * Checks the two string tables against each other and against the stage files, then the rules that
 * pick a language and a singular form. Table tests read the entries directly, while formatting
 * tests switch the language through the shared Texts.Use before they ask for a text. Language
 * choice is tested in two steps: LanguageChoice.FromSystem turns locale settings into a language,
 * and LanguageChoice.Choose ranks that below the player's pick and the command line. The last test
 * starts the game as a process of its own to see its exit code and output.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using GamePlay.Hosting;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Strings;

public sealed class LanguageTests
{
    [Fact]
    public void Both_tables_hold_the_same_keys_and_no_text_is_empty()
    {
        var zh = Texts.Table(Language.Chinese).Entries;
        var en = Texts.Table(Language.English).Entries;

        // English alone has a singular form ("key.one") beside a text that counts; Chinese has one form for every count.
        Assert.True(zh.Keys.Order().SequenceEqual(en.Keys.Where(k => !IsSingular(k)).Order()),
            "Only in Chinese: " + string.Join(", ", zh.Keys.Except(en.Keys)) + "; only in English: " + string.Join(", ", en.Keys.Except(zh.Keys)));
        Assert.DoesNotContain(zh.Concat(en), e => string.IsNullOrWhiteSpace(e.Value));
        // Cutting the suffix gives the base key, so "stage.steps.one" would need a Chinese
        // "stage.steps"; a singular without its counted text fails here.
        Assert.All(en.Keys.Where(IsSingular), k => Assert.True(zh.ContainsKey(k[..^".one".Length]), $"{k} has no text it is the singular of"));

        static bool IsSingular(string key) => key.EndsWith(".one", StringComparison.Ordinal);
    }

    /// <summary>
    /// Goes through the Chinese keys, so the English singular forms, which may leave the number
    /// out, are not compared.
    /// </summary>
    [Fact]
    public void Each_text_fills_the_same_places_in_both_languages()
    {
        var zh = Texts.Table(Language.Chinese).Entries;
        var en = Texts.Table(Language.English).Entries;
        foreach (var (key, text) in zh)
            Assert.True(Places(text).SequenceEqual(Places(en[key])), $"{key}: \"{text}\" and \"{en[key]}\" fill different places");

        // Sorting lets the languages order their words differently: "{1} of {0}" and "{0}: {1}"
        // both give {0}, {1}. Repeats count, so a text that uses {0} twice does not match one that
        // uses it once.
        static IEnumerable<string> Places(string text) => System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order();
    }

    [Fact]
    public void The_chinese_stage_names_are_the_stage_files_names_and_every_stage_has_an_english_one()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        // Stages are numbered 1 to 54 without gaps, and a missing file throws; a change in the
        // number of stages must be made here too.
        for (var id = 1; id <= 54; id++)
        {
            using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content, id.ToString(CultureInfo.InvariantCulture) + ".json")));
            var key = "stage." + id.ToString(CultureInfo.InvariantCulture);
            // The name is held both in the stage file and in the Chinese table, so renaming a
            // stage means changing both.
            Assert.True(Texts.Table(Language.Chinese).TryGet(key, out var zh) && zh == file.RootElement.GetProperty("stageName").GetString(), $"stage {id}: {zh}");
            // ASCII alone is asked of the English name; that it is not blank follows from the
            // first test.
            Assert.True(Texts.Table(Language.English).TryGet(key, out var en) && en.All(char.IsAscii), $"stage {id}: {en}");
        }
    }

    [Theory]
    [InlineData("stage.steps", 1, "1 move")]
    [InlineData("stage.steps", 2, "2 moves")]
    [InlineData("stage.steps", 0, "0 moves")]
    [InlineData("hint.distance", 1, "At least 1 move left")]
    [InlineData("editor.minimum", 1, "At least 1 move")]
    [InlineData("code.minimum", 1, "1 move at least")]
    public void An_english_count_of_one_takes_the_singular_and_chinese_has_one_form(string key, int count, string english)
    {
        Texts.Use(Language.English);
        Assert.Equal(english, Texts.Format(key, count));
        Texts.Use(Language.Chinese);
        // The Chinese text for 2 with its digit changed to 1 must be the text for 1. This works as
        // long as the wording around the count holds no 2 of its own.
        Assert.Equal(Texts.Format(key, 2).Replace('2', '1'), Texts.Format(key, 1));
    }

    /// <summary>
    /// The message must name the key, so a translator can find the bad entry. A duplicate is
    /// refused instead of letting one value silently replace the other.
    /// </summary>
    [Fact]
    public void A_table_that_is_not_an_object_of_texts_is_refused_with_the_key_named()
    {
        Assert.Contains("not a JSON object", Read("[]"));
        Assert.Contains("menu.start a Number", Read("""{ "menu.start": 3 }"""));
        Assert.Contains("menu.start twice", Read("""{ "menu.start": "a", "menu.start": "b" }"""));

        // Assert.Throws accepts exactly InvalidDataException, so a JSON parser's own exception
        // escaping from Read would fail the test.
        static string Read(string json)
            => Assert.Throws<InvalidDataException>(() => TextTable.Read(Language.English, new MemoryStream(Encoding.UTF8.GetBytes(json)), "test.json")).Message;
    }

    /// <summary>
    /// The brackets are also what the screen tests search for to find a missing key on a shown
    /// label.
    /// </summary>
    [Fact]
    public void A_key_missing_from_the_table_shows_marked_and_is_logged()
    {
        using var game = new GameSession();
        Assert.Equal("[[no.such.key]]", Texts.Get("no.such.key"));
        Assert.Contains(game.ErrorTexts, e => e.Contains("no.such.key", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first column is the case's name, shown on failure. Null stands for a variable that is
    /// not set and "" for one set to nothing; both must let the next variable decide.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, Language> Locales => new()
    {
        // LANGUAGE, LC_ALL, LC_MESSAGES, LANG → language
        { "nothing set", null, null, null, null, Language.English },
        { "Chinese LANG", null, null, null, "zh_CN.UTF-8", Language.Chinese },
        { "Taiwanese LANG", null, null, null, "zh_TW.UTF-8", Language.Chinese },
        { "English LANG", null, null, null, "en_GB.UTF-8", Language.English },
        { "the C locale", null, null, null, "C.UTF-8", Language.English },
        { "an unknown locale", null, null, null, "xx_YY", Language.English },
        { "LC_ALL over LANG", null, "en_US.UTF-8", null, "zh_CN.UTF-8", Language.English },
        { "LC_MESSAGES over LANG", null, null, "zh_CN.UTF-8", "en_US.UTF-8", Language.Chinese },
        { "LC_ALL over LC_MESSAGES", null, "zh_CN.UTF-8", "en_US.UTF-8", null, Language.Chinese },
        { "LANGUAGE first of all", "zh_CN:en_US", "en_US.UTF-8", null, null, Language.Chinese },
        { "LANGUAGE's first entry", "en_US:zh_CN", null, null, "zh_CN.UTF-8", Language.English },
        { "an empty LANGUAGE is passed over", "", null, null, "zh_CN.UTF-8", Language.Chinese },
        { "an empty LC_ALL is passed over", null, "", null, "zh_CN.UTF-8", Language.Chinese },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void Linux_follows_the_message_locale_variables_in_the_c_librarys_order(string what, string? language, string? all, string? messages, string? lang, Language expected)
    {
        var environment = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // A null Windows locale sends the choice to the variables. Assert.True is used so that the
        // failure shows the case's name.
        Assert.True(expected == LanguageChoice.FromSystem(n => environment.GetValueOrDefault(n), windowsLocale: null), what);
    }

    /// <summary>
    /// Every variable claims Chinese here, so an English result proves that they were not followed.
    /// The empty locale still counts as a Windows one and gives English, unlike null.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", Language.Chinese)]
    [InlineData("zh-Hant-TW", Language.Chinese)]
    [InlineData("en-US", Language.English)]
    [InlineData("fr-FR", Language.English)]
    [InlineData("", Language.English)]
    public void Windows_follows_its_display_language_whatever_the_variables_say(string locale, Language expected)
        => Assert.Equal(expected, LanguageChoice.FromSystem(_ => "zh_CN.UTF-8", locale));

    /// <summary>
    /// Each row sets a higher source against a lower one. The preference "xx" names no known
    /// language and falls through to the system's.
    /// </summary>
    [Theory]
    [InlineData(null, null, Language.Chinese, Language.Chinese)]
    [InlineData(null, "en", Language.Chinese, Language.English)]
    [InlineData(null, "xx", Language.English, Language.English)]
    [InlineData("zh", "en", Language.English, Language.Chinese)]
    [InlineData("en", "zh", Language.Chinese, Language.English)]
    public void The_command_line_wins_over_the_players_pick_which_wins_over_the_system(string? option, string? preference, Language system, Language expected)
    {
        // With no option, given stays null, which tells Choose that the command line is silent.
        var given = option == null ? null : LaunchOptions.Parse(["--lang", option], _ => null).Language;
        Assert.Equal(expected, LanguageChoice.Choose(given, preference, system));
    }

    [Fact]
    public void An_unknown_lang_ends_the_start_with_one_line_naming_the_languages()
    {
        // A real process is needed because the exit code and the two output streams are what is
        // tested: code 2, nothing on standard output and the single line on standard error.
        var (exit, output, errors) = GameProcess.Run(["--lang", "fr"]);

        Assert.Equal(2, exit);
        Assert.Equal("", output.Trim());
        Assert.Equal("--lang 'fr' is not a language of the game; use one of zh, en.", errors.Trim());
    }
}
