using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A countdown label that hides its own object at zero: switched on, it counts <see cref="timeToBeHide"/>
/// seconds down, one frame's time per pass, and shows minutes and seconds ("02:59"). Switching it on
/// again starts it again from the top.
/// </summary>
public sealed class TimerScript : Component
{
    public UIText? timerText;
    /// <summary>Seconds to count down.</summary>
    public float timeToBeHide;
    /// <summary>Seconds left.</summary>
    public float time;

    private int shownSeconds = -1;

    /// <summary>
    /// The label for <paramref name="seconds"/> left: rounded to whole seconds once, then split, so 59.6 s
    /// reads "01:00" and never "00:60".
    /// </summary>
    public static string Label(float seconds)
    {
        int whole = WholeSeconds(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60:00}:{whole % 60:00}");
    }

    private static int WholeSeconds(float seconds) => Math.Max(0, (int)MathF.Round(seconds, MidpointRounding.AwayFromZero));

    protected override void OnSwitchOn()
    {
        time = timeToBeHide;
        shownSeconds = -1;
        StartRoutine(Countdown());
    }

    private IEnumerator<WaitFor> Countdown()
    {
        while (true)
        {
            if (time <= 0f)
            {
                Object.SetActive(false);
                yield break;
            }
            time -= DeltaTime;
            yield return WaitFor.Seconds(0.01);
            // The text changes once a second; it is written only then, so a running label allocates nothing per tick.
            int whole = WholeSeconds(time);
            if (whole != shownSeconds && timerText is not null)
            {
                shownSeconds = whole;
                timerText.Text = Label(time);
            }
        }
    }
}
