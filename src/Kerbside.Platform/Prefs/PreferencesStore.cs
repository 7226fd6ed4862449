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
    private readonly HashSet<string> _refusedReported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refusedAtLoad = new(StringComparer.Ordinal);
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

    /// <summary>NaN and infinities are refused (said once per key): no slider or volume can make sense of them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            if (_refusedReported.Add(key)) _log.Line($"Preferences: \"{key}\" cannot be {Text(value)}; the value stays {Text(GetFloat(key))}.");
            return;
        }
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// Puts a float read from the file back in its range: a value outside it is replaced by the fallback, with one
    /// line naming the file, the key and the value; so is a value the file held that was not a finite number. A
    /// key that was never set stays missing.
    /// </summary>
    public void Limit(string key, float min, float max, float fallback)
    {
        var file = _path ?? "(in memory)";
        if (_refusedAtLoad.Remove(key))
            _log.Line($"Preferences file {file}: \"{key}\" was not a finite number; {Text(fallback)} is used instead.");
        else if (!_floats.TryGetValue(key, out var v) || (v >= min && v <= max)) return;
        else _log.Line($"Preferences file {file}: \"{key}\" {Text(v)} is outside {Text(min)} to {Text(max)}; {Text(fallback)} is used instead.");
        _floats[key] = fallback;
        _dirty = true;
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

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
                _log.Line($"Could not save preferences to {_path}: {ex.Message.TrimEnd().TrimEnd('.')}. They are kept in memory for now.");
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
            // Only finite values ever enter the store, so every one is a JSON number.
            foreach (var p in _floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(p.Key, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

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
            ReadOnlySpan<byte> bytes = BoundedFile.ReadAllBytes(_path, BoundedFile.DataCap);
            // Editors on some systems start a UTF-8 file with a byte-order mark; JSON itself has none.
            if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            var node = JsonNode.Parse(bytes) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            if (node["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) _ints[k] = ReadInt(v);
            var refused = new List<string>();
            if (node["floats"] is JsonObject floats)
                foreach (var (k, v) in floats)
                {
                    var f = ReadFloat(v);
                    if (float.IsFinite(f)) _floats[k] = f;
                    else
                    {
                        refused.Add($"\"{k}\" ({Text(f)})");
                        _refusedAtLoad.Add(k);
                    }
                }
            if (refused.Count > 0)
                _log.Line($"Preferences file {_path}: {string.Join(", ", refused)} is not a finite number; left out, as if never set.");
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
