/*
 * Checks the size limit on data files from both sides. The first test writes one oversized file
 * into a temporary data folder, starts the engine with a desktop host on that folder, and expects
 * default values, the file moved aside and one error logged. The second calls
 * `BoundedFile.ReadText` directly with a file of exactly the limit.
 */
using System.Text;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.Platform;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Tests.Platform;

/// <summary>Every file of the data folder the game or the host reads, a byte above the limit, through the real start-up.</summary>
[Collection("Runtime")]
public sealed class DataFileLimitTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per case, so each has its own folder, which `Dispose` removes
    /// afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillo-limits-").FullName;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Valid JSON padded with spaces to the size asked: a reader without a limit would take it.
    private static byte[] Padded(string json, int size)
    {
        var bytes = new byte[size];
        Array.Fill(bytes, (byte)' ');
        // Written over the start of the spaces; JSON allows trailing whitespace, so the size is
        // the only reason to refuse the file.
        Encoding.UTF8.GetBytes(json).CopyTo(bytes, 0);
        return bytes;
    }

    [Theory]
    [InlineData(SettingsStore.FileName, "{\"level\": 9}")]
    [InlineData(DesktopHostSettings.FileName, "{\"videoReady\": false}")]
    [InlineData(DesktopRemoteConfig.FileName, "{\"ai2_group\": \"b\"}")]
    [InlineData(DesktopReminders.FileName, "[{\"id\": 1, \"seconds\": 60, \"text\": \"t\", \"action\": \"a\"}]")]
    [InlineData(AppSettings.OverrideFileName, "{\"storePagePrefix\": \"https://elsewhere.example/\"}")]
    public void A_data_file_above_one_mebibyte_is_refused_and_kept_aside_byte_for_byte(string fileName, string json)
    {
        var path = Path.Combine(_dir, fileName);
        var bytes = Padded(json, BoundedFile.MaxBytes + 1);
        File.WriteAllBytes(path, bytes);
        // Opened before the host and the engine, so that messages from start-up are captured.
        using var log = new LogCapture();
        var host = new DesktopHost();
        using (var fx = new EngineFixture(o =>
        {
            o.DataDir = _dir;
            o.Host = host;
            o.ContentRoots.Add(new MemoryContentRoot().Add("Config/AppSettings.json", "{\"storePagePrefix\": \"https://store.example/\"}"));
        }))
        {
            fx.RunFrames(4);

            // All the stores are checked in every case. The one whose file was refused must show
            // its defaults, and the others have no file at all.
            Assert.Empty(fx.Runtime.Platform.Settings.Keys);
            Assert.True(host.Settings.VideoReady);
            // Remote config is ready when its file is absent, but not when the file was refused.
            Assert.Equal(fileName != DesktopRemoteConfig.FileName, host.RemoteConfig.IsReady);
            Assert.Equal("", host.RemoteConfig.Get("ai2_group"));
            Assert.Empty(host.Reminders.Planned);
            // The value from the content root stands, because the override file was not applied.
            Assert.Equal("https://store.example/", fx.Runtime.Platform.AppSettings.Get("storePagePrefix"));
            // The suffix after the dash varies, so the file is found by pattern; exactly one may
            // exist.
            var aside = Assert.Single(Directory.GetFiles(_dir, fileName + ".unreadable-*"));
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.Single(log.With(path + " moved to " + aside), l => l.Level == LogLevel.Error && l.Text.Contains("larger than 1048576 bytes"));
        }
    }

    [Fact]
    public void A_file_of_exactly_the_limit_is_read()
    {
        var path = Path.Combine(_dir, "remote-config.json");
        File.WriteAllBytes(path, Padded("{\"ai2_group\": \"b\"}", BoundedFile.MaxBytes));

        var text = BoundedFile.ReadText(path, "remote config", "none", out BoundedFile.Outcome outcome);

        Assert.Equal(BoundedFile.Outcome.Read, outcome);
        Assert.StartsWith("{\"ai2_group\": \"b\"}", text);
        // The text is plain ASCII, so characters equal bytes, and the padding must come back
        // untrimmed.
        Assert.Equal(BoundedFile.MaxBytes, text!.Length);
    }
}
