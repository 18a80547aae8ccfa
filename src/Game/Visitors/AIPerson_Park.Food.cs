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
        // Food bought before the last timer ran out is done with: the visitor holds one item at a time.
        if (heldFood.Exists() && heldFood != food) ObjectPool.Of(World).Give(heldFood);
        heldFood = food;
        foodTimer?.Stop();
        StartRoutine(ref foodTimer, waitForHideStallObject(food));
    }

    private RoutineBodies<FoodTimer> foodTimers = new();

    /// <summary>The food timer: 30 s, then the food is done with. Its body is reused.</summary>
    private FoodTimer waitForHideStallObject(SceneObject? food)
    {
        var body = foodTimers.Rent();
        body.Person = this;
        body.Food = food;
        return body;
    }

    private sealed class FoodTimer : RoutineBody
    {
        public AIPerson_Park? Person;
        public SceneObject? Food;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                Current = WaitFor.Seconds(FoodSeconds);
                return true;
            }
            Person!.FinishFood(Food);
            return false;
        }

        protected override void Clear()
        {
            Person = null;
            Food = null;
        }
    }

    private void FinishFood(SceneObject? food)
    {
        isEatingOrDrinking = false;
        if (anim is not null)
        {
            anim.SetBool(VisitorTags.isDrinking, false);
            if (!isReached) anim.SetBool(VisitorTags.IsWalking, true);
        }
        if (food.Exists()) ObjectPool.Of(World).Give(food);
        if (heldFood == food) heldFood = null;
    }

    /// <summary>A visitor leaving the park hands its food back as it goes (the copy is reused, not lost with the visitor).</summary>
    private void GiveBackFoodOnLeaving(float delay)
    {
        if (!heldFood.Exists()) return;
        // The timer must not hand it back as well: a copy put back twice would go to two visitors.
        foodTimer?.Stop();
        ObjectPool.Of(World).Give(heldFood, delay);
        heldFood = null;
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
