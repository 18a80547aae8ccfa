/*
 * Exercises the preference stores, one held in memory and one backed by a file. The file store
 * reads its file in the constructor and keeps changes in memory until Save, so the tests open a
 * second instance on the same path to see what reached the disk. Other tests feed it damaged files
 * and leftovers of an interrupted save. Each file test works in its own temporary directory.
 */
using System.Text;
using Engine.Prefs;

namespace Engine.Tests.Core;

public sealed class TempDir : IDisposable
{
    public TempDir() => Path = Directory.CreateTempSubdirectory("parktown-test-").FullName;
    public string Path { get; }
    /// <summary>
    /// The Path property hides the System.IO.Path type inside this class, so the type needs its
    /// full name.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// An IOException during clean-up, such as from a file still in use, is swallowed so that it
    /// can't fail a test. Other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class PreferencesTests
{
    [Fact]
    public void RoundTripThroughTheFile_AllKinds_AndOddKeys()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var p = new FilePreferences(path);
        // A float can't hold int.MaxValue exactly, so this value shows that integers are not
        // stored by way of one.
        p.SetInt("TotalCashEarned", int.MaxValue);
        p.SetInt("neg", -5);
        p.SetFloat("fill", 0.04f);
        // JSON has no number literal for NaN, so the store needs its own way to write it.
        p.SetFloat("nan", float.NaN);
        p.SetString("name", "é \"quoted\" \n line");
        p.SetInt("key with spaces / and \\ slashes", 7);
        p.Save();

        var q = new FilePreferences(path);
        Assert.Equal(int.MaxValue, q.GetInt("TotalCashEarned"));
        Assert.Equal(-5, q.GetInt("neg"));
        Assert.Equal(0.04f, q.GetFloat("fill"));
        Assert.True(float.IsNaN(q.GetFloat("nan")));
        Assert.Equal("é \"quoted\" \n line", q.GetString("name"));
        Assert.Equal(7, q.GetInt("key with spaces / and \\ slashes"));
        // A finished save must not leave its temporary file behind.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void MissingKeysReadTheDefault_DeleteAndHas()
    {
        var p = new MemoryPreferences();
        Assert.Equal(0, p.GetInt("x"));
        Assert.Equal(3, p.GetInt("x", 3));
        // Reading with a default must not store that default.
        Assert.False(p.HasKey("x"));
        p.SetInt("x", 1);
        p.SetInt("y", 2);
        Assert.True(p.HasKey("x"));
        p.DeleteKey("x");
        Assert.False(p.HasKey("x"));
        p.DeleteAll();
        Assert.Equal(0, p.Count);
    }

    [Fact]
    public void AWriteIsDurableOnlyAfterSave()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var p = new FilePreferences(path);
        p.SetInt("a", 1);
        // The new instance sees only the disk, so it reads the default 0 until the first Save.
        Assert.Equal(0, new FilePreferences(path).GetInt("a"));
        p.Save();
        p.SetInt("a", 2);
        // The first instance already holds 2, but the file still has the 1 from the last Save.
        Assert.Equal(1, new FilePreferences(path).GetInt("a"));
        p.Save();
        Assert.Equal(2, new FilePreferences(path).GetInt("a"));
    }

    /// <summary>
    /// The rows fail at different depths: some are not valid JSON, some are valid but have the
    /// wrong shape or version, and some hold one bad entry. For example, 99999999999 is above the
    /// int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "garbage", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xFE } },
        { "torn", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"TotalCashEarned\":{\"t\":\"i\",\"v\":12") },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "wrong version", Encoding.UTF8.GetBytes("{\"version\":99,\"values\":{}}") },
        { "wrong type", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":\"text\"}}}") },
        { "int overflow", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":99999999999}}}") },
        { "unknown kind", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"t\":\"q\",\"v\":1}}}") },
        { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 5000)) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileStartsClean_IsKeptAside_AndNeverThrows(string name, byte[] content)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllBytes(path, content);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // Loading happens in this constructor, so an exception that escaped it would fail the test
        // here.
        var p = new FilePreferences(path, log);

        Assert.Equal(0, p.Count);
        Assert.NotNull(p.QuarantinedPath);
        // The damaged content must survive byte for byte, so that it can still be examined or
        // recovered.
        Assert.Equal(content, File.ReadAllBytes(p.QuarantinedPath!));
        Assert.True(sink.Contains("could not be read", LogLevel.Error), name);
        p.SetInt("a", 1);
        p.Save();
        // After the bad file is set aside, the same path must work again for saving and loading.
        Assert.Equal(1, new FilePreferences(path).GetInt("a"));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrash_DoesNotReplaceTheSavedOne()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var p = new FilePreferences(path);
        p.SetInt("a", 1);
        p.Save();
        File.WriteAllText(path + ".tmp", "{\"version\":1,\"val"); // a save that died half way
        var q = new FilePreferences(path);
        Assert.Equal(1, q.GetInt("a"));
        q.SetInt("a", 2);
        // This save has to succeed although a stale temporary file already has the name it uses.
        q.Save();
        Assert.Equal(2, new FilePreferences(path).GetInt("a"));
    }
}
