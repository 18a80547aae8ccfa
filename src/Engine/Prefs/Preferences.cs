using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Prefs;

/// <summary>
/// The key-value store of progress and settings: 32-bit integers, floats and strings. Writes land in
/// memory at once; <see cref="Save"/> makes them durable. A missing key reads the given default (0).
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
    int Count { get; }
}

public enum PrefKind : byte { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text);

/// <summary>The store in memory only: for tests, and the base of the file store.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    public int Count => Values.Count;
    public int SaveCount { get; private set; }

    /// <summary>The values as they were at the last save (what a crash would leave).</summary>
    public IReadOnlyDictionary<string, PrefValue> Durable => durable;
    private Dictionary<string, PrefValue> durable = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) ? v.Kind switch
        {
            PrefKind.Int => v.Int,
            PrefKind.Float => (int)v.Float,
            _ => defaultValue,
        } : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) ? v.Kind switch
        {
            PrefKind.Float => v.Float,
            PrefKind.Int => v.Int,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Values[key] = new PrefValue(PrefKind.Int, value, 0, null);
    public void SetFloat(string key, float value) => Values[key] = new PrefValue(PrefKind.Float, 0, value, null);
    public void SetString(string key, string value) => Values[key] = new PrefValue(PrefKind.String, 0, 0, value ?? "");
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    public virtual void Save()
    {
        SaveCount++;
        durable = new Dictionary<string, PrefValue>(Values, StringComparer.Ordinal);
    }

    /// <summary>A store that holds only what was saved, as after a crash and a restart.</summary>
    public MemoryPreferences Reopened()
    {
        var m = new MemoryPreferences();
        foreach (var (k, v) in durable) m.Values[k] = v;
        m.durable = new Dictionary<string, PrefValue>(durable, StringComparer.Ordinal);
        return m;
    }
}

/// <summary>
/// The store backed by a file. Save writes the whole store to a temporary file beside it, flushes it to
/// disk and renames it over the old file, so a crash leaves either the old or the new file. A file that
/// cannot be read is moved aside, logged, and the store starts empty.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const int FormatVersion = 1;
    private readonly Log? log;

    public FilePreferences(string path, Log? log = null)
    {
        FilePath = path;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved, if one was found at start.</summary>
    public string? QuarantinedPath { get; private set; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes, Values);
        }
        catch (Exception e)
        {
            Values.Clear();
            QuarantinedPath = MoveAside();
            log?.Error($"Saved game at {FilePath} could not be read ({e.Message}); kept as {QuarantinedPath}, starting fresh");
        }
    }

    private string? MoveAside()
    {
        for (int i = 1; i < 1000; i++)
        {
            var target = $"{FilePath}.bad.{i}";
            if (File.Exists(target)) continue;
            try { File.Move(FilePath, target); return target; }
            catch (IOException) { continue; }
        }
        return null;
    }

    internal static void Parse(byte[] bytes, Dictionary<string, PrefValue> into)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 8 });
        using var doc = JsonDocument.ParseValue(ref reader);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != FormatVersion)
            throw new InvalidDataException("unknown version");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no values");
        var parsed = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("t", out var t) || !v.TryGetProperty("v", out var val))
                throw new InvalidDataException($"bad entry '{p.Name}'");
            parsed[p.Name] = t.GetString() switch
            {
                "i" => new PrefValue(PrefKind.Int, val.GetInt32(), 0, null),
                "f" => new PrefValue(PrefKind.Float, 0, ParseFloat(val), null),
                "s" => new PrefValue(PrefKind.String, 0, 0, val.GetString() ?? ""),
                _ => throw new InvalidDataException($"bad type of '{p.Name}'"),
            };
        }
        foreach (var (k, v) in parsed) into[k] = v;
    }

    private static float ParseFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetSingle(),
        JsonValueKind.String => float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new InvalidDataException("bad float"),
    };

    public override void Save()
    {
        base.Save();
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 16384))
        {
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", FormatVersion);
                w.WriteStartObject("values");
                foreach (var (k, v) in Values)
                {
                    w.WriteStartObject(k);
                    switch (v.Kind)
                    {
                        case PrefKind.Int: w.WriteString("t", "i"); w.WriteNumber("v", v.Int); break;
                        case PrefKind.Float:
                            w.WriteString("t", "f");
                            // Non-finite floats are not JSON numbers: keep them as text.
                            if (float.IsFinite(v.Float)) w.WriteNumber("v", v.Float);
                            else w.WriteString("v", v.Float.ToString(CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteString("t", "s"); w.WriteString("v", v.Text); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
    }
}

public static class DataDirectory
{
    /// <summary>The game's data directory: $XDG_DATA_HOME/parktown, else ~/.local/share/parktown.</summary>
    public static string Default(string game = "parktown")
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, game);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", game);
    }
}
