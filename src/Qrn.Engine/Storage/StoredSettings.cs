using System.Text.Json;
using System.Text.Json.Serialization;
using Qrn.Engine.Core;

namespace Qrn.Engine.Storage;

/// <summary>
/// Key-value settings of one profile (ints, floats, strings), kept in memory and written to one JSON file on
/// <see cref="Save"/>. Writes go to a temporary file that then replaces the old one, so a crash mid-write leaves
/// the previous file whole. An unreadable file is reported, kept aside as "*.corrupt", and replaced by defaults.
/// A key holds one type: setting it with another type replaces it; reading it as another type gives the default.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly string? _path;
    private readonly EngineLog _log;
    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Dictionary<string, double> _floats = new(StringComparer.Ordinal);
    private Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Settings stored at <paramref name="path"/>; with null, in memory only.</summary>
    public StoredSettings(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public static StoredSettings InDirectory(string directory, EngineLog log) => new(Path.Combine(directory, FileName), log);

    public string? FilePath => _path;

    /// <summary>Why the stored file could not be read at start-up, if it could not.</summary>
    public string? LoadProblem { get; private set; }

    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? (float)v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        RemoveEverywhere(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        CheckKey(key);
        RemoveEverywhere(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        RemoveEverywhere(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (RemoveEverywhere(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>Writes the settings if anything changed since the last save. I/O failures are logged and the
    /// changes stay pending, so a later save can retry.</summary>
    public bool Save()
    {
        if (_path is null || !_dirty)
            return true;
        var temporary = _path + ".tmp";
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            var document = new SettingsDocument { Ints = _ints, Floats = _floats, Strings = _strings };
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, document, JsonOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _path, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Stored settings could not be written to '{_path}': {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
            return;
        try
        {
            using var stream = File.OpenRead(_path);
            var document = JsonSerializer.Deserialize<SettingsDocument>(stream, JsonOptions)
                ?? throw new JsonException("The file holds no settings object.");
            _ints = Copy(document.Ints);
            _floats = Copy(document.Floats);
            _strings = Copy(document.Strings);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            LoadProblem = e.Message;
            _log.Warning($"Stored settings at '{_path}' are unreadable ({e.Message}); starting from defaults.");
            try
            {
                File.Copy(_path, _path + ".corrupt", overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"The unreadable settings file could not be kept aside: {copyError.Message}");
            }
            _dirty = true;
        }
    }

    private static Dictionary<string, T> Copy<T>(Dictionary<string, T>? source) =>
        source is null ? new(StringComparer.Ordinal) : new(source, StringComparer.Ordinal);

    private bool RemoveEverywhere(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private static void CheckKey(string key) => ArgumentException.ThrowIfNullOrEmpty(key);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite.
        }
    }

    private sealed class SettingsDocument
    {
        [JsonPropertyName("ints")]
        public Dictionary<string, int>? Ints { get; set; }

        [JsonPropertyName("floats")]
        public Dictionary<string, double>? Floats { get; set; }

        [JsonPropertyName("strings")]
        public Dictionary<string, string>? Strings { get; set; }
    }
}
