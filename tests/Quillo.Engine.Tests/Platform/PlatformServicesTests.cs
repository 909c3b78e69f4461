/*
 * Checks the platform services that a started engine runtime offers: localized text, app settings,
 * device facts and the data folder. A test builds an EngineFixture with its own options, reads the
 * service through fx.Runtime.Platform and compares the answer with the content or options it
 * supplied. Several tests change a file or the window after start-up, so they also pin down when a
 * service reads its source. The culture test calls DeviceProbe directly and needs no runtime.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class PlatformServicesTests
{
    /// <summary>
    /// Adds the content root before running the caller's extra options, so a root added by those
    /// options is searched after this one.
    /// </summary>
    private static EngineFixture WithContent(MemoryContentRoot content, Action<RuntimeOptions>? more = null) =>
        new(o =>
        {
            o.ContentRoots.Add(content);
            more?.Invoke(o);
        });

    [Fact]
    public void Localization_reads_the_language_resource_of_the_content()
    {
        var content = new MemoryContentRoot().Add("Localization/English.json", "{\"app_name\": \"Quillo\"}");
        using var fx = WithContent(content);

        Assert.Equal("Quillo", fx.Runtime.Platform.Localization.Get("app_name"));
    }

    [Fact]
    public void App_settings_take_the_data_folder_file_over_the_shipped_one_key_by_key()
    {
        var content = new MemoryContentRoot().Add("Config/AppSettings.json",
            "{\"webPage\": \"https://www.example.com/quillo\", \"supportMail\": \"support@quillo.example\", \"promotionHost\": \"https://static.quillo.example\"}");
        using var fx = WithContent(content);
        // The override is written once the runtime is already up, because the data folder is known
        // only then. The test therefore relies on the settings reading this file no earlier than
        // the access below.
        File.WriteAllText(Path.Combine(fx.Runtime.Platform.DataFolder, AppSettings.OverrideFileName),
            "{\"supportMail\": \"me@example.com\", \"promotionHost\": \"\"}");

        var settings = fx.Runtime.Platform.AppSettings;
        Assert.Equal("https://www.example.com/quillo", settings.Get("webPage"));
        Assert.Equal("me@example.com", settings.Get("supportMail"));
        // An empty override still replaces the shipped host. A key found in neither file also
        // reads as empty, so a caller cannot tell the two cases apart.
        Assert.Equal("", settings.Get("promotionHost"));
        Assert.Equal("", settings.Get("noSuchKey"));
    }

    [Fact]
    public void A_broken_app_settings_override_is_reported_and_the_shipped_values_stay()
    {
        var content = new MemoryContentRoot().Add("Config/AppSettings.json", "{\"supportMail\": \"support@quillo.example\"}");
        using var fx = WithContent(content);
        var path = Path.Combine(fx.Runtime.Platform.DataFolder, AppSettings.OverrideFileName);
        File.WriteAllText(path, "{\"supportMail\": ");
        // Opened before the first use of AppSettings, since the broken file is reported when it is
        // read and not at start-up.
        using var log = new LogCapture();

        Assert.Equal("support@quillo.example", fx.Runtime.Platform.AppSettings.Get("supportMail"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(path));
        // The broken override stays where it is with its text untouched, unlike a settings store
        // file, which is moved aside.
        Assert.Equal("{\"supportMail\": ", File.ReadAllText(path));
    }

    [Fact]
    public void The_shipped_app_settings_carry_every_address_the_game_reads_and_ship_promotion_off()
    {
        using var fx = new EngineFixture(o =>
        {
            o.App = new AppNames { AppSettingsPath = "Quillo/Config/AppSettings" };
            o.ContentRoots.Add(new FolderContentRoot(Path.Combine(AppContext.BaseDirectory, "content")));
        });
        var settings = fx.Runtime.Platform.AppSettings;

        // The promotion document host is a deployment setting: empty switches the feature off, so nothing is fetched by default.
        Assert.Equal("", settings.Get("promotionHost"));
        // The key doubles as the assertion message, so a failure names the setting with the bad
        // address.
        foreach (var key in new[] { "webPage", "privacyPage", "storePagePrefix" })
        {
            Assert.True(Uri.TryCreate(settings.Get(key), UriKind.Absolute, out var uri) && uri.Scheme == "https", key);
        }
        Assert.Matches("^[^@\\s]+@[^@\\s]+$", settings.Get("supportMail"));
    }

    [Fact]
    public void Device_facts_come_from_the_options_or_else_from_the_machine_and_the_window()
    {
        var given = new DeviceFacts(2048, "Phone", "German", "DE", 1080, 1920);
        // The block form disposes this fixture before the second one is created below.
        using (var fx = new EngineFixture(o => o.Device = given))
        {
            Assert.Same(given, fx.Runtime.Platform.Device);
        }

        var window = new HeadlessWindow(540, 960);
        using var machine = new EngineFixture(o => o.Window = window);
        var facts = machine.Runtime.Platform.Device;
        Assert.Equal(DeviceProbe.DesktopModel, facts.Model);
        Assert.True(facts.SystemMemoryMb > 0);
        Assert.Equal((540, 960), (facts.ScreenWidth, facts.ScreenHeight));
        // The facts taken above reported 540. Asking again after the resize must give 800, so the
        // window size may not be cached from the first read.
        window.Width = 800;
        Assert.Equal(800, machine.Runtime.Platform.Device.ScreenWidth);
    }

    /// <summary>
    /// The script part decides between the two Chinese names, while the region is the country part
    /// alone: zh-Hant-TW gives TW. A culture without a country, such as fr, has an empty region,
    /// and the invariant culture has no known language.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English", "US")]
    [InlineData("de-DE", "German", "DE")]
    [InlineData("zh-CN", "ChineseSimplified", "CN")]
    [InlineData("zh-Hant-TW", "ChineseTraditional", "TW")]
    [InlineData("pt-BR", "Portuguese", "BR")]
    [InlineData("fr", "French", "")]
    [InlineData("", "Unknown", "")]
    public void Language_and_region_names_follow_the_culture(string culture, string language, string region)
    {
        var info = System.Globalization.CultureInfo.GetCultureInfo(culture);
        Assert.Equal(language, DeviceProbe.LanguageName(info));
        Assert.Equal(region, DeviceProbe.RegionName(info));
    }

    [Fact]
    public void The_data_folder_is_the_given_one_and_is_created()
    {
        // Neither the unique folder nor "nested" exists yet, so the runtime has to create both
        // levels. Clean-up deletes the parent to remove both.
        var dir = Path.Combine(Path.GetTempPath(), "quillo-datadir-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            // Declared inside the try so that the fixture is disposed before the finally block
            // deletes its folder.
            using var fx = new EngineFixture(o => o.DataDir = dir);
            Assert.Equal(dir, fx.Runtime.Platform.DataFolder);
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }
}
