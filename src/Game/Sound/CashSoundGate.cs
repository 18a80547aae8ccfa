using Engine;

namespace Game;

/// <summary>The cash sound plays at most once per 0.05 s however many notes land together.</summary>
internal sealed class CashSoundGate(GameplayScript_Handler hub)
{
    public const float Gap = 0.05f;

    public void Play()
    {
        if (hub.isPlayCashCollectingSound) return;
        hub.isPlayCashCollectingSound = true;
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager.playCashCollectingSound();
        hub.StartRoutine(Open());
    }

    private IEnumerator<WaitFor> Open()
    {
        yield return WaitFor.Seconds(Gap);
        hub.isPlayCashCollectingSound = false;
    }
}
