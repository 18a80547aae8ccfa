using Engine;
using Engine.Animation;

namespace Game;

/// <summary>The looping animations an animal can be set to; each plays the animator state of the same name.</summary>
public enum AnimalAnimationState
{
    DoNotAnimate = 0,
    Bear_Eat = 1,
    Bear_Idle = 2,
    Bear_Walk = 3,
    Bear_Run = 4,
    Deer_Walk = 5,
    Deer_Run = 6,
    Deer_Idle = 7,
    Deer_Eat = 8,
    Fox_Walk = 9,
    Fox_Run = 10,
    Fox_Idle = 11,
    Fox_Eat = 12,
    Rabbit_Walk = 13,
    Rabbit_Run = 14,
    Rabbit_Idle = 15,
    Rabbit_Eat = 16,
}

/// <summary>An animal beside the road playing its one animation, chosen in the scene, each time it is shown.</summary>
public sealed class AnimalAnimationController : Component
{
    private Dictionary<AnimalAnimationState, string> animationStates = StateNames();

    [MayBeUnset("taken from the object each time it is shown")]
    public Animator? animator;
    public AnimalAnimationState animationState;

    /// <summary>The animator state played for each value.</summary>
    public Dictionary<AnimalAnimationState, string> AnimationStates
    {
        get => animationStates;
        set => animationStates = value ?? StateNames();
    }

    /// <summary>The state names: each value's own name, and none for <see cref="AnimalAnimationState.DoNotAnimate"/>.</summary>
    public static Dictionary<AnimalAnimationState, string> StateNames()
    {
        var names = new Dictionary<AnimalAnimationState, string>();
        foreach (var state in Enum.GetValues<AnimalAnimationState>())
            names[state] = state == AnimalAnimationState.DoNotAnimate ? "" : state.ToString();
        return names;
    }

    protected override void OnSwitchOn()
    {
        animator = GetComponent<Animator>();
        Play(animationState);
    }

    public void Play(AnimalAnimationState state) => Play(animationStates.GetValueOrDefault(state, ""));

    /// <summary>Plays the named state at once; an empty name leaves the animator in its default state.</summary>
    public void Play(string stateName)
    {
        if (animator is not null && !string.IsNullOrEmpty(stateName)) animator.Play(stateName);
    }
}
