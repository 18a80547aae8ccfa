using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// The game's executable run as a child process with its own data folder, as a player would start it:
/// its output is collected line by line, it can be sent signals, and its exit code and files read after.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "parktown.dll");

    /// <summary>Starts the game with <paramref name="args"/>. Signals are reset to their defaults for it, so a test run from a background shell (where Ctrl+C is ignored) still tests Ctrl+C.</summary>
    public static GameProcess Start(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        bool env = File.Exists("/usr/bin/env") && OperatingSystem.IsLinux();
        var start = new ProcessStartInfo(env ? "/usr/bin/env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (env)
        {
            start.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return new GameProcess(Process.Start(start)!);
    }

    public int Id => process.Id;
    public string Output => string.Join("\n", lines);

    /// <summary>Waits until a line containing <paramref name="text"/> was printed.</summary>
    public void WaitForLine(string text, int seconds = 60)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < seconds)
        {
            if (lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return;
            if (process.HasExited) break;
            Thread.Sleep(20);
        }
        Assert.Fail($"no line with '{text}' after {until.Elapsed.TotalSeconds:0} s; output:\n{Output}");
    }

    /// <summary>Waits for the end (killing the game after <paramref name="seconds"/>) and returns its exit code.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {seconds} s; output:\n{Output}");
        }
        process.WaitForExit(); // the output is complete after this
        return process.ExitCode;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SysKill(int pid, int signal);

    public void Signal(int number) => Assert.Equal(0, SysKill(process.Id, number));

    /// <summary>Runs the game to its end and returns the exit code with everything it printed.</summary>
    public static (int Code, string Output) Run(params string[] args)
    {
        using var game = Start(args);
        int code = game.WaitForExit();
        return (code, game.Output);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}

/// <summary>A temporary data folder for one run of the game.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Root = Directory.CreateTempSubdirectory("parktown-run-").FullName;
        Path = System.IO.Path.Combine(Root, "data");
        Directory.CreateDirectory(Path);
    }

    public string Root { get; }
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public string Prefs => File("prefs.json");

    /// <summary>A returning player's save, the tutorial done, with <paramref name="wallet"/> as the stored wallet entry.</summary>
    public static string ReturningPlayer(string wallet = "{\"t\":\"i\",\"v\":1234}") =>
        "{\"version\":1,\"values\":{\"isTutorialCompleted\":{\"t\":\"i\",\"v\":1},\"TotalCashEarned\":" + wallet + "}}";

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
