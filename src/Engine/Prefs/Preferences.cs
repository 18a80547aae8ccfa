using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Prefs;

/// <summary>
/// The key-value store of progress and settings: 32-bit integers, floats and strings. Writes land in
/// memory at once; <see cref="Save"/> makes them durable: asked for during a tick, the store is written
/// once when the tick ends (however many saves the tick asked for); asked for between ticks (on quit, by a
/// tool), at once. A missing key reads the given default (0).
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

    /// <summary>A tick begins: saves asked for from now on wait for <see cref="EndTick"/>.</summary>
    void BeginTick();

    /// <summary>The tick is over: writes the store once if the tick asked for a save. Never throws.</summary>
    void EndTick();

    /// <summary>Why progress cannot be saved, in words for the player; null while saving works.</summary>
    string? SaveProblem { get; }
}

public enum PrefKind : byte { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text);

/// <summary>The store in memory only: for tests, and the base of the file store.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefValue> durable = new(StringComparer.Ordinal);
    private bool inTick;
    private bool savePending;
    // A store never written has something to write: the first save makes the file, even an empty one.
    private bool changed = true;

    public int Count => Values.Count;

    /// <summary>Saves asked for so far.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Times the store was actually written (at most once a tick).</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Changes with every change of a value in memory (setting a value to what it is is none), so a reader may keep
    /// what it read until then.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>The values as they were at the last write (what a crash would leave).</summary>
    public IReadOnlyDictionary<string, PrefValue> Durable => durable;

    public virtual string? SaveProblem => null;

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

    public void SetInt(string key, int value) => Put(key, new PrefValue(PrefKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new PrefValue(PrefKind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new PrefValue(PrefKind.String, 0, 0, value ?? ""));
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!Values.Remove(key)) return;
        changed = true;
        Version++;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        changed = true;
        Version++;
    }

    private void Put(string key, PrefValue value)
    {
        // The same value again (a pad re-saving its charge) leaves nothing new to write.
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        changed = true;
        Version++;
    }

    public void Save()
    {
        SaveCount++;
        if (inTick) savePending = true;
        else Commit();
    }

    public void BeginTick() => inTick = true;

    public void EndTick()
    {
        inTick = false;
        if (!savePending) return;
        savePending = false;
        Commit();
    }

    /// <summary>Writes what changed since the last write; a failed write stays to be retried at the next save.</summary>
    private void Commit()
    {
        if (!changed) return;
        bool written;
        try { written = Write(Values); }
        catch (Exception) { written = false; }
        if (!written) return;
        changed = false;
        WriteCount++;
        // The copy reuses its table: no allocation once it has grown to the store's size.
        durable.Clear();
        foreach (var (k, v) in Values) durable[k] = v;
    }

    /// <summary>The values in memory are the ones on disk (just read from the file): nothing to write yet.</summary>
    protected void MatchesDisk()
    {
        changed = false;
        durable.Clear();
        foreach (var (k, v) in Values) durable[k] = v;
    }

    /// <summary>Makes <paramref name="values"/> durable; false when that failed (the failure is the writer's to report).</summary>
    protected virtual bool Write(Dictionary<string, PrefValue> values) => true;

    /// <summary>A store that holds only what was written, as after a crash and a restart.</summary>
    public MemoryPreferences Reopened()
    {
        var m = new MemoryPreferences();
        foreach (var (k, v) in durable)
        {
            m.Values[k] = v;
            m.durable[k] = v;
        }
        return m;
    }
}

/// <summary>
/// The store backed by a file. A write puts the whole store in a temporary file beside it, flushes it to
/// disk and renames it over the old file, so a crash leaves either the old or the new file. A file that
/// cannot be read (or is not a file at all) is moved aside under a name not yet taken, logged, and the store
/// starts empty. A failed write is logged once and offered to the player as <see cref="SaveProblem"/>; the
/// next save tries again. Nothing here throws.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const int FormatVersion = 1;
    /// <summary>Larger than any store the game writes by far; a bigger file is not read.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Log? log;
    private readonly string tmpPath;
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private string? problem;
    /// <summary>Set when an unreadable file could not be moved aside: writing would destroy it.</summary>
    private string? keepOut;

    public FilePreferences(string path, Log? log = null)
    {
        FilePath = path;
        tmpPath = path + ".tmp";
        this.log = log;
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false });
        try { Load(); }
        catch (Exception e)
        {
            Values.Clear();
            log?.Error($"Saved game at {FilePath} could not be opened ({e.Message}); starting fresh");
        }
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved, if one was found at start.</summary>
    public string? QuarantinedPath { get; private set; }

    public override string? SaveProblem => problem ?? keepOut;

    private void Load()
    {
        if (Directory.Exists(tmpPath))
        {
            var aside = MoveAside(tmpPath, out var why);
            log?.Warning(aside is not null
                ? $"{tmpPath} was a folder; moved to {aside}"
                : $"{tmpPath} is a folder and could not be moved ({why}); saving will fail until it is removed");
        }

        string? reason = null;
        if (Directory.Exists(FilePath)) reason = "it is a folder";
        else if (!File.Exists(FilePath)) return; // a broken link counts as existing: it is set aside below
        else
        {
            try
            {
                var info = new FileInfo(FilePath);
                // Pipes, devices and sockets report no length; opening a pipe would wait for a writer.
                long length = info.Length;
                if (length == 0) reason = "it is empty or not a regular file";
                else if (length > MaxFileBytes) reason = $"it is {length} bytes long";
                else
                {
                    Parse(ReadAll(FilePath, length), Values);
                    MatchesDisk();
                }
            }
            catch (Exception e) { reason = e.Message; }
        }
        if (reason is null) return;

        Values.Clear();
        QuarantinedPath = MoveAside(FilePath, out var failure);
        if (QuarantinedPath is not null)
        {
            log?.Error($"Saved game at {FilePath} could not be read ({reason}); kept as {QuarantinedPath}, starting fresh");
            return;
        }
        keepOut = $"Progress cannot be saved: {FilePath} could not be read and could not be moved aside ({failure})";
        log?.Error($"Saved game at {FilePath} could not be read ({reason}) nor moved aside ({failure}); starting fresh without saving, the file is left as it is");
    }

    private static byte[] ReadAll(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>Renames <paramref name="path"/> (file, folder or link) to the first free "path.bad.N"; null when it cannot be moved.</summary>
    private static string? MoveAside(string path, out string failure)
    {
        failure = "";
        for (long i = 1; i < 1_000_000; i++)
        {
            var target = $"{path}.bad.{i}";
            if (Taken(target)) continue;
            try
            {
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Taken(target)) { continue; } // taken between the look and the move
            catch (Exception e)
            {
                failure = e.Message;
                return null;
            }
        }
        failure = "no free name";
        return null;
    }

    private static bool Taken(string path) => Path.Exists(path) || File.Exists(path) || new FileInfo(path).LinkTarget is not null;

    internal static void Parse(byte[] bytes, Dictionary<string, PrefValue> into)
    {
        // Files saved by some editors start with a byte order mark; the text after it is the same.
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[3..];
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 8 });
        using var doc = JsonDocument.ParseValue(ref reader);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v0) || v0 != FormatVersion)
            throw new InvalidDataException("unknown version");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no values");
        var parsed = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("t", out var t) || !v.TryGetProperty("v", out var val) || t.ValueKind != JsonValueKind.String)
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

    protected override bool Write(Dictionary<string, PrefValue> values)
    {
        if (keepOut is not null) return false;
        Serialize(values);
        try
        {
            WriteFile();
        }
        catch (DirectoryNotFoundException)
        {
            // The folder went away (or was never made): make it and try once more.
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
                WriteFile();
            }
            catch (Exception e) { return Failed(e); }
        }
        catch (Exception e) { return Failed(e); }
        if (problem is not null)
        {
            log?.Info($"Saving works again ({FilePath})");
            problem = null;
        }
        return true;
    }

    private void Serialize(Dictionary<string, PrefValue> values)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("values");
        foreach (var (k, v) in values)
        {
            writer.WriteStartObject(k);
            switch (v.Kind)
            {
                case PrefKind.Int: writer.WriteString("t", "i"); writer.WriteNumber("v", v.Int); break;
                case PrefKind.Float:
                    writer.WriteString("t", "f");
                    // Non-finite floats are not JSON numbers: keep them as text.
                    if (float.IsFinite(v.Float)) writer.WriteNumber("v", v.Float);
                    else writer.WriteString("v", v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteString("t", "s"); writer.WriteString("v", v.Text); break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    private void WriteFile()
    {
        // A leftover from a crash (or anything else under that name) goes first; a new file is then made,
        // never one opened through a link or a pipe.
        File.Delete(tmpPath);
        using (var stream = new FileStream(tmpPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
        {
            stream.Write(buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmpPath, FilePath, overwrite: true);
    }

    private bool Failed(Exception e)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath)) ?? FilePath;
        var why = e switch
        {
            UnauthorizedAccessException => $"{folder} is read-only",
            DirectoryNotFoundException => $"{folder} cannot be made ({e.Message})",
            _ => $"{e.Message} ({folder})",
        };
        problem = $"Progress cannot be saved: {why}";
        if (reported.Add(problem)) log?.Error($"{problem}; the next save tries again");
        else log?.Debug($"Save failed again: {why}");
        return false;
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
