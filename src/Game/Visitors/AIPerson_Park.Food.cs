using Engine;

namespace Game;

// Food bought at a stall: held in the hand for 30 s.
public sealed partial class AIPerson_Park
{
    /// <summary>Seconds a visitor holds the food it bought.</summary>
    public const float FoodSeconds = 30f;

    private Routine? foodTimer;
    private SceneObject? heldFood;

    /// <summary>The food model of <paramref name="kind"/>, put in the hand by the hub; null when it made none.</summary>
    public SceneObject? InstantiateFoodItem(StallObjectType kind)
    {
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists() || !AIHandParent.Exists()) return null;
        return hub.InstantiateFoodItemInAIHand(kind, AIHandParent);
    }

    /// <summary>Starts the food timer: 30 s later the food is gone and the visitor walks without it.</summary>
    public void hideStallObject(SceneObject? food)
    {
        heldFood = food;
        foodTimer?.Stop();
        foodTimer = StartRoutine(waitForHideStallObject(food));
    }

    private IEnumerator<WaitFor> waitForHideStallObject(SceneObject? food)
    {
        yield return WaitFor.Seconds(FoodSeconds);
        FinishFood(food);
    }

    private void FinishFood(SceneObject? food)
    {
        isEatingOrDrinking = false;
        if (anim is not null)
        {
            anim.SetBool(VisitorTags.isDrinking, false);
            if (!isReached) anim.SetBool(VisitorTags.IsWalking, true);
        }
        if (food.Exists()) Destroy(food);
        if (heldFood == food) heldFood = null;
    }

    /// <summary>
    /// A ride that hid the visitor during its food time ended the timer: the visitor shown again drops the food
    /// rather than holding it for good.
    /// </summary>
    private void DropFoodLeftFromBeforeHiding()
    {
        if (!isEatingOrDrinking) return;
        if (foodTimer is not null && !foodTimer.IsFinished) return;
        FinishFood(heldFood);
    }
}
