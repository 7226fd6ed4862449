using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Platform.App;

namespace Kerbside.Platform.Prefs;

/// <summary>
/// The persistent map of integer and float values by key; a missing key reads 0. Kept as prefs.json in the data
/// directory, written atomically (temp file, flush, rename) soon after a change and on quit.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "prefs.json";

    // Writes are batched: a slider dragged every frame costs a few writes a second, not sixty.
    private const double MinSecondsBetweenWrites = 0.25;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly string? _path;
    private bool _dirty;
    private bool _writeFailureReported;
    private double _lastWrite = double.NegativeInfinity;

    /// <summary>A store kept in memory only.</summary>
    public PreferencesStore(GameLog log) => _log = log;

    /// <summary>A store persisted in the data directory; an unreadable file is set aside and the store starts empty.</summary>
    public PreferencesStore(GameLog log, string dataDirectory)
    {
        _log = log;
        _path = System.IO.Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string? FilePath => _path;
    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        _dirty = true;
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Called by the host at the end of each frame with the real time; writes when a change is waiting.</summary>
    public void Tick(double realTime)
    {
        if (!_dirty || realTime - _lastWrite < MinSecondsBetweenWrites) return;
        _lastWrite = realTime;
        Save();
    }

    /// <summary>Writes now if anything changed. Never throws: a failure is reported once and the values stay in memory.</summary>
    public bool Save()
    {
        if (_path == null || !_dirty) return true;
        var tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            _writeFailureReported = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log.Line($"Could not save preferences to {_path}: {ex.Message}. They are kept in memory for now.");
            }
            TryDelete(tmp);
            return false;
        }
    }

    public void Dispose() => Save();

    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var p in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(p.Key, p.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var p in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // JSON has no NaN or infinity: those are kept as text, so such a value cannot stop every save.
                if (float.IsFinite(p.Value)) w.WriteNumber(p.Key, p.Value);
                else w.WriteString(p.Key, p.Value.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static float ReadFloat(JsonNode? v)
    {
        var value = v as JsonValue ?? throw new FormatException("a float value is not a number");
        if (value.TryGetValue<string>(out var text)) return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return (float)value.GetValue<double>();
    }

    private static int ReadInt(JsonNode? v) =>
        (v as JsonValue ?? throw new FormatException("an integer value is not a number")).GetValue<int>();

    private void Load()
    {
        if (_path == null) return;
        TryDelete(_path + ".tmp");
        if (!File.Exists(_path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(_path)) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            if (node["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) _ints[k] = ReadInt(v);
            if (node["floats"] is JsonObject floats)
                foreach (var (k, v) in floats) _floats[k] = ReadFloat(v);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException
                                       or OverflowException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _floats.Clear();
            var aside = _path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            var kept = TryMove(_path, aside);
            _log.Line(kept
                ? $"Preferences file {_path} could not be read ({ex.Message}); it was kept as {System.IO.Path.GetFileName(aside)} and the game starts fresh."
                : $"Preferences file {_path} could not be read ({ex.Message}); the game starts fresh.");
        }
    }

    private static bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clean up.
        }
    }
}
