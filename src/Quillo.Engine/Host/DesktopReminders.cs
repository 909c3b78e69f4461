using System.Globalization;
using Newtonsoft.Json;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop's reminder service. A desktop has none to hand reminders to, so the planned list is kept in
/// "reminders.json" in the data folder, rewritten at every change; an unreadable file is moved aside.
/// </summary>
public sealed class DesktopReminders
{
    public const string FileName = "reminders.json";

    private readonly List<Reminder> _planned = new();
    private readonly string _path;
    private readonly Func<DateTime> _utcNow;
    private bool _writable = true;

    internal DesktopReminders(string dataFolder, Func<DateTime> utcNow)
    {
        _path = Path.Combine(dataFolder, FileName);
        _utcNow = utcNow;
        Load();
    }

    /// <summary>A planned reminder: its id, when it is due (UTC) and what it says.</summary>
    public sealed record Reminder(int Id, int SecondsAhead, string DueUtc, string Text, string Action);

    /// <summary>The reminders now planned, in the order they were planned.</summary>
    public IReadOnlyList<Reminder> Planned => _planned;

    /// <summary>Plans a reminder; one planned earlier under the same id is replaced.</summary>
    internal void Schedule(int seconds, string text, string action, int id)
    {
        _planned.RemoveAll(r => r.Id == id);
        var due = _utcNow().AddSeconds(Math.Max(0, seconds)).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        _planned.Add(new Reminder(id, seconds, due, text, action));
        Save();
    }

    internal void UnscheduleAll()
    {
        _planned.Clear();
        Save();
    }

    private void Load()
    {
        var text = BoundedFile.ReadText(_path, "reminders file", "starting with no reminders", out _writable);
        if (text == null) return;
        try
        {
            var list = JsonConvert.DeserializeObject<List<ReminderRecord>>(text);
            if (list == null) return;
            foreach (var r in list) _planned.Add(new Reminder(r.id, r.seconds, r.due ?? "", r.text ?? "", r.action ?? ""));
        }
        catch (JsonException ex)
        {
            _writable = UnreadableFile.MoveAside(_path, "reminders file", ex.Message, "starting with no reminders");
        }
    }

    private void Save()
    {
        if (!_writable) return;
        var list = new List<ReminderRecord>(_planned.Count);
        foreach (var r in _planned) list.Add(new ReminderRecord { id = r.Id, seconds = r.SecondsAhead, due = r.DueUtc, text = r.Text, action = r.Action });
        try
        {
            AtomicFile.WriteAllText(_path, JsonConvert.SerializeObject(list, Formatting.Indented));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop host: cannot write {_path}: {ex.Message}");
        }
    }

    // The file's shape; lower-case names keep it readable by hand.
    private sealed class ReminderRecord
    {
        public int id { get; set; }
        public int seconds { get; set; }
        public string? due { get; set; }
        public string? text { get; set; }
        public string? action { get; set; }
    }
}
