using Desktop.Launch;
using Desktop.Loop;
using Desktop.Raylib.Platform;
using Engine;
using Engine.UI;

namespace Desktop.Tour;

/// <summary>
/// The tutorial tour in the window: plays <see cref="TutorialTour"/> as fast as it goes (frames are drawn now
/// and then to keep the window alive), draws the frame of each key moment and saves it into the tour's
/// folder, and prints one line per picture with what it shows. Exit 0 with all eight pictures, 1 otherwise.
/// </summary>
public static class TourRun
{
    private const int TicksPerLiveFrame = 60;

    public static int Run(GameSession session, QuitSignals signals, string folder)
    {
        var world = session.World;
        var log = world.Log;
        if (Display.Problem() is { } problem)
        {
            Console.Error.WriteLine($"parktown: cannot open a window for the tour: {problem}");
            return WindowedRun.ExitNoDisplay;
        }
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"parktown: the tour's folder {folder} cannot be made: {e.Message}");
            return 1;
        }
        // The tour is a new player's: whatever this data folder holds is set aside for the run.
        world.Prefs.DeleteAll();

        var options = session.Options;
        using var window = GameWindow.Open(new WindowConfig(options.Window.Width, options.Window.Height, false), log);
        using var frame = new FrameRenderer(log);
        UISystem.Of(world).SetWindow(window.Width, window.Height);
        var tour = new TutorialTour(world);
        int shots = 0;
        long lastDrawn = 0;
        foreach (var shot in tour.Play())
        {
            if (window.CloseRequested || signals.Requested) break;
            if (shot.Name is null)
            {
                if (world.Tick - lastDrawn < TicksPerLiveFrame) continue;
                lastDrawn = world.Tick;
                Draw(frame, world, window, null, log);
                continue;
            }
            string path = Path.Combine(folder, shot.Name);
            if (Draw(frame, world, window, path, log))
            {
                shots++;
                Console.WriteLine($"{shot.Name} (t = {world.Time:0.0} s): {shot.Shows}");
            }
        }
        if (tour.Stuck is { } stuck) Console.Error.WriteLine($"parktown: the tour stopped: {stuck}");
        Console.WriteLine($"tour: {shots} of {TutorialTour.Moments.Length} pictures in {folder}");
        return shots == TutorialTour.Moments.Length ? 0 : 1;
    }

    private static bool Draw(FrameRenderer frame, World world, GameWindow window, string? path, Log log)
    {
        Raylib_cs.Raylib.BeginDrawing();
        frame.Draw(world, window.Width, window.Height);
        bool saved = true;
        if (path is not null && !Screenshots.Save(path, out var error))
        {
            log.Error($"Tour picture {path} could not be written: {error}");
            saved = false;
        }
        Raylib_cs.Raylib.EndDrawing();
        return saved;
    }
}
