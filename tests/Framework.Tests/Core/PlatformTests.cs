/*
 * Tests the platform-dependent paths and flags, configuration records, type lookup in the game
 * module, user preferences and device helpers. PlatformEngine starts an engine on a chosen
 * platform with its own content folder; a test creates it first, then writes content files or
 * registers resources, and only then calls the static framework members that read them. Those
 * members depend on the current engine, so each test that needs one disposes it at the end with a
 * using declaration.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Hosting;
using Engine.Platform;
using Framework.Core;

namespace Framework.Tests.Core;

/// <summary>
/// A record type with no content file written for it. Records are looked up as "Config/" plus the
/// type name, so Load finds nothing until a test registers an object under that path.
/// </summary>
public sealed class MissingConfig : ConfigBase
{
    public int Value;
}

/// <summary>The engine fixture over its own content folder, which has a "Config" folder, on a chosen platform.</summary>
internal sealed class PlatformEngine : EngineFixture
{
    /// <summary>
    /// A null platform sets no override. The Config folder is created here because
    /// File.WriteAllText does not create folders, so WriteContent would fail for a path under
    /// Config.
    /// </summary>
    public PlatformEngine(string? platform = null) : base(new EngineOptions { PlatformOverride = platform }, ownContent: true)
        => Directory.CreateDirectory(Path.Combine(ContentDir, "Config"));

    public string Root => TempDir;

    /// <summary>
    /// The path is relative to the content folder, and an existing file is overwritten, which the
    /// caching test uses.
    /// </summary>
    public void WriteContent(string path, string text) => File.WriteAllText(Path.Combine(ContentDir, path), text);
}

[Collection("Engine")]
public sealed class PlatformTests
{
    /// <summary>
    /// A platform without a folder name, such as Linux here, gives an empty string and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.LinuxPlayer, "")]
    public void Platform_folder_names(RuntimePlatform platform, string expected) => Assert.Equal(expected, FApplication.GetPlatformPath(platform));

    /// <summary>
    /// The flags after the platform name are: data path carries the file prefix, IsMobile, IsPC.
    /// Linux has all three false, so a platform can be neither mobile nor PC.
    /// </summary>
    [Theory]
    [InlineData("Android", true, true, false)]
    [InlineData("IPhonePlayer", true, true, false)]
    [InlineData("WindowsPlayer", false, false, true)]
    [InlineData("OSXPlayer", false, false, true)]
    [InlineData("LinuxPlayer", false, false, false)]
    public void Phones_get_the_data_folder_as_a_file_url_and_the_streaming_folder_stays_plain(string platform, bool prefixed, bool mobile, bool pc)
    {
        using var engine = new PlatformEngine(platform);
        var data = engine.Host.Loop.Application.PersistentDataPath;
        Assert.Equal(prefixed ? "file:///" + data : data, FApplication.persistentDataPath);
        Assert.Equal(engine.Host.Loop.Application.StreamingAssetsPath, FApplication.streamingAssetsPath);
        Assert.DoesNotContain("file:", FApplication.streamingAssetsPath);
        // Comparing one tuple shows all three flags together on failure. IsEditor is expected to
        // be false on every platform listed.
        Assert.Equal((mobile, pc, false), (FApplication.IsMobile, FApplication.IsPC, FApplication.IsEditor));
    }

    [Fact]
    public void A_configuration_record_is_read_once_from_its_content_file_and_then_cached()
    {
        using var engine = new PlatformEngine();
        engine.WriteContent("Config/FrameworkRuntimeConfig.json", """{ "GameDllName": "Other", "HotfixConfig": { "UseHotFix": true } }""");

        var config = ConfigBase.Load<FrameworkRuntimeConfig>()!;
        Assert.Equal("Other", config.GameDllName);
        Assert.True(config.HotfixConfig.UseHotFix);
        // The JSON leaves DllName out, so the default of the nested object survives loading.
        Assert.Equal("Game@hotfix", config.HotfixConfig.DllName);

        // The file now says "Changed", but Load must return the very same object, which shows that
        // it does not read the file again.
        engine.WriteContent("Config/FrameworkRuntimeConfig.json", """{ "GameDllName": "Changed" }""");
        Assert.Same(config, ConfigBase.Load<FrameworkRuntimeConfig>());
    }

    [Fact]
    public void A_missing_record_is_empty_and_looked_for_again_on_the_next_call()
    {
        using var engine = new PlatformEngine();
        // Only a record that was found is cached. A null is not remembered, so the object
        // registered below is picked up by the next call.
        Assert.Null(ConfigBase.Load<MissingConfig>());

        var registered = new MissingConfig { Value = 4 };
        Resources.Register("Config/MissingConfig", registered);
        Assert.Same(registered, ConfigBase.Load<MissingConfig>());
    }

    [Fact]
    public void The_runtime_configuration_defaults_name_the_game_module()
    {
        var config = new FrameworkRuntimeConfig();
        Assert.Equal("GamePlay", config.GameDllName);
        Assert.Equal(
            (false, false, "", "Game@hotfix", false, "", false),
            (config.HotfixConfig.UseHotFix, config.HotfixConfig.UsePbd, config.HotfixConfig.DllGenPath, config.HotfixConfig.DllName,
                config.HotfixConfig.AutoCompile, config.HotfixConfig.AdaptorPath, config.HotfixConfig.ReleaseBuild));
    }

    [Fact]
    [SuppressMessage("Usage", "CA2263:Prefer generic overload when type is known", Justification = "The test covers the overload that takes the type as a value, beside the generic one.")]
    public void Classes_are_found_by_full_name_in_the_module_the_configuration_names()
    {
        using var engine = new PlatformEngine();
        // Naming the test assembly as the game module lets the lookups below find types of this
        // namespace. It has to be registered before ReflectionHelper is first used on this engine.
        Resources.Register("Config/FrameworkRuntimeConfig", new FrameworkRuntimeConfig { GameDllName = "Framework.Tests" });

        Assert.Equal(typeof(Seven).Assembly, ReflectionHelper.curGameAssembly);
        Assert.Equal(typeof(Seven), ReflectionHelper.GetType("Framework.Tests.Core.Seven"));
        Assert.Null(ReflectionHelper.GetType("Framework.Tests.Core.Nothing"));
        Assert.IsType<FirstA>(ReflectionHelper.CreateInstance("Framework.Tests.Core.FirstA"));
        Assert.Equal(3, ((FirstA)ReflectionHelper.CreateInstance(typeof(FirstA), 3)!).Value);
        // An unknown name gives null from GetType but a TypeLoadException from CreateInstance, so
        // callers must handle the two differently.
        Assert.Throws<TypeLoadException>(() => ReflectionHelper.CreateInstance("Framework.Tests.Core.Nothing"));
    }

    [Fact]
    public void Without_a_loaded_module_of_the_configured_name_there_is_no_game_module()
    {
        using var engine = new PlatformEngine();
        Resources.Register("Config/FrameworkRuntimeConfig", new FrameworkRuntimeConfig { GameDllName = "NoSuchModule" });
        // A configured module that is not loaded gives null, and lookups through it also give null
        // instead of throwing, even for a type that exists in another assembly.
        Assert.Null(ReflectionHelper.curGameAssembly);
        Assert.Null(ReflectionHelper.GetType("Framework.Tests.Core.Seven"));
    }

    [Fact]
    public void User_preferences_are_one_store_per_user_beside_the_global_one()
    {
        using var engine = new PlatformEngine();
        var app = new ApplicationContext();
        app.GetUserPreferences("ann").SetInt("level", 3);

        Assert.Same(app.GetUserPreferences("ann"), app.GetUserPreferences("ann"));
        // Opening a second store on the same file reads the 3 back, so SetInt has reached the disk
        // without a separate save call. The user name is part of the file name.
        Assert.Equal(3, new PlayerPrefs(Path.Combine(engine.Host.Loop.Application.PersistentDataPath, "prefs_ann.json")).GetInt("level"));
        Assert.False(app.GetUserPreferences("bob").HasKey("level"));
        Assert.False(app.GetGlobalPreferences().HasKey("level"));
        Assert.Same(PlayerPrefs.Current, app.GetGlobalPreferences());
        // Since the name goes into a file name, one with a path separator is refused.
        Assert.Throws<ArgumentException>(() => app.GetUserPreferences("a/b"));
    }
}

[Collection("Engine")]
public sealed class CommonHelperTests
{
    /// <summary>
    /// Leading spaces and letter case are ignored and the first three letters decide: "  iPad8,1"
    /// gives "ipa" and is true, "  iphone" gives "iph" and is false. "ip" is shorter than three
    /// letters and must give false without an exception.
    /// </summary>
    [Theory]
    [InlineData("  iPad8,1", true)]
    [InlineData("IPAD", true)]
    [InlineData("iPhone12,3", false)]
    [InlineData("  iphone", false)]
    [InlineData("Pixel 7", false)]
    [InlineData("ip", false)]
    public void A_model_name_beginning_with_ipa_is_an_ipad(string model, bool expected) => Assert.Equal(expected, CommonHelper.IsPadModel(model));

    [Fact]
    public void The_clock_counts_milliseconds_since_1970_in_utc()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var now = CommonHelper.CurrentMillTime();
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Reading the clock on both sides bounds the value without a fixed tolerance. The extra
        // millisecond above allows for a result that is rounded up.
        Assert.InRange(now, before, after + 1);
    }

    [Fact]
    public void The_device_report_has_its_heading_and_sixteen_items_in_order()
    {
        using var engine = new PlatformEngine("Android");
        var lines = CommonHelper.GetDeviceInfo().Split("\r\n");
        Assert.Equal("Device And Sysinfo:", lines[0]);
        // One heading, sixteen items and the empty string that Split yields after the final line
        // break make 18.
        Assert.Equal(18, lines.Length);
        Assert.Equal("", lines[^1]);
        string[] names =
        [
            "DeviceModel", "DeviceName", "DeviceType", "BatteryLevel", "DeviceUniqueIdentifier", "SystemMemorySize", "OperatingSystem",
            "GraphicsDeviceID", "GraphicsDeviceName", "GraphicsDeviceType", "GraphicsDeviceVendor", "GraphicsDeviceVendorID",
            "GraphicsDeviceVersion", "GraphicsMemorySize", "GraphicsMultiThreaded", "SupportedRenderTargetCount",
        ];
        for (var i = 0; i < names.Length; i++)
        {
            Assert.StartsWith(names[i] + ": ", lines[i + 1]);
            Assert.EndsWith(" ", lines[i + 1]);
        }
        Assert.Equal(("DeviceType: Handheld ", "BatteryLevel: -1 "), (lines[3], lines[4]));
    }
}
