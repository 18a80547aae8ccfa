/*
 * Follows the hover board from the rewarded video to the end of the ride, through the park
 * manager's public calls and the scene state they leave. A ride changes the board object, the
 * mover's speed, the model's offset and its animator controller together, so AssertOnBoard and
 * AssertOnFoot check the four as one. Start must run first, because the rig, hub and model they
 * read exist only after it. Times are bracketed closely, since a ride lasts 120 s and the
 * treasures return 300 s after it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;

namespace Game.Tests.Park.PowerUps;

public class HoverBoardTests : PowerUpTest
{
    private AnimatorController Walking => Hub.playerAnimatorController_Normal[0]!;
    private SceneObject WalkButton => Hub.UsePlayerWalkBtn!;
    private SceneObject BoardButton => Hub.ActiveHoverBoardBtn!;

    /// <summary>
    /// The board is checked through the hierarchy here, because a board under a hidden parent would
    /// not be seen; on foot its own flag has to be off.
    /// </summary>
    private void AssertOnBoard()
    {
        Assert.True(Rig.hoverBoard!.ActiveInHierarchy);
        Assert.Equal(ParkManagerScript_Handler.BoardSpeed, Mover.Speed);
        Assert.Equal(ParkManagerScript_Handler.BoardStance, Model.Transform.LocalPosition);
        Assert.Same(Hub.playerAnimatorController_HoverBoard, Model.Controller);
    }

    private void AssertOnFoot()
    {
        Assert.False(Rig.hoverBoard!.ActiveSelf);
        Assert.Equal(ParkManagerScript_Handler.WalkSpeed, Mover.Speed);
        Assert.Equal(Vector3.Zero, Model.Transform.LocalPosition);
        Assert.Same(Walking, Model.Controller);
    }

    [Fact]
    public void A_video_puts_the_player_on_the_board_for_120_s_and_the_treasures_come_back_300_s_after()
    {
        Start(agents: 0);
        Assert.Equal(ParkManagerScript_Handler.WalkSpeed, Mover.Speed);
        Park.showHoverBoardRewardedVideo();
        AssertOnBoard();
        Assert.True(Park.IsBoardFromVideo);
        Assert.True(WalkButton.ActiveSelf, "the player can step off");
        Assert.False(BoardTreasure.ActiveSelf);
        Assert.True(Rig.hoverBoardTimer!.ActiveSelf);
        Assert.Equal("Time", Park.BoardCountdown.Text!.Name);
        Assert.Equal("02:00", Park.BoardCountdown.Text.Text);
        Assert.Contains(AnalyticsEvents.Video_Watched_For_Using_Hover_Board, EventNames(Analytics));
        Host.Step(); // the board pose is drawn from the board's controller
        Assert.True((Player.ModelRoot.GetComponentInChildren<CharacterPoser>()!.CurrentPose & PoseFlags.Board) != 0);

        double took = SecondsUntil(() => !Park.IsBoardFromVideo, 121);
        Assert.InRange(took, 119.98, 120.02);
        AssertOnFoot();
        Assert.False(Rig.hoverBoardTimer.ActiveSelf);
        Assert.False(WalkButton.ActiveSelf);
        Assert.False(BoardButton.ActiveSelf);
        // 299.9 s and then 0.15 s more bracket the 300 s mark: still hidden just before it, back
        // at 300.05 s.
        Host.RunFor(299.9);
        Assert.False(BoardTreasure.ActiveSelf);
        Host.RunFor(0.15);
        Assert.True(BoardTreasure.ActiveSelf);
    }

    [Fact]
    public void Stepping_off_during_a_ride_takes_the_board_away_at_once_and_a_character_change_keeps_the_walking_pose()
    {
        Start(agents: 0);
        Park.showHoverBoardRewardedVideo();
        Host.RunFor(30);
        Park.UsePlayerWalk();
        AssertOnFoot();
        // The choice to walk is stored as 1; taking the board again stores 0.
        Assert.Equal(1, Store.GetInt(GameConstants.UsePlayerWalk));
        Assert.False(Park.IsBoardFromVideo);
        Assert.False(WalkButton.ActiveSelf);
        Assert.True(BoardButton.ActiveSelf);

        // Stands for a character change after stepping off. The mark of the rewarded ride is
        // already cleared, so the call must not bring the board's pose back.
        Park.IsHoverBoardActiveFromWatchVideo();
        AssertOnFoot();

        // The ride's end still comes 120 s after its start, and the treasures 300 s after that.
        Assert.True(Host.RunUntil(() => !Rig.hoverBoardTimer!.ActiveSelf, 91));
        // Measured from the park's first frame, so the range leaves room for the steps spent
        // waiting for the video before the ride began.
        Assert.InRange(World.Time - FirstFrame, 120, 123);
        AssertOnFoot();
        Assert.True(Host.RunUntil(() => BoardTreasure.ActiveSelf, 301));
    }

    [Fact]
    public void A_second_ride_lasts_its_own_120_s_and_its_end_puts_the_buttons_back_as_they_were_before_the_ride()
    {
        Start(agents: 0);
        BoardButton.SetActive(true); // this scene offers the board button while walking
        Park.showHoverBoardRewardedVideo();
        Host.RunFor(60);
        // Taken 60 s into the first ride, this one runs until 180 s, so the first ride's end at
        // 120 s falls inside it.
        Park.UseHoverBoard();
        Assert.Equal(0, Store.GetInt(GameConstants.UsePlayerWalk));
        Assert.True(WalkButton.ActiveSelf);
        Assert.False(BoardButton.ActiveSelf);

        Host.RunFor(60.1); // the first ride's time is up: it ends nothing
        AssertOnBoard();
        Assert.True(Park.IsBoardRideRunning);
        Assert.True(Park.IsBoardFromVideo, "the rewarded ride's mark stays while the player rides");

        // Stops on whichever changes first, the running flag or the board; the checks below then
        // need both to have changed in that same tick.
        Assert.True(Host.RunUntil(() => !Park.IsBoardRideRunning || !Rig.hoverBoard!.ActiveSelf, 61));
        AssertOnFoot();
        Assert.False(WalkButton.ActiveSelf);
        // Shown again because it was on before the ride; in the first test it was off and stays
        // off.
        Assert.True(BoardButton.ActiveSelf);
        Assert.Equal(2, Park.BoardRides);
    }

    [Fact]
    public void The_end_of_a_ride_takes_the_character_in_use_from_the_hub_not_from_which_model_is_shown()
    {
        AnimatorController second = new("Second character", "Idle");
        Animator? other = null;
        More.Add(w =>
        {
            var o = w.CreateObject("Second model");
            other = o.AddComponent<Animator>();
            other.Controller = second;
        });
        Start(agents: 0);
        // Both models are shown (a switch in progress), the hub has the second one in use.
        Hub.playerAnimatorController = [Model, other];
        Hub.playerAnimatorController_Normal = [Walking, second];
        Hub.CurrentPlayerAnimatorController = other;
        Park.showHoverBoardRewardedVideo();
        Assert.Same(Hub.playerAnimatorController_HoverBoard, other!.Controller);
        // Just past the 120 s ride. The controller put back must be the second character's, found
        // by its index in the hub.
        Host.RunFor(120.1);
        Assert.Same(second, other.Controller);
        Assert.Equal(Vector3.Zero, other.Transform.LocalPosition);

        // A character without its walking controller keeps the board's and says so.
        Hub.playerAnimatorController_Normal = [Walking];
        Park.UseHoverBoard();
        Park.UsePlayerWalk();
        Assert.True(Host.LogSink.Contains("Invalid index in UsePlayerWalk: 1", LogLevel.Error));
        Assert.Same(Hub.playerAnimatorController_HoverBoard, other.Controller);
    }
}
