using System.Globalization;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// The trigger beside a character model in the park: the player walking in opens that character's offer,
/// walking out closes it. The object's tag names the character: "player" and its index (1 or more).
/// </summary>
public sealed class PlayerChangeTrigger : Component
{
    public const string TagPrefix = "player";

    private bool isEnter;

    /// <summary>The player stands in the trigger.</summary>
    public bool IsEntered => isEnter;

    /// <summary>Reads a trigger tag as a character index: "player" followed by digits only.</summary>
    public static bool TryReadTag(string? tag, out int k)
    {
        k = 0;
        if (tag is null || !tag.StartsWith(TagPrefix, StringComparison.Ordinal)) return false;
        return int.TryParse(tag.AsSpan(TagPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out k);
    }

    protected override void OnSwitchOn() => isEnter = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player || isEnter) return;
        isEnter = true;
        var hub = GameplayScript_Handler.gsh;
        // The index must fit every list it picks from: the pop-up models, the animators and the park's models.
        if (TryReadTag(Tag, out int k) && hub.Exists() && hub.CanOfferCharacter(k)) hub.OpenPlayerChangePopUp(k);
        else Log.Warning("Invalid player tag format: " + Tag);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != GameTags.Player || !isEnter) return;
        isEnter = false;
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.ClosePlayerChangePopup();
    }
}
