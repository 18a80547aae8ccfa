using Engine;
namespace Game;

/// <summary>
/// Shown by the tutorial's end (and at every returning player's start): shows the gate chain's next pad once
/// the first is open. An opened next pad hides itself again in its own restore.
/// </summary>
public sealed class NextEntryPadAfterTutorial : Component
{
    public UnlockTicketEntryPointTrigger_Handler? Opened;
    public UnlockTicketEntryPointTrigger_Handler? Next;

    protected override void OnSwitchOn()
    {
        if (Opened is null || Next is null || !Opened.IsOpened || Next.IsOpened) return;
        Next.Object.SetActive(true);
    }
}
