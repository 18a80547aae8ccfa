namespace Engine;

/// <summary>One step of a staged scene builder: a name for the log and a builder that adds its part.</summary>
public sealed record SceneStage(string Name, SceneBuilder Build);

/// <summary>
/// A scene built in steps: a fresh list of stages for each load (the stages of one list may hand what they
/// made to the later ones). <see cref="World.LoadScene"/> runs them all at once; <see cref="World.LoadSceneAsync"/>
/// runs one a tick with what they made kept off, switches the scene on at the end of the last stage's tick, and
/// its first-frame calls open the next tick.
/// </summary>
public delegate IReadOnlyList<SceneStage> StagedSceneBuilder();
