using Engine;

namespace Game;

/// <summary>
/// The start-up scene's controller: switches the engine's log, wipes the store of a player who has not
/// finished the tutorial, shows the splash for 2 s and the loading screen for <see cref="loadingTime"/>
/// seconds, then asks for the park scene (build index 1) without waiting for it.
/// </summary>
public sealed class InitilizationScriptHandler : Component
{
    /// <summary>Seconds the splash shows.</summary>
    public const float SplashSeconds = 2f;
    /// <summary>Build index of the park scene.</summary>
    public const int ParkSceneIndex = 1;

    /// <summary>Seconds the loading screen shows.</summary>
    public float loadingTime = 2f;
    public SceneObject? LoadingScreen;
    public SceneObject? SplashScreen;
    public SceneObject? SnowFlakes_VFX;
    /// <summary>The engine's log output on or off.</summary>
    public bool engineLogs = true;

    /// <summary>The park scene's load, once asked for.</summary>
    public SceneLoadOperation? ParkLoad { get; private set; }

    protected override void OnCreate()
    {
        if (SnowFlakes_VFX.Exists()) SnowFlakes_VFX.SetActive(false);
        World.Log.Enabled = engineLogs;
    }

    protected override void OnFirstFrame()
    {
        // A player who quits before the tutorial ends starts from nothing at the next launch, settings included.
        if (!Prefs.HasKey(GameConstants.isTutorialCompleted))
        {
            Prefs.DeleteAll();
            Prefs.Save();
        }
        StartRoutine(ShowScreensAndLoad());
    }

    private IEnumerator<WaitFor> ShowScreensAndLoad()
    {
        Show(SplashScreen, true);
        yield return WaitFor.Seconds(SplashSeconds);
        Show(SplashScreen, false);
        Show(SnowFlakes_VFX, true);
        Show(LoadingScreen, true);
        yield return WaitFor.Seconds(loadingTime);
        ParkLoad = World.LoadSceneAsync(ParkSceneIndex);
    }

    private void Show(SceneObject? target, bool shown)
    {
        if (target.Exists()) target.SetActive(shown);
        else Log.Warning($"Start-up scene: a screen is not set ({Name})");
    }
}
