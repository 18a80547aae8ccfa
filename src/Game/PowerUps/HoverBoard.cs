using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Movement;
using Engine.UI;

namespace Game;

/// <summary>
/// The hover board: for a video at a board treasure (or from the board button) the player rides a board at
/// speed 8 instead of walking at speed 5, for 120 s, with the board's timer counting down; the board
/// treasures stay away from the start of a ride until 300 s after its end.
/// <list type="bullet">
/// <item>Each ride has its own end: a new ride replaces the running one's end, so an earlier ride never cuts a
/// later one short.</item>
/// <item>The end puts the player back on foot and the walk and board buttons back as they were before the
/// ride, and picks the walking animation of the character the hub has in use.</item>
/// <item>Only a ride earned with a video marks the board as on for a character change; stepping off the
/// board (the walk button) or the ride's end clears the mark, so a walking model never takes the board pose.</item>
/// </list>
/// </summary>
internal sealed class HoverBoard
{
    /// <summary>Where the character model stands on the board, relative to the player.</summary>
    public static readonly Vector3 BoardPose = new(-0.011f, 0.119f, -0.0084f);

    private readonly ParkManagerScript_Handler park;
    private Routine? rideEnd;
    private bool walkButtonBefore, boardButtonBefore;

    public HoverBoard(ParkManagerScript_Handler park)
    {
        this.park = park;
        Timer = new CountdownLabel(park);
    }

    /// <summary>The board timer's countdown (in the first text under the carry rig's board timer).</summary>
    public CountdownLabel Timer { get; }

    public bool IsRideRunning => rideEnd is { IsFinished: false };
    public int Rides { get; private set; }

    /// <summary>
    /// The reward of the board treasure's video: a ride marked as one from a video, with the walk button on
    /// offer so the player can step off (and the board button then lets the player back on).
    /// </summary>
    public void RideFromVideo()
    {
        park.BoardFromVideo = true;
        BoardOn();
        var hub = park.Hub;
        if (!hub.Exists()) return;
        if (hub.UsePlayerWalkBtn.Exists()) hub.UsePlayerWalkBtn.SetActive(true);
        if (hub.ActiveHoverBoardBtn.Exists()) hub.ActiveHoverBoardBtn.SetActive(false);
    }

    /// <summary>Puts the player on the board for <see cref="ParkManagerScript_Handler.BoardRideSeconds"/>.</summary>
    public void BoardOn()
    {
        var hub = park.Hub;
        if (!hub.Exists())
        {
            park.Log.Error("Hover board: no hub; the player stays on foot");
            return;
        }
        if (!IsRideRunning)
        {
            walkButtonBefore = hub.UsePlayerWalkBtn.Exists() && hub.UsePlayerWalkBtn.ActiveSelf;
            boardButtonBefore = hub.ActiveHoverBoardBtn.Exists() && hub.ActiveHoverBoardBtn.ActiveSelf;
        }
        Rides++;
        var rig = hub.player;
        if (rig.Exists() && rig.hoverBoard.Exists()) rig.hoverBoard.SetActive(true);
        SetSpeed(hub, ParkManagerScript_Handler.BoardSpeed);
        PutOnBoard(hub);
        park.hideHoverBoardTreasures();
        if (rig.Exists() && rig.hoverBoardTimer.Exists())
        {
            rig.hoverBoardTimer.SetActive(true);
            Timer.Start(ParkManagerScript_Handler.BoardRideSeconds, rig.hoverBoardTimer.GetComponentInChildren<UIText>(), null);
        }
        rideEnd?.Stop();
        rideEnd = park.StartRoutine(EndRideLater());
    }

    private IEnumerator<WaitFor> EndRideLater()
    {
        yield return WaitFor.Seconds(ParkManagerScript_Handler.BoardRideSeconds);
        park.BoardFromVideo = false;
        var hub = park.Hub;
        if (hub.Exists())
        {
            var rig = hub.player;
            if (rig.Exists())
            {
                if (rig.hoverBoard.Exists()) rig.hoverBoard.SetActive(false);
                if (rig.hoverBoardTimer.Exists()) rig.hoverBoardTimer.SetActive(false);
            }
            Timer.Stop();
            SetSpeed(hub, ParkManagerScript_Handler.WalkSpeed);
            PutOnFoot(hub, "Invalid index in waitForHidePlayerHoverBoard: ");
            if (hub.UsePlayerWalkBtn.Exists()) hub.UsePlayerWalkBtn.SetActive(walkButtonBefore);
            if (hub.ActiveHoverBoardBtn.Exists()) hub.ActiveHoverBoardBtn.SetActive(boardButtonBefore);
        }
        yield return WaitFor.Seconds(ParkManagerScript_Handler.BoardTreasureAbsence);
        park.showHoverBoardTreasures();
    }

    /// <summary>The board button: a ride of its own (not marked as from a video), and the walk button offered.</summary>
    public void UseBoard()
    {
        park.Prefs.SetInt(GameConstants.UsePlayerWalk, 0);
        BoardOn();
        var hub = park.Hub;
        if (!hub.Exists()) return;
        if (hub.UsePlayerWalkBtn.Exists()) hub.UsePlayerWalkBtn.SetActive(true);
        if (hub.ActiveHoverBoardBtn.Exists()) hub.ActiveHoverBoardBtn.SetActive(false);
    }

    /// <summary>The walk button: off the board at once; a running ride's end still comes on time.</summary>
    public void UseWalk()
    {
        park.Prefs.SetInt(GameConstants.UsePlayerWalk, 1);
        park.BoardFromVideo = false;
        var hub = park.Hub;
        if (!hub.Exists()) return;
        if (hub.UsePlayerWalkBtn.Exists()) hub.UsePlayerWalkBtn.SetActive(false);
        if (hub.ActiveHoverBoardBtn.Exists()) hub.ActiveHoverBoardBtn.SetActive(true);
        if (hub.player.Exists() && hub.player.hoverBoard.Exists()) hub.player.hoverBoard.SetActive(false);
        SetSpeed(hub, ParkManagerScript_Handler.WalkSpeed);
        PutOnFoot(hub, "Invalid index in UsePlayerWalk: ");
    }

    /// <summary>A character was switched on: it takes the board pose while a video's ride is on.</summary>
    public void OnCharacterSwitched()
    {
        if (!park.BoardFromVideo) return;
        var hub = park.Hub;
        if (hub.Exists()) PutOnBoard(hub);
    }

    /// <summary>The character in use, as the hub holds it: its animator, else the first shown character's.</summary>
    public static int CharacterInUse(GameplayScript_Handler hub)
    {
        var current = hub.CurrentPlayerAnimatorController;
        if (current.Exists())
        {
            int i = Array.IndexOf(hub.playerAnimatorController, current);
            if (i >= 0) return i;
        }
        return hub.GetIndexOfActivePlayer();
    }

    private static Animator? ModelInUse(GameplayScript_Handler hub)
    {
        if (hub.CurrentPlayerAnimatorController.Exists()) return hub.CurrentPlayerAnimatorController;
        var all = hub.playerAnimatorController;
        if (all.Length == 0) return null;
        var a = all[hub.GetIndexOfActivePlayer()];
        return a.Exists() ? a : null;
    }

    private void PutOnBoard(GameplayScript_Handler hub)
    {
        var model = ModelInUse(hub);
        if (model is null)
        {
            park.Log.Warning("Hover board: no character model in use; nothing to put on the board");
            return;
        }
        model.Transform.LocalPosition = BoardPose;
        if (hub.playerAnimatorController_HoverBoard is not null) model.Controller = hub.playerAnimatorController_HoverBoard;
        else park.Log.Warning("Hover board: the hub has no board animator controller");
    }

    private void PutOnFoot(GameplayScript_Handler hub, string errorText)
    {
        var model = ModelInUse(hub);
        if (model is null) return;
        model.Transform.LocalPosition = Vector3.Zero;
        int index = CharacterInUse(hub);
        var walking = hub.playerAnimatorController_Normal;
        if (index >= 0 && index < walking.Length && walking[index] is not null) model.Controller = walking[index];
        else park.Log.Error(errorText + index);
    }

    private void SetSpeed(GameplayScript_Handler hub, float speed)
    {
        var mover = hub.player.Exists() ? hub.player.GetComponent<CharacterMover>() : null;
        if (mover is not null) mover.Speed = speed;
        else park.Log.Warning("Hover board: the player has no movement controller");
    }
}
