/*
 * Switches the pop-up's parts on for one assistant and off again for all of them; Open leaves
 * other models as they are, so Close must come between two different assistants.
 */
using Engine;

namespace Game;

/// <summary>The hub's stall-assistant pop-up: the render camera, the pop-up and one assistant model.</summary>
internal static class AssistantPopup
{
    public static void Open(GameplayScript_Handler hub, int model)
    {
        var models = hub.AssistantModelsForPopup;
        // Checked before anything is switched on, so a bad index never shows the pop-up without a
        // model.
        if (model < 0 || model >= models.Length) return;
        if (hub.PopupRenderCamera.Exists()) hub.PopupRenderCamera.SetActive(true);
        hub.SetShown(hub.HireAssistantForStallPopup, true, nameof(hub.HireAssistantForStallPopup));
        if (models[model].Exists()) models[model]!.SetActive(true);
    }

    public static void Close(GameplayScript_Handler hub)
    {
        if (hub.PopupRenderCamera.Exists()) hub.PopupRenderCamera.SetActive(false);
        if (hub.HireAssistantForStallPopup.Exists()) hub.HireAssistantForStallPopup.SetActive(false);
        // Handlers left on the button would still fire at the next opening.
        hub.HireAssistantWatchVideoBtn?.OnClick.RemoveAllListeners();
        var models = hub.AssistantModelsForPopup;
        for (int i = 0; i < models.Length; i++)
            if (models[i].Exists()) models[i]!.SetActive(false);
    }
}
