using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Keeps the carried cash stack about as tall as the player: only the bottom <see cref="Visible"/> bundles
/// show, and a tag over the top of the shown stack gives the wallet once more are carried. The bundles above
/// stay in the stack (live children, counted, rippled and popped as ever); they are only not drawn.
/// </summary>
public sealed class CarryStackCap : Component
{
    /// <summary>Bundles drawn at most; with the stack's step that is about the player's height.</summary>
    public const int Visible = 16;

    public PlayerTransportaionHandler? rig;
    /// <summary>The tag over the stack (a world canvas); shown while bundles are hidden.</summary>
    public SceneObject? tag;
    public UIText? tagText;

    private int shownCount = -1;
    private int shownCash = int.MinValue;
    // The wallet serves its world for as long as it lives (a later copy destroys itself), so the one found stays the
    // wallet until it dies; only then is it looked for again.
    private StoreScriptHandler? wallet;

    // A copy looks for its own.
    protected override void OnCopied() => wallet = null;

    protected override void OnLateFrame()
    {
        if (rig is null || !rig.CashParent.Exists()) return;
        var bundles = rig.CashParent!.Children;
        if (bundles.Count != shownCount)
        {
            shownCount = bundles.Count;
            for (int i = 0; i < bundles.Count; i++)
            {
                bool show = i < Visible;
                if (bundles[i].ActiveSelf != show) bundles[i].SetActive(show);
            }
            if (tag.Exists() && rig.originalSpawnPosition.Exists())
            {
                var bottom = rig.originalSpawnPosition!.Transform.LocalPosition;
                tag!.Transform.LocalPosition = bottom + rig.CashOffsetValue * Math.Min(Visible, bundles.Count) + new Vector3(0f, 0.35f, 0f);
            }
        }
        bool over = bundles.Count > Visible;
        if (tag.Exists() && tag!.ActiveSelf != over) tag.SetActive(over);
        if (!over || tagText is null) return;
        var wallet = this.wallet;
        if (!wallet.Exists()) this.wallet = wallet = StoreScriptHandler.storeScript;
        int cash = wallet.Exists() ? wallet!.getTotalEarnedCash() : bundles.Count;
        if (cash == shownCash) return;
        shownCash = cash;
        tagText.SetText(CashTexts.Of(World).Chars(cash));
    }
}
