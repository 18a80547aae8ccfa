using Engine;
using Engine.UI;

namespace Game;

/// <summary>One character of the selection screen: its model on the stand and the highlight under it.</summary>
public sealed class PlayerSpecification
{
    public SceneObject? Player3dModel;
    public SceneObject? PlayerHighlighter;
}

/// <summary>
/// The character selection screen: one character on show at a time with its counter ("3/8"); the select
/// button keeps the choice and switches the player to it. Every character can be chosen.
/// </summary>
public sealed class PlayerSelectionHandler : Component
{
    public PlayerSpecification[] players = [];
    /// <summary>The select button's object.</summary>
    public SceneObject? SelectPlayer;
    public UIText? PlayerCount;
    /// <summary>The character on show.</summary>
    public int currentPlayerSelected;

    protected override void OnFirstFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        int saved = hub.Exists() ? hub.StoredIndex(GameConstants.currentSelectedPlayer, players.Length) : 0;
        Player3dModelToOn(saved);
    }

    /// <summary>Shows character <paramref name="playerNo"/> on the stand (the screen's character buttons pass their index).</summary>
    public void Player3dModelToOn(int playerNo)
    {
        if (playerNo < 0 || playerNo >= players.Length)
        {
            Log.Warning($"Character selection: no character {playerNo} of {players.Length}");
            return;
        }
        for (int i = 0; i < players.Length; i++) Show(players[i], false);
        Show(players[playerNo], true);
        currentPlayerSelected = playerNo;
        if (PlayerCount is not null) PlayerCount.Text = $"{playerNo + 1}/{players.Length}";
        if (SelectPlayer.Exists()) SelectPlayer.SetActive(true);
    }

    /// <summary>The arrows of the screen: the next or the previous character, wrapping round.</summary>
    public void NextPlayer(bool next)
    {
        if (players.Length == 0) return;
        Player3dModelToOn(((currentPlayerSelected + (next ? 1 : -1)) % players.Length + players.Length) % players.Length);
    }

    /// <summary>The select button: the choice is kept (and saved), the player becomes that character, the screen closes.</summary>
    public void SelectedPlayer()
    {
        Prefs.SetInt(GameConstants.currentSelectedPlayer, currentPlayerSelected);
        Prefs.Save();
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists())
        {
            Log.Warning("Character selection: no hub; the choice is kept for the next start");
            return;
        }
        // The screen closes first: closing shows the joystick layer, which the switch keeps hidden until it is done.
        hub.ClosePlayerSelectionScreen();
        hub.EnablePlayer(hub.StoredIndex(GameConstants.currentSelectedPlayer, hub.CharacterCount), false);
    }

    private static void Show(PlayerSpecification? entry, bool shown)
    {
        if (entry is null) return;
        if (entry.Player3dModel.Exists()) entry.Player3dModel.SetActive(shown);
        if (entry.PlayerHighlighter.Exists()) entry.PlayerHighlighter.SetActive(shown);
    }
}
