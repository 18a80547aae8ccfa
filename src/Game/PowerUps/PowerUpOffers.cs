using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// The two rewarded power-ups and the offers that take turns on the screen. From the park's first frame the
/// offers keep their scene visibility for 15 s, then the faster-visitors offer and the double-reward offer
/// show 15 s each, one at a time. A video for either power-up stops the alternation and runs it for 180 s
/// with a countdown; when the last running power-up ends, the other offer comes back first 1 s later.
/// <list type="bullet">
/// <item>Faster visitors: every visitor agent in the park walks at 1.5 times the default speed (never 1.5 times
/// its current speed, so a second purchase does not stack), and at the end every listed agent, also those who
/// joined meanwhile, walks at the default speed again.</item>
/// <item>Double reward: <see cref="ParkManagerScript_Handler.IsDoubleRewardTime"/> holds, and piles, the treasure
/// and the artists pay 20 % more.</item>
/// <item>A second purchase of a running power-up restarts its 180 s and its countdown: only the latest run's
/// end clears its flag. There is never more than one alternation running.</item>
/// </list>
/// Nothing of it is saved: a new scene starts with both power-ups off.
/// </summary>
internal sealed class PowerUpOffers
{
    private readonly ParkManagerScript_Handler park;
    private Routine? speedEnd, doubleEnd;

    public PowerUpOffers(ParkManagerScript_Handler park)
    {
        this.park = park;
        SpeedCountdown = new CountdownLabel(park);
        DoubleCountdown = new CountdownLabel(park);
    }

    public CountdownLabel SpeedCountdown { get; }
    public CountdownLabel DoubleCountdown { get; }

    /// <summary>Offers alternations started, over the scene's life.</summary>
    public int AlternationsStarted { get; private set; }
    public int SpeedUps { get; private set; }
    public int DoubleRewards { get; private set; }

    public bool IsSpeedUpRunning => speedEnd is { IsFinished: false };
    public bool IsDoubleRewardRunning => doubleEnd is { IsFinished: false };
    public bool IsAlternating => park.OfferAlternation is { IsFinished: false };

    /// <summary>The park's first frame: the speed offer first, 15 s from now.</summary>
    public void StartOffers() => StartAlternation(park.AiSpeedWatchVideoBtn, park.DoubleRewardBtn, ParkManagerScript_Handler.OfferSeconds);

    /// <summary>Replaces any running alternation with one that shows <paramref name="first"/> after <paramref name="delay"/> s.</summary>
    public void StartAlternation(SceneObject? first, SceneObject? second, float delay)
    {
        StopAlternation();
        if (!park.Object.ActiveInHierarchy) return;
        AlternationsStarted++;
        park.OfferAlternation = park.StartRoutine(Alternate(first, second, delay));
    }

    public void StopAlternation()
    {
        park.OfferAlternation?.Stop();
        park.OfferAlternation = null;
    }

    private static IEnumerator<WaitFor> Alternate(SceneObject? first, SceneObject? second, float delay)
    {
        yield return WaitFor.Seconds(delay);
        while (true)
        {
            Show(first, true);
            Show(second, false);
            yield return WaitFor.Seconds(ParkManagerScript_Handler.OfferSeconds);
            Show(first, false);
            Show(second, true);
            yield return WaitFor.Seconds(ParkManagerScript_Handler.OfferSeconds);
        }
    }

    /// <summary>The faster-visitors reward: 180 s of visitors at 1.5 times the default speed.</summary>
    public void StartSpeedUp()
    {
        SpeedUps++;
        park.isAiSpeedIncrease = true;
        Show(park.AiSpeedWatchVideoBtn, false);
        StopAlternation();
        SetAgentSpeeds(park.DefaultSpeedForAi * ParkManagerScript_Handler.FasterVisitorsFactor);
        SpeedCountdown.Start(ParkManagerScript_Handler.PowerUpSeconds, park.AiSpeedTimer, park.AiSpeedTimer.Exists() ? park.AiSpeedTimer.Object.Parent : null);
        speedEnd?.Stop();
        speedEnd = park.StartRoutine(EndSpeedUpLater());
    }

    private IEnumerator<WaitFor> EndSpeedUpLater()
    {
        yield return WaitFor.Seconds(ParkManagerScript_Handler.PowerUpSeconds);
        SetAgentSpeeds(park.DefaultSpeedForAi);
        park.isAiSpeedIncrease = false;
        if (!IsDoubleRewardRunning) StartAlternation(park.DoubleRewardBtn, park.AiSpeedWatchVideoBtn, ParkManagerScript_Handler.OfferAfterPowerUp);
    }

    /// <summary>The double reward: 180 s during which collected cash pays 20 % more.</summary>
    public void StartDoubleReward()
    {
        DoubleRewards++;
        Show(park.DoubleRewardBtn, false);
        park.IsDoubleRewardTime = true;
        StopAlternation();
        DoubleCountdown.Start(ParkManagerScript_Handler.PowerUpSeconds, park.TimerforDoubleReward, park.TimerforDoubleReward.Exists() ? park.TimerforDoubleReward.Object.Parent : null);
        doubleEnd?.Stop();
        doubleEnd = park.StartRoutine(EndDoubleRewardLater());
    }

    private IEnumerator<WaitFor> EndDoubleRewardLater()
    {
        yield return WaitFor.Seconds(ParkManagerScript_Handler.PowerUpSeconds);
        park.IsDoubleRewardTime = false;
        if (!IsSpeedUpRunning) StartAlternation(park.AiSpeedWatchVideoBtn, park.DoubleRewardBtn, ParkManagerScript_Handler.OfferAfterPowerUp);
    }

    private void SetAgentSpeeds(float speed)
    {
        if (park.DefaultSpeedForAi <= 0f)
        {
            // Agents at speed 0 would stand still for good: the visitors keep the speed they have.
            park.Log.Error($"Faster visitors: the default visitor speed is {park.DefaultSpeedForAi}; the visitors keep their speed");
            return;
        }
        var agents = park.AiPeopleInpark;
        for (int i = 0; i < agents.Count; i++)
        {
            NavAgent? a = agents[i];
            if (a.Exists()) a.Speed = speed;
        }
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o.Exists()) o.SetActive(shown);
    }
}
