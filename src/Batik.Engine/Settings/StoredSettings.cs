using System.Text.Json;
using System.Text.Json.Nodes;

namespace Batik.Engine.Settings;

/// <summary>
/// Integer, float and text values by key, kept in a JSON file in the data folder. Changes are written at the
/// end of the frame they happen in (or at once by <see cref="Save"/>), always to a temporary file that is
/// flushed and renamed over the old one, so a crash never leaves the file half-written.
/// </summary>
public static class StoredSettings
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ints = new();
    private static readonly Dictionary<string, float> Floats = new();
    private static readonly Dictionary<string, string> Strings = new();
    private static string? _path;
    private static bool _dirty;

    public static string? FilePath => _path;

    /// <summary>Loads the file (missing or unreadable files start empty) and binds the store to it.</summary>
    public static void Load(string path)
    {
        lock (Gate)
        {
            _path = path;
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            _dirty = false;
            AtomicFile.RemoveStaleTemporaries(path);
            if (!File.Exists(path)) return;
            try
            {
                var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
                if (root == null) return;
                if (root["ints"] is JsonObject ints) foreach (var (k, v) in ints) if (v != null) Ints[k] = v.GetValue<int>();
                if (root["floats"] is JsonObject floats) foreach (var (k, v) in floats) if (v != null) Floats[k] = v.GetValue<float>();
                if (root["strings"] is JsonObject strings) foreach (var (k, v) in strings) if (v != null) Strings[k] = v.GetValue<string>();
            }
            // A key written twice (a hand edit, a merge of two copies) makes the reader throw ArgumentException.
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or ArgumentException)
            {
                Log.Warning($"[StoredSettings] Could not read {Path.GetFileName(path)} ({e.Message}); starting with empty settings");
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0) { lock (Gate) return Ints.TryGetValue(key, out var v) ? v : defaultValue; }
    public static float GetFloat(string key, float defaultValue = 0f) { lock (Gate) return Floats.TryGetValue(key, out var v) ? v : defaultValue; }
    public static string GetString(string key, string defaultValue = "") { lock (Gate) return Strings.TryGetValue(key, out var v) ? v : defaultValue; }

    public static void SetInt(string key, int value) { lock (Gate) { Remove(key); Ints[key] = value; _dirty = true; } }
    public static void SetFloat(string key, float value) { lock (Gate) { Remove(key); Floats[key] = value; _dirty = true; } }
    public static void SetString(string key, string value) { lock (Gate) { Remove(key); Strings[key] = value ?? ""; _dirty = true; } }

    public static bool HasKey(string key) { lock (Gate) return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key); }

    public static void DeleteKey(string key) { lock (Gate) { if (Remove(key)) _dirty = true; } }

    public static void DeleteAll() { lock (Gate) { Ints.Clear(); Floats.Clear(); Strings.Clear(); _dirty = true; } }

    private static bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    /// <summary>Writes the values now.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (_path == null) return;
            var root = new JsonObject
            {
                ["ints"] = new JsonObject(Ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
                ["floats"] = new JsonObject(Floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
                ["strings"] = new JsonObject(Strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            };
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
        }
    }

    /// <summary>Writes pending changes; the frame loop calls this at the end of every frame.</summary>
    /// <summary>
    /// The end-of-frame write. A file that cannot be written (a full disk, a read-only folder) is logged once and
    /// tried again at the next change, so the frame loop never stops on it; explicit <see cref="Save"/> calls throw.
    /// </summary>
    public static void SaveIfChanged()
    {
        if (!_dirty) return;
        try
        {
            Save();
            _failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (Gate) _dirty = false;
            if (_failureLogged) return;
            _failureLogged = true;
            Log.Error($"[StoredSettings] Could not write {_path}: {e.Message}");
        }
    }

    private static bool _failureLogged;

    internal static void Unbind()
    {
        lock (Gate) { _path = null; Ints.Clear(); Floats.Clear(); Strings.Clear(); _dirty = false; }
    }
}
