namespace Engine.SceneCheck;

/// <summary>
/// One thing wrong with a loaded scene: where (scene, object path, component, field) and what. A finding
/// about a whole component has the field "-"; one about the load itself has the path and component "-".
/// </summary>
public sealed record SceneFinding(string Scene, string ObjectPath, string Component, string Field, string Problem)
{
    /// <summary>The finding as one line: <c>scene: object path: Component.field: what is wrong</c> (the parts that are "-" left out).</summary>
    public override string ToString() =>
        Component == "-" ? $"{Scene}: {ObjectPath}: {Problem}"
        : Field == "-" ? $"{Scene}: {ObjectPath}: {Component}: {Problem}"
        : $"{Scene}: {ObjectPath}: {Component}.{Field}: {Problem}";
}

/// <summary>
/// A rule about what a scene's components mean together (a booth must serve a queue, a pad must be shown
/// by something): the game adds its own to the field checks every component gets.
/// </summary>
public interface ISceneRule
{
    /// <summary>Reports through <paramref name="scene"/> whatever this rule finds wrong.</summary>
    void Check(SceneCheckContext scene);
}
