using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A countdown shown as "mm:ss" in a text, with a panel shown while it runs: the power-ups' remaining time,
/// a character trial, a hired helper's time. Each caller keeps its own label, so stopping one countdown never
/// touches another's.
/// <para>Use: create one per thing that counts down, owned by a component whose object stays shown while the
/// countdown runs (hiding the owner ends the countdown, as it ends every routine of the owner):</para>
/// <code>
/// trialCountdown ??= new CountdownLabel(this);
/// trialCountdown.Start(180f, trialText, trialText.Object.Parent);   // a new start replaces this label's running one
/// ...
/// trialCountdown.Stop();                                            // stops it; the text and panel stay as they are
/// </code>
/// <list type="bullet">
/// <item><see cref="Start"/> shows the panel and writes the full time at once ("03:00" for 180 s).</item>
/// <item>The remaining time is taken from the game clock, so a countdown of t seconds started at time T hides
/// its panel in the first tick at or after T + t: the same tick in which a routine's wait of t seconds
/// started in the same tick resumes.</item>
/// <item>The text shows the remaining time rounded once to whole seconds s, as s / 60 and s % 60 ("02:00" at
/// 119.6 s, "00:00" at 0.4 s); it is rewritten only when s changes.</item>
/// <item>At zero the text reads "00:00" and the panel is hidden; the label can be started again.</item>
/// </list>
/// The text and the panel may be missing: the countdown still runs and ends on time.
/// </summary>
public sealed class CountdownLabel
{
    private readonly Component owner;
    private Routine? routine;
    private double endTime;
    private int shownSeconds = -1;

    public CountdownLabel(Component owner) => this.owner = owner;

    /// <summary>The text written, as last started.</summary>
    public UIText? Text { get; private set; }

    /// <summary>The panel shown while the countdown runs, as last started.</summary>
    public SceneObject? Panel { get; private set; }

    /// <summary>True while the countdown runs.</summary>
    public bool IsRunning => routine is { IsFinished: false };

    /// <summary>Seconds left (0 when not running).</summary>
    public double Remaining => IsRunning ? Math.Max(0.0, endTime - owner.Time) : 0.0;

    /// <summary>
    /// Starts counting <paramref name="seconds"/> down in <paramref name="text"/>, showing <paramref name="panel"/>
    /// until the end. A countdown this label was running stops first.
    /// </summary>
    public void Start(float seconds, UIText? text, SceneObject? panel)
    {
        Stop();
        Text = text;
        Panel = panel;
        endTime = owner.Time + Math.Max(0f, seconds);
        shownSeconds = -1;
        if (panel.Exists()) panel.SetActive(true);
        Write(Math.Max(0f, seconds));
        if (!owner.Object.ActiveInHierarchy)
        {
            owner.Log.Warning($"Countdown on '{owner.Name}': its owner is hidden; the countdown does not run");
            return;
        }
        routine = owner.StartRoutine(Run());
    }

    /// <summary>Stops the countdown where it is; its text and panel stay as they are.</summary>
    public void Stop()
    {
        routine?.Stop();
        routine = null;
    }

    private IEnumerator<WaitFor> Run()
    {
        while (true)
        {
            yield return WaitFor.NextFrame;
            double left = endTime - owner.Time;
            if (left <= 1e-9)
            {
                Write(0);
                if (Panel.Exists()) Panel.SetActive(false);
                yield break;
            }
            Write(left);
        }
    }

    private void Write(double secondsLeft)
    {
        int s = WholeSeconds(secondsLeft);
        if (s == shownSeconds) return;
        shownSeconds = s;
        if (Text is not null) Text.Text = FormatWhole(s);
    }

    /// <summary>The remaining time rounded to whole seconds, never below 0.</summary>
    public static int WholeSeconds(double secondsLeft) =>
        secondsLeft <= 0 ? 0 : (int)Math.Min(Math.Round(secondsLeft, MidpointRounding.AwayFromZero), int.MaxValue);

    /// <summary>The text for <paramref name="secondsLeft"/>: whole seconds, then minutes and seconds, "00:00".</summary>
    public static string Format(double secondsLeft) => FormatWhole(WholeSeconds(secondsLeft));

    private static string FormatWhole(int s) =>
        string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}");
}
