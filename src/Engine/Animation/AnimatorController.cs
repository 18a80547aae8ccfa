namespace Engine.Animation;

/// <summary>A boolean parameter of a controller and the value it starts with.</summary>
public readonly record struct AnimatorBool(string Name, bool Default);

/// <summary>
/// What an <see cref="Animator"/> can be in: a set of named states with one default, and boolean
/// parameters with their defaults. Content makes one per kind of character (visitors, the player on foot,
/// the hover board, a bus door) and many animators share it.
/// <code>new AnimatorController("Visitor", "Idle").WithStates("Walking", "Sitting").WithBool("IsWalking")</code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<string> states = new();
    private readonly List<AnimatorBool> parameters = new();

    public AnimatorController(string name, string defaultState)
    {
        Name = name;
        DefaultState = defaultState;
        if (!string.IsNullOrEmpty(defaultState)) states.Add(defaultState);
    }

    public string Name { get; }
    public string DefaultState { get; }
    public IReadOnlyList<string> States => states;
    public IReadOnlyList<AnimatorBool> Parameters => parameters;

    /// <summary>Bumped when states or parameters are added, so animators using it re-read it.</summary>
    internal int Version { get; private set; }

    /// <summary>The poses each parameter stands for (by its name) and all of them together, made when parameters are added.</summary>
    internal sealed class PoseTable(PoseFlags[] flags, PoseFlags coverage)
    {
        public readonly PoseFlags[] Flags = flags;
        public readonly PoseFlags Coverage = coverage;
    }

    /// <summary>
    /// The parameters' poses, shared by every poser of a character using this controller, so a poser whose
    /// animator changes controller makes nothing.
    /// </summary>
    internal PoseTable Poses { get; private set; } = new([], PoseFlags.None);

    private void ClassifyParameters()
    {
        var flags = new PoseFlags[parameters.Count];
        var coverage = PoseFlags.None;
        for (int i = 0; i < flags.Length; i++)
        {
            flags[i] = CharacterPoser.Classify(parameters[i].Name);
            coverage |= flags[i];
        }
        Poses = new PoseTable(flags, coverage);
    }

    public AnimatorController WithStates(params string[] names)
    {
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !states.Contains(n)) states.Add(n);
        Version++;
        return this;
    }

    public AnimatorController WithBool(string name, bool defaultValue = false)
    {
        int i = IndexOfParameter(name);
        if (i >= 0) parameters[i] = new AnimatorBool(name, defaultValue);
        else
        {
            parameters.Add(new AnimatorBool(name, defaultValue));
            ClassifyParameters();
        }
        Version++;
        return this;
    }

    public bool HasState(string? name) => !string.IsNullOrEmpty(name) && IndexOfState(name) >= 0;

    public int IndexOfState(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (string.Equals(states[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int IndexOfParameter(string name)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (string.Equals(parameters[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override string ToString() => Name;
}
