using System.Text;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>The looping animations a decorative person can be set to (sitting, dancing, talking...).</summary>
public enum AnimationState
{
    DoNotAnimate = 0,
    StandingIdle = 1,
    StandingDancing = 2,
    StandingMobileCalling = 3,
    StandingShouting = 4,
    StandingTalking = 5,
    StandingSinging = 6,
    StandingTexting = 7,
    Walking = 8,
    WalkingTalking = 9,
    SittingBenchIdle = 10,
    SittingMobileTexting = 11,
    SittingSofaIdle = 12,
    SittingTalking = 13,
    WalkingMobileTalking = 14,
    WalkingMobileTexting = 15,
    WalkingDrinking = 16,
}

/// <summary>A decorative person in the town playing its one animation, chosen in the scene, each time it is shown.</summary>
public sealed class TimeLineObjsAnimatorController : Component
{
    private Dictionary<AnimationState, string> animationStates = StateNames();

    [MayBeUnset("taken from the object each time it is shown")]
    public Animator? animator;
    public AnimationState animationState;

    /// <summary>The animator state played for each value.</summary>
    public Dictionary<AnimationState, string> AnimationStates
    {
        get => animationStates;
        set => animationStates = value ?? StateNames();
    }

    /// <summary>The state names: the value's name with an underscore before each inner capital, and none for <see cref="AnimationState.DoNotAnimate"/>.</summary>
    public static Dictionary<AnimationState, string> StateNames()
    {
        var names = new Dictionary<AnimationState, string>();
        foreach (var state in Enum.GetValues<AnimationState>())
            names[state] = state == AnimationState.DoNotAnimate ? "" : Underscored(state.ToString());
        return names;
    }

    private static string Underscored(string name)
    {
        var s = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) s.Append('_');
            s.Append(name[i]);
        }
        return s.ToString();
    }

    protected override void OnSwitchOn()
    {
        animator = GetComponent<Animator>();
        Play(animationState);
    }

    public void Play(AnimationState state) => Play(animationStates.GetValueOrDefault(state, ""));

    /// <summary>Plays the named state at once; an empty name leaves the animator in its default state.</summary>
    public void Play(string stateName)
    {
        if (animator is not null && !string.IsNullOrEmpty(stateName)) animator.Play(stateName);
    }
}
