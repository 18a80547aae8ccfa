namespace Engine;

/// <summary>A request to switch scenes; done once the new scene is built and switched on.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(int index) => BuildIndex = index;
    public int BuildIndex { get; }
    public bool IsDone { get; internal set; }
    bool IWaitable.IsDone => IsDone;
}

public sealed partial class World
{
    public void RegisterScene(int buildIndex, string name, SceneBuilder builder) => scenes[buildIndex] = (name, builder);

    public bool HasScene(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>Replaces the current scene at once. Hosts use it to start; game code loads asynchronously.</summary>
    public void LoadScene(int buildIndex)
    {
        MakeCurrent();
        if (!scenes.TryGetValue(buildIndex, out var scene))
        {
            Log.Error($"No scene with build index {buildIndex}");
            return;
        }
        UnloadCurrent();
        CurrentSceneIndex = buildIndex;
        CurrentSceneName = scene.Name;
        Build(scene.Builder);
    }

    /// <summary>Requests a scene switch; it happens at the start of a later tick (never inside this call).</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Error($"No scene with build index {buildIndex}");
            op.IsDone = true;
            return op;
        }
        pendingLoad = op;
        return op;
    }

    private void CompletePendingLoad()
    {
        var op = pendingLoad;
        if (op is null) return;
        pendingLoad = null;
        LoadScene(op.BuildIndex);
        op.IsDone = true;
    }

    /// <summary>Runs a builder and adds what it made to the current scene (used by tests to add fixtures).</summary>
    public void Build(SceneBuilder builder)
    {
        if (IsBuilding) throw new InvalidOperationException("a scene is already being built");
        IsBuilding = true;
        try { builder(this); }
        catch (Exception e) { ReportException(e, null, "scene builder"); }
        finally { IsBuilding = false; }

        var built = buildingRoots.ToArray();
        buildingRoots.Clear();
        var activated = new List<SceneObject>();
        var deactivated = new List<SceneObject>();
        foreach (var r in built)
        {
            roots.Add(r);
            MarkInScene(r);
        }
        foreach (var r in built) Collect(r, activated, deactivated);
        Activate(activated);
    }

    private static void MarkInScene(SceneObject o)
    {
        o.InScene = true;
        foreach (var c in o.ChildList) MarkInScene(c);
    }

    private void UnloadCurrent()
    {
        foreach (var r in roots.ToArray())
        {
            if (r.SurvivesSceneLoad || !r.IsAlive) continue;
            MarkDead(r);
            destroyQueue.Add(r);
        }
        ProcessDestroyQueue();
    }
}
