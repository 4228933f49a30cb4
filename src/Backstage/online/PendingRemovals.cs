using System.Text.Json;
using Backstage.Engine;

namespace Backstage.Online;

/// <summary>
/// Removals of the player's online entry that have not gone through yet (asked for while signed
/// out or offline, or failed), by week key. Kept in the data folder beside the save files but not
/// among them, so a data wipe keeps them; written like the saves (temporary file, flush, rename).
/// Main thread only.
/// </summary>
public sealed class PendingRemovals
{
    public const string FileName = "online-pending.json";
    private readonly string _path;
    private readonly List<string> _weeks = new();

    public PendingRemovals(string folder)
    {
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public IReadOnlyList<string> Weeks => _weeks.ToArray();
    public bool Contains(string week) => _weeks.Contains(week);

    public void Add(string week)
    {
        if (_weeks.Contains(week)) return;
        _weeks.Add(week);
        Save();
    }

    public void Remove(string week)
    {
        if (_weeks.Remove(week)) Save();
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(_path)) return;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("remove", out var list) || list.ValueKind != JsonValueKind.Array) return;
            foreach (var e in list.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && Platform.DbPath.IsValidKey(e.GetString()) && !_weeks.Contains(e.GetString()!))
                    _weeks.Add(e.GetString()!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn("pending online removals could not be read: " + e.Message);
        }
    }

    private void Save()
    {
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs))
                {
                    w.WriteStartObject();
                    w.WriteStartArray("remove");
                    foreach (var week in _weeks) w.WriteStringValue(week);
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("pending online removals could not be kept: " + e.Message);
        }
    }
}
