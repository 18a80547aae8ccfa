/*
 * Tests how a preferences store copes with faults on disk and when its saves are written. The
 * fault tests put something odd, damaged or unwritable at prefs.json or its .tmp neighbour in a
 * temporary folder, open a FilePreferences there, and check the values, QuarantinedPath,
 * SaveProblem and the log. A second store opened on the same path plays the next run, so its
 * values come from disk and not from memory. The deferred-save tests put Save calls between
 * BeginTick and EndTick and compare WriteCount with SaveCount, first by hand and then through a
 * World whose component saves in its frames.
 */
using System.Diagnostics;
using System.Text;
using Engine.Prefs;
using Engine.Tests.Core;
using Engine.Tests.Scene;
using TestSupport;

namespace Engine.Tests.Prefs;

/// <summary>
/// The faults are made with mkfifo, symbolic links and locked folders, which need a Unix-like
/// system.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class FilePreferencesFaultTests
{
    /// <summary>
    /// One valid save holding the integer 42. A store that starts fresh reads 0 for the same key,
    /// so the number alone tells whether this text was loaded.
    /// </summary>
    private const string Saved = "{\"version\":1,\"values\":{\"TotalCashEarned\":{\"t\":\"i\",\"v\":42}}}";

    /// <summary>Each case prepares the data folder; the store must start (fresh) without hanging, and a save must land.</summary>
    public static TheoryData<string> OddThings() => new() { "prefs is a folder", "prefs is a pipe", "prefs is a link loop", "prefs is a broken link", "tmp is a folder", "tmp is a pipe", "tmp is a link" };

    [Theory]
    [MemberData(nameof(OddThings))]
    public async Task Odd_things_under_the_saves_names_are_set_aside_and_the_store_starts_and_saves(string what)
    {
        // The cases fall in two groups: those named "prefs ..." leave no readable save, so the
        // store starts at 0 and moves the odd thing aside, while those named "tmp ..." have a good
        // save and only block the temporary name.
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var elsewhere = dir.File("elsewhere.txt");
        // This file is the target of the link in the last case; its text is compared at the end to
        // show that a save did not write through the link.
        File.WriteAllText(elsewhere, "not ours");
        switch (what)
        {
            case "prefs is a folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "kept"); break;
            // Opening a pipe to read waits until something opens it to write, so a store that
            // simply opened this path would hang.
            case "prefs is a pipe": LockedFolder.Run("mkfifo", path); break;
            // The link points at itself, so following it never reaches a file.
            case "prefs is a link loop": File.CreateSymbolicLink(path, path); break;
            case "prefs is a broken link": File.CreateSymbolicLink(path, dir.File("nowhere")); break;
            case "tmp is a folder": File.WriteAllText(path, Saved); Directory.CreateDirectory(path + ".tmp"); break;
            case "tmp is a pipe": File.WriteAllText(path, Saved); LockedFolder.Run("mkfifo", path + ".tmp"); break;
            case "tmp is a link": File.WriteAllText(path, Saved); File.CreateSymbolicLink(path + ".tmp", elsewhere); break;
        }
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // A hang fails the test with a timeout instead of stopping the run.
        var p = await Task.Run(() => new FilePreferences(path, log)).WaitAsync(TimeSpan.FromSeconds(10));
        // Only the tmp cases wrote the good save, so the prefix of the case name decides whether
        // 42 or 0 is expected.
        bool hadSave = what.StartsWith("tmp", StringComparison.Ordinal);
        Assert.Equal(hadSave ? 42 : 0, p.GetInt("TotalCashEarned"));
        if (!hadSave)
        {
            Assert.NotNull(p.QuarantinedPath);
            Assert.True(sink.Contains("kept as " + p.QuarantinedPath, LogLevel.Error), what);
        }
        // The folder is moved whole: the file inside it is still readable under the new name.
        if (what == "prefs is a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(p.QuarantinedPath!, "inside")));

        p.SetInt("TotalCashEarned", 7);
        // Outside a tick, Save writes at once. It gets the same time limit because a pipe at the
        // .tmp name could block the write just as one at the main name could block the load.
        await Task.Run(p.Save).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(p.SaveProblem);
        Assert.Equal(7, new FilePreferences(path).GetInt("TotalCashEarned"));
        Assert.Equal("not ours", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void With_999_bad_files_kept_a_new_bad_file_takes_the_next_free_name_and_none_is_lost()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Fills every number from 1 to 999, so the next free name needs a fourth digit.
        for (int i = 1; i <= 999; i++) File.WriteAllText($"{path}.bad.{i}", $"bad {i}");
        File.WriteAllText(path, "bad 1000");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var p = new FilePreferences(path, log);

        Assert.Equal($"{path}.bad.1000", p.QuarantinedPath);
        Assert.True(sink.Contains($"kept as {path}.bad.1000, starting fresh", LogLevel.Error));
        // The new bad file holds "bad 1000" and lands at number 1000, so one formula checks both
        // that it was moved intact and that the 999 older files kept their text.
        for (int i = 1; i <= 1000; i++) Assert.Equal($"bad {i}", File.ReadAllText($"{path}.bad.{i}"));
    }

    [Theory]
    [InlineData("plain", false)]
    [InlineData("byte order mark", true)]
    public void A_save_with_or_without_a_byte_order_mark_loads(string name, bool bom)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var bytes = Encoding.UTF8.GetBytes(Saved);
        // EF BB BF is the UTF-8 byte order mark. GetBytes adds no mark of its own, so it has to be
        // put in front by hand.
        File.WriteAllBytes(path, bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes);

        var p = new FilePreferences(path);

        Assert.Equal(42, p.GetInt("TotalCashEarned"));
        Assert.Null(p.QuarantinedPath);
        // The good file must still be under its own name, not moved aside as a bad one.
        Assert.True(File.Exists(path), name);
    }

    public static TheoryData<string> UnwritableFolders() => new() { "locked folder", "folder under a file" };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void A_folder_that_cannot_be_written_is_reported_once_never_throws_and_is_retried_at_the_next_save(string what)
    {
        using var dir = new TempDir();
        // In the second case the parent of the folder is a plain file, so the folder can neither
        // exist nor be created.
        string folder = what == "locked folder" ? dir.File("data") : Path.Combine(dir.File("somefile"), "sub");
        if (what == "locked folder") { Directory.CreateDirectory(folder); File.WriteAllText(Path.Combine(folder, "prefs.json"), Saved); }
        else File.WriteAllText(dir.File("somefile"), "a file, not a folder");
        var path = Path.Combine(folder, "prefs.json");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // Locked only after the good save is written, since the setup itself needs to write in the
        // folder.
        IDisposable? locked = what == "locked folder" ? LockedFolder.Lock(folder) : null;
        FilePreferences p;
        try
        {
            p = new FilePreferences(path, log);
            Assert.Equal(what == "locked folder" ? 42 : 0, p.GetInt("TotalCashEarned"));
            // Each pass sets a new value, so each tick has something to write and fails again. The
            // last value is 100 + 4 = 104, which is expected below.
            for (int i = 0; i < 5; i++)
            {
                p.SetInt("TotalCashEarned", 100 + i);
                p.BeginTick();
                p.Save();
                p.EndTick();
            }
            Assert.NotNull(p.SaveProblem);
            Assert.StartsWith("Progress cannot be saved: ", p.SaveProblem);
            if (what == "locked folder") Assert.Contains($"{folder} is read-only", p.SaveProblem);
            // Five ticks failed but one error is logged: a problem that goes on is not reported
            // again.
            Assert.Equal(1, sink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Progress cannot be saved", StringComparison.Ordinal)));
            Assert.Equal(0, p.WriteCount);
            Assert.Equal(104, p.GetInt("TotalCashEarned")); // play goes on with the value in memory
        }
        finally { locked?.Dispose(); }

        // With the file gone the folder path can be created, but the test does not create it: the
        // store has to do so when it saves.
        if (what == "folder under a file") { File.Delete(dir.File("somefile")); }
        // No value is set before this call, so it writes only because the change from the failed
        // ticks still counts as unsaved.
        p.Save();
        Assert.Null(p.SaveProblem);
        Assert.True(sink.Contains("Saving works again", LogLevel.Info));
        Assert.Equal(104, new FilePreferences(path).GetInt("TotalCashEarned"));
    }

    [Fact]
    public void A_bad_file_that_cannot_be_moved_aside_is_never_overwritten()
    {
        using var dir = new TempDir();
        var folder = dir.File("data");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "{ torn");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        FilePreferences p;
        // Renaming a file needs write access to its folder, so under the lock the bad file can be
        // read but not moved aside.
        using (LockedFolder.Lock(folder))
        {
            p = new FilePreferences(path, log);
            Assert.Equal(0, p.Count);
            Assert.Null(p.QuarantinedPath);
            // The problem is known as soon as the store is constructed, before any save is tried.
            Assert.NotNull(p.SaveProblem);
            Assert.True(sink.Contains("the file is left as it is", LogLevel.Error));
        }
        // Even once the folder can be written again, this run never writes over the file it could not read.
        p.SetInt("TotalCashEarned", 5);
        p.Save();
        Assert.Equal("{ torn", File.ReadAllText(path));
        Assert.Equal(0, p.WriteCount);

        var next = new FilePreferences(path, log);
        Assert.NotNull(next.QuarantinedPath); // the next run sets it aside as usual
        Assert.Equal("{ torn", File.ReadAllText(next.QuarantinedPath!));
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other; the last test here
/// counts allocated bytes.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class DeferredSaveTests
{
    [Fact]
    public void Saves_in_a_tick_are_written_once_at_its_end_and_a_crash_after_it_keeps_them()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var store = new FilePreferences(path);
        store.BeginTick();
        for (int i = 1; i <= 20; i++)
        {
            // Each value differs from the one before, so the single write expected below comes
            // from waiting for the end of the tick, not from skipping equal values.
            store.SetInt("PileCount", i);
            store.Save();
        }
        Assert.False(File.Exists(path)); // a crash now loses only the tick in progress
        Assert.Equal(0, store.WriteCount);
        store.EndTick();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(20, store.SaveCount);
        Assert.Equal(20, new FilePreferences(path).GetInt("PileCount"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_tick_that_saves_nothing_new_writes_nothing()
    {
        var store = new MemoryPreferences();
        store.SetInt("a", 1);
        // Not inside a tick, so this writes at once; it is the one write counted after the loop.
        store.Save();
        for (int i = 0; i < 10; i++)
        {
            store.BeginTick();
            store.SetInt("a", 1); // the same value again, as a pad re-saving its charge
            store.Save();
            store.EndTick();
            store.BeginTick();
            store.EndTick(); // no save asked for
        }
        Assert.Equal(1, store.WriteCount);
        store.BeginTick();
        store.SetInt("a", 2);
        store.EndTick(); // changed but never saved: not written
        // Memory holds 2 by now, while Durable, which shows what was last written, still holds 1.
        Assert.Equal(1, store.Durable["a"].Int);
    }

    [Fact]
    public void The_world_writes_at_the_end_of_each_tick_that_saved()
    {
        var store = new MemoryPreferences();
        var world = new World(1, store);
        world.RegisterScene(0, "savers", w => w.CreateObject("saver").AddComponent<SavesEveryFrame>());
        world.LoadScene(0);
        for (int i = 0; i < 5; i++)
        {
            world.Step();
            // After each step the written value must have caught up with the one in memory. A key
            // not written yet counts as 0, which is also what GetInt gives for a key that is not
            // set.
            Assert.Equal(store.GetInt("count"), store.Durable.TryGetValue("count", out var v) ? v.Int : 0);
        }
        // Twelve is four ticks of three saves, so one of the five steps may pass without a frame
        // of the component.
        Assert.True(store.GetInt("count") >= 12);
        Assert.Equal(store.GetInt("count") / 3, store.WriteCount); // one write per tick, three saves in each
        // The component adds one to the count before each save, so the count is also the number of
        // Save calls; at 15, for example, there are 15 saves and 5 writes.
        Assert.Equal(store.GetInt("count"), store.SaveCount);
        Assert.Equal(store.GetInt("count"), store.Reopened().GetInt("count"));
    }

    [Fact]
    public void Saving_in_memory_allocates_nothing_once_warm()
    {
        var store = new MemoryPreferences();
        for (int i = 0; i < 40; i++) store.SetInt($"key{i}", i);
        store.Save();
        void Tick(int n)
        {
            store.BeginTick();
            store.SetInt("key3", n);
            store.Save();
            store.SetInt("key4", n);
            store.Save();
            store.EndTick();
        }
        // Warm-up: first-time allocations happen here, outside the measured rounds.
        for (int i = 0; i < 100; i++) Tick(i);
        // The runtime may still be settling its code (tiering) during a round: the quietest of three rounds counts.
        long least = long.MaxValue;
        // Stops at the first round that allocates nothing, since no later round could be lower.
        for (int round = 0; round < 3 && least != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The numbers run from 100 to 1099 and never repeat the previous tick's value, so each
            // tick really writes; the last one gives the 1099 checked below.
            for (int i = 0; i < 1000; i++) Tick(i + 100);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(1099, store.Durable["key4"].Int);
    }
}

/// <summary>
/// Raises "count" by three in each frame with a save after each step, so a test can work out the
/// number of saves and writes from the value alone.
/// </summary>
public sealed class SavesEveryFrame : Component
{
    protected internal override void OnFrame()
    {
        for (int i = 0; i < 3; i++)
        {
            Prefs.SetInt("count", Prefs.GetInt("count") + 1);
            Prefs.Save();
        }
    }
}
