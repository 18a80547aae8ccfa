/*
 * Builds a small scene for testing character changes without loading the real park. Build hands
 * Wire to the hub fixture as its configure step, and Wire then creates the player, models,
 * triggers and pop-up parts and assigns them to the hub's fields. Tests read the same objects
 * through the public fields, which stay null or empty until Build has run. MovePlayer brings the
 * player to a trigger, and Shown tells which character is active.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Movement;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.Characters;

/// <summary>
/// A small park for the characters: the hub with a walking player (carry rig, carried stack, walk driver),
/// <see cref="Count"/> character models under it, their pop-up models, the models standing in the park
/// (for characters 1 and up) each with its trigger, the offer pop-up and the trial's countdown panel.
/// </summary>
public sealed class CharacterFixture
{
    /// <summary>
    /// Set it before Build, which sizes the arrays from it. It must be at least 1, as the park
    /// arrays hold Count - 1 entries.
    /// </summary>
    public int Count = 4;
    public readonly HubFixture Scene = new();

    public GameplayScript_Handler Hub => Scene.Hub;
    public SceneObject Player = null!, Joystick = null!, Stack = null!, Popup = null!, PopupCamera = null!, CountdownPanel = null!;
    public Rigidbody Body = null!;
    public Animator[] Models = [];
    public SceneObject[] PopupModels = [], ParkModels = [];
    public PlayerChangeTrigger[] Triggers = [];
    public UIText Countdown = null!;

    /// <summary>
    /// Park models stand along z = 0, so a player starting here is 30 m clear of their triggers.
    /// </summary>
    public static readonly Vector3 Away = new(0, 0, -30);

    public void Build(World world)
    {
        // Has to be assigned before Scene.Build, which runs it on the hub.
        Scene.Configure = hub => Wire(world, hub);
        Scene.Build(world);
    }

    private void Wire(World world, GameplayScript_Handler hub)
    {
        Player = world.CreateObject("Player");
        Player.Tag = GameTags.Player;
        Player.Transform.Position = Away;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        Body = Player.AddComponent<Rigidbody>();
        Body.IsKinematic = true;
        var mover = Player.AddComponent<CharacterMover>();
        var rig = Player.AddComponent<PlayerTransportaionHandler>();
        var modelRoot = world.CreateObject("Model", Player);
        Stack = world.CreateObject("Carried cash", modelRoot);
        rig.CashParent = Stack;
        var walk = Player.AddComponent<PlayerWalkAnimation>();
        walk.mover = mover;
        hub.player = rig;
        hub.player_ModelRoot = modelRoot;

        Models = new Animator[Count];
        PopupModels = new SceneObject[Count];
        // Character 0 has no park model, so these two arrays are one shorter and character i sits
        // at index i - 1.
        ParkModels = new SceneObject[Count - 1];
        Triggers = new PlayerChangeTrigger[Count - 1];
        var popupHolder = world.CreateObject("Pop-up models");
        for (int i = 0; i < Count; i++)
        {
            var model = world.CreateObject("Character " + i, modelRoot);
            Models[i] = model.AddComponent<Animator>();
            Models[i].Controller = new AnimatorController("Character", "Idle").WithBool(PlayerWalkAnimation.WalkingParameter);
            var ik = model.AddComponent<IKControl>();
            ik.Enabled = false;
            // Character 0 is the one worn at the start, so Shown gives just 0 until a switch.
            model.SetActive(i == 0);
            PopupModels[i] = world.CreateObject("Pop-up model " + i, popupHolder);
            PopupModels[i].SetActive(false);
            if (i == 0) continue;
            // The park's model for character i, its trigger under it, standing 10 m apart along x.
            var parkModel = world.CreateObject("Park model " + i);
            parkModel.Transform.Position = new Vector3(i * 10, 0, 0);
            var trigger = world.CreateObject("Trigger", parkModel);
            // The tag carries the character's number: the trigger for character 2 gets the prefix
            // followed by 2.
            trigger.Tag = PlayerChangeTrigger.TagPrefix + i;
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The box reaches 1 m to each side and from the ground to 2 m up, so with 10 m between
            // models the player can stand in one trigger at a time.
            box.Size = new Vector3(2, 2, 2);
            box.Center = new Vector3(0, 1, 0);
            Triggers[i - 1] = trigger.AddComponent<PlayerChangeTrigger>();
            ParkModels[i - 1] = parkModel;
        }
        // The hub gets the same array instances that the tests hold, so a change to an element is
        // seen by both.
        hub.playerAnimatorController = Models;
        hub.PlayerModelsForPopup = PopupModels;
        hub.PlayerModelsInsideTheEnv = ParkModels;

        Joystick = world.CreateObject("Joystick layer");
        hub.PlayerMovementCanvas = Joystick;
        PopupCamera = world.CreateObject("Pop-up camera");
        PopupCamera.SetActive(false);
        hub.PopupRenderCamera = PopupCamera;
        Popup = world.CreateObject("Character offer");
        Popup.SetActive(false);
        hub.PlayerChangePopup = Popup;
        CountdownPanel = world.CreateObject("Trial countdown");
        // The text is a child of the panel, so hiding the panel hides the countdown with it.
        Countdown = world.CreateObject("Text", CountdownPanel).AddComponent<UIText>();
        CountdownPanel.SetActive(false);
        hub.TimerForPlayerChangeThroughVideo = Countdown;
    }

    /// <summary>The index of every character model shown.</summary>
    public int[] Shown() => Enumerable.Range(0, Count).Where(i => Models[i].Object.ActiveSelf).ToArray();

    /// <summary>
    /// Moves the player through its kinematic body rather than its transform, so that physics takes
    /// part in the move and can notice the triggers.
    /// </summary>
    public void MovePlayer(Vector3 to) => Body.MovePosition(to);
}
