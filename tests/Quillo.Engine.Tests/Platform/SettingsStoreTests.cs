/*
 * Checks that SettingsStore keeps typed values in one JSON file and survives damaged files,
 * oversized changes and interrupted writes. The tests write through one store, then open a second
 * one on the same folder, which proves that the value reached the disk and not only memory.
 * Failures are provoked by writing bad bytes to the file before opening a store, or by throwing
 * from the BeforeCommit hook. Log lines are part of the checked behaviour, so LogCapture is opened
 * just before the step that should report.
 */
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has an empty
    /// folder of its own, and Dispose removes it with whatever the store left there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillo-settings-").FullName;
    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_change_is_written_through_with_its_type_and_a_second_store_reads_it()
    {
        var store = new SettingsStore(_dir);
        store.SetString("name", "Quillo");
        store.SetInt("level", 12);
        store.SetFloat("speed", 0.1f);
        // Text that looks like a number. It must stay a string in the file and must not be
        // converted when read as an integer.
        store.SetString("numeric_text", "7");

        var other = new SettingsStore(_dir);
        Assert.Equal("Quillo", other.GetString("name"));
        Assert.Equal(12, other.GetInt("level"));
        Assert.Equal(0.1f, other.GetFloat("speed"));
        // A whole number may be read as a float: the stored 12 comes back as 12f, with no fallback
        // to the default.
        Assert.Equal(12f, other.GetFloat("level"));
        // A value read as another type than it was stored with gives the default, said once per key.
        using (var log = new LogCapture())
        {
            // Read twice on purpose: the second read gives the default again but must not add a
            // second line.
            Assert.Equal(0, other.GetInt("numeric_text"));
            Assert.Equal(0, other.GetInt("numeric_text"));
            Assert.Equal(-1, other.GetInt("name", -1));
            Assert.Equal(2f, other.GetFloat("name", 2f));
            var lines = log.Lines;
            Assert.Single(lines, l => l.Text == "settings: numeric_text holds \"7\", not a whole number; read as 0");
            Assert.Single(lines, l => l.Text == "settings: name holds \"Quillo\", not a whole number; read as -1");
        }
        // Conversion to text is not done either: the integer 12 gives the default, not "12".
        Assert.Equal("dflt", other.GetString("level", "dflt"));
        Assert.Equal(new[] { "level", "name", "numeric_text", "speed" }, other.Keys.OrderBy(k => k, StringComparer.Ordinal));

        var file = JObject.Parse(File.ReadAllText(FilePath));
        Assert.Equal(JTokenType.String, file["numeric_text"]!.Type);
        Assert.Equal(JTokenType.Integer, file["level"]!.Type);
        // The shortest form of the float is stored. Widening 0.1f to a double first would put
        // 0.10000000149011612 in the file.
        Assert.Equal("0.1", file["speed"]!.ToString());

        store.DeleteKey("name");
        Assert.False(new SettingsStore(_dir).HasKey("name"));
        store.DeleteAll();
        Assert.Empty(new SettingsStore(_dir).Keys);
        Assert.False(File.Exists(AtomicFile.TempPathFor(FilePath)));
    }

    /// <summary>
    /// The cases are an object cut short, a valid document whose root is not an object, an empty
    /// file, two documents in a row, and control characters. All of them count as unreadable, not
    /// as an empty store.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 3,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_moved_aside_byte_for_byte_and_the_store_starts_empty(string content)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);
        using var log = new LogCapture();

        var store = new SettingsStore(_dir);

        Assert.Empty(store.Keys);
        var aside = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Filtering by this test's unique path keeps out errors logged by tests running in
        // parallel.
        var error = Assert.Single(log.With(FilePath), l => l.Level == LogLevel.Error);
        Assert.Contains(aside, error.Text);

        // The store works on, and its writes never touch the file kept aside.
        store.SetInt("level", 4);
        Assert.Equal(4, new SettingsStore(_dir).GetInt("level"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_unreadable_file_gets_its_own_aside_name()
    {
        // The two files are set aside in quick succession, so the aside name must differ even
        // then, or the second would overwrite the first.
        File.WriteAllText(FilePath, "{broken one");
        _ = new SettingsStore(_dir);
        File.WriteAllText(FilePath, "{broken two");
        _ = new SettingsStore(_dir);

        var kept = Directory.GetFiles(_dir, SettingsStore.FileName + ".unreadable-*").Select(File.ReadAllText).OrderBy(t => t);
        Assert.Equal(new[] { "{broken one", "{broken two" }, kept);
    }

    [Theory]
    [InlineData("SetString")]
    [InlineData("SetJson")]
    public void A_change_that_would_pass_the_read_limit_is_refused_and_the_last_good_file_stays(string how)
    {
        var store = new SettingsStore(_dir);
        store.SetInt("level", 12);
        // Just under the limit with the quotes, the key and the file's braces and indentation.
        store.SetString("record", new string('x', SettingsStore.MaxFileBytes - 64));
        var good = File.ReadAllBytes(FilePath);
        using var log = new LogCapture();

        // Only 64 bytes were left beside the long record, and other entries use part of them.
        // These 200 characters are therefore refused for the size of the whole file, though the
        // value itself is small.
        var longer = new string('y', 200);
        if (how == "SetString") store.SetString("repaired", longer);
        else store.SetJson("repaired", "\"" + longer + "\"");
        // Here the key already exists, so the refusal must also keep its old value in memory.
        store.SetString("record", new string('x', SettingsStore.MaxFileBytes));

        Assert.Equal(2, log.With("settings write refused:").Count(l => l.Level == LogLevel.Error));
        Assert.False(store.HasKey("repaired"));
        Assert.Equal(SettingsStore.MaxFileBytes - 64, store.GetString("record").Length);
        Assert.Equal(good, File.ReadAllBytes(FilePath));
        // A refusal does not block the store. Going from 12 to 13 keeps the file length the same,
        // so this write fits.
        store.SetInt("level", 13);
        var reopened = new SettingsStore(_dir);
        Assert.Equal(13, reopened.GetInt("level"));
        Assert.Equal(SettingsStore.MaxFileBytes - 64, reopened.GetString("record").Length);
        Assert.InRange(new FileInfo(FilePath).Length, SettingsStore.MaxFileBytes - 64, SettingsStore.MaxFileBytes);
    }

    [Fact]
    public void A_crash_between_the_temp_file_and_the_rename_leaves_the_old_file_whole()
    {
        var store = new SettingsStore(_dir);
        store.SetInt("level", 5);
        var before = File.ReadAllBytes(FilePath);

        // The hook runs once the temp file is written and before it replaces the real one. Its
        // exception reaches the caller, and the temp file stays behind as it would after a crash.
        store.BeforeCommit = () => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => store.SetInt("level", 6));

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.True(File.Exists(AtomicFile.TempPathFor(FilePath)));

        // After the "restart" the old value is there, and the next write replaces the stale temp file.
        var restarted = new SettingsStore(_dir);
        Assert.Equal(5, restarted.GetInt("level"));
        restarted.SetInt("level", 7);
        Assert.Equal(7, new SettingsStore(_dir).GetInt("level"));
        Assert.False(File.Exists(AtomicFile.TempPathFor(FilePath)));
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
    }

    [Fact]
    public void A_torn_temp_file_from_an_earlier_crash_is_ignored()
    {
        File.WriteAllText(FilePath, "{\"level\": 9}");
        // The temp file holds a different, unfinished value, so reading 9 proves that opening a
        // store uses the real file alone.
        File.WriteAllText(AtomicFile.TempPathFor(FilePath), "{\"level\": 1");

        Assert.Equal(9, new SettingsStore(_dir).GetInt("level"));
    }
}
