using Engine;

namespace Game;

/// <summary>
/// One hint of the tutorial: the arrow that was showing goes and the next one shows, the guide line goes,
/// the camera pans to the place the hint is about, the step's key is saved as done, and after a wait the
/// guide line points the player at the next target. Every field may be empty in a small scene.
/// </summary>
/// <param name="ArrowOff">The arrow of the step just done.</param>
/// <param name="ArrowOn">The arrow of the next step.</param>
/// <param name="PanTo">Where the camera pans (and comes back from).</param>
/// <param name="DoneKey">The step's saved key, set to 1.</param>
/// <param name="LineTo">The guide line's target after the wait.</param>
/// <param name="Wait">Seconds from the pan to the guide line.</param>
/// <param name="KeyAfterWait">Save the key only once the wait is over (the step counts as done only if it ran to its end).</param>
public readonly record struct TutorialHint(
    SceneObject? ArrowOff, SceneObject? ArrowOn, SceneObject? PanTo, string DoneKey, SceneObject? LineTo,
    float Wait = 5f, bool KeyAfterWait = false)
{
    /// <summary>The hint's steps, run by the caller's routine or by the hub's; the hub draws and hides the line and pans.</summary>
    internal static IEnumerator<WaitFor> Run(GameplayScript_Handler hub, TutorialHint hint)
    {
        if (hint.ArrowOff.Exists()) hint.ArrowOff.SetActive(false);
        hub.HideGuideLine();
        if (hint.ArrowOn.Exists()) hint.ArrowOn.SetActive(true);
        hub.PanCameraTo(hint.PanTo);
        if (!hint.KeyAfterWait) SaveDone(hub, hint.DoneKey);
        yield return WaitFor.Seconds(hint.Wait);
        if (hint.KeyAfterWait) SaveDone(hub, hint.DoneKey);
        hub.DrawGuideLineTo(hint.LineTo);
    }

    private static void SaveDone(GameplayScript_Handler hub, string key)
    {
        hub.Prefs.SetInt(key, 1);
        hub.Prefs.Save();
    }
}
