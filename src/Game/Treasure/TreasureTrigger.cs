using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// A treasure chest's trigger: while the player stands in it the treasure's screen shows, and the cash
/// treasure's amount is written in the treasure format (<see cref="CashFormat.Treasure"/>).
/// </summary>
public sealed class TreasureTrigger : Component
{
    public SceneObject? treasureScreen;
    /// <summary>Where this treasure's flying cash starts.</summary>
    public SceneObject? cashAnimationStartPosition;
    [MayBeUnset("only the cash treasure writes its amount; a board treasure shows a fixed line")]
    public UIText? treasureCashAmount_Txt;
    /// <summary>This chest holds the cash treasure.</summary>
    public bool isCashTreasure;

    private bool isEnter;

    protected override void OnSwitchOn() => isEnter = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isEnter || other.Object.Tag != GameTags.Player) return;
        isEnter = true;
        if (treasureScreen.Exists()) treasureScreen.SetActive(true);
        var park = ParkManagerScript_Handler.pmsh;
        if (!park.Exists())
        {
            Log.Warning("Treasure: no park manager");
            return;
        }
        park.cashTreasureCashPickAnimationStartPos = cashAnimationStartPosition;
        if (isCashTreasure && treasureCashAmount_Txt is not null)
            treasureCashAmount_Txt.Text = CashFormat.Treasure(park.cashAmountInTreasureBox);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isEnter || other.Object.Tag != GameTags.Player) return;
        isEnter = false;
        if (treasureScreen.Exists()) treasureScreen.SetActive(false);
    }
}
