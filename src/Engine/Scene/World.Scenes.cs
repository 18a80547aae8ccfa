namespace Engine;

/// <summary>A request to switch scenes; done once the new scene is built and switched on.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(int index) => BuildIndex = index;
    public int BuildIndex { get; }
    public bool IsDone { get; internal set; }
    bool IWaitable.IsDone => IsDone;

    /// <summary>True when another load took this one's place before it was switched on: it is done, and nothing it built stays.</summary>
    public bool Superseded { get; internal set; }

    /// <summary>The scene's stages (known once its first stage is under way; 0 before).</summary>
    public int StageCount => Stages?.Count ?? 0;

    /// <summary>True once done for a staged scene, whose first-frame calls then open the next tick.</summary>
    public bool FirstFramesNextTick => IsDone && !Superseded && StageCount > 1;

    /// <summary>Stages built so far, 0 before the first and 1 once the scene is on.</summary>
    public float Progress => IsDone ? 1f : Stages is not { Count: > 0 } s ? 0f : (float)StagesRun / (s.Count + 1);

    /// <summary>Stages of the scene, the ones built so far, and the roots they made (kept off until the switch).</summary>
    internal IReadOnlyList<SceneStage>? Stages;
    internal int StagesRun;
    internal readonly List<SceneObject> Held = new();
}

public sealed partial class World
{
    public void RegisterScene(int buildIndex, string name, SceneBuilder builder) =>
        scenes[buildIndex] = (name, () => [new SceneStage(name, builder)]);

    /// <summary>Registers a scene built in stages (an asynchronous load spreads them over ticks).</summary>
    public void RegisterStagedScene(int buildIndex, string name, StagedSceneBuilder stages) => scenes[buildIndex] = (name, stages);

    public bool HasScene(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>The asynchronous load under way (asked for, not yet switched on), or null.</summary>
    public SceneLoadOperation? PendingSceneLoad => pendingLoad;

    /// <summary>Replaces the current scene at once, every stage in this call. Hosts use it to start; game code loads asynchronously.</summary>
    public void LoadScene(int buildIndex)
    {
        MakeCurrent();
        if (!scenes.TryGetValue(buildIndex, out var scene))
        {
            Log.Error($"No scene with build index {buildIndex}");
            return;
        }
        if (pendingLoad is { } earlier) Supersede(earlier, buildIndex);
        UnloadCurrent();
        CurrentSceneIndex = buildIndex;
        CurrentSceneName = scene.Name;
        var stages = StagesOf(buildIndex, scene.Stages);
        Build(w => { foreach (var stage in stages) w.RunStage(stage); });
    }

    /// <summary>
    /// Requests a scene switch; it starts at the start of a later tick (never inside this call). A scene of one
    /// stage is built and switched on there, its first-frame calls in that same tick. A staged scene builds one
    /// stage at the start of each tick, its objects kept out of the scene; at the end of the tick of the last
    /// stage the old scene goes and the new one is switched on, and its first-frame calls open the next tick
    /// (as after <see cref="LoadScene"/>). A later request takes the place of one under way.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Error($"No scene with build index {buildIndex}");
            op.IsDone = true;
            return op;
        }
        if (pendingLoad is { } earlier) Supersede(earlier, buildIndex);
        pendingLoad = op;
        return op;
    }

    private void CompletePendingLoad()
    {
        var op = pendingLoad;
        if (op is null) return;
        if (!scenes.TryGetValue(op.BuildIndex, out var scene)) { pendingLoad = null; op.IsDone = true; return; }
        op.Stages ??= StagesOf(op.BuildIndex, scene.Stages);
        if (op.StagesRun < op.Stages.Count)
        {
            var stage = op.Stages[op.StagesRun++];
            var held = buildingRoots.Count;
            IsBuilding = true;
            try { RunStage(stage); }
            finally { IsBuilding = false; }
            for (int i = held; i < buildingRoots.Count; i++) op.Held.Add(buildingRoots[i]);
            buildingRoots.RemoveRange(held, buildingRoots.Count - held);
            // A stage that asked for another scene: this load has given way (what it made goes with it).
            if (op.Superseded) { Discard(op.Held); return; }
        }
        // A scene of one stage is switched on at once, its first frames in this tick; a staged scene at the
        // end of the tick of its last stage (FinishStagedLoad).
        if (op.Stages.Count <= 1) SwitchOn(op, scene.Name);
    }

    /// <summary>
    /// At the end of the tick of a staged scene's last stage: the old scene goes and the new one is switched on,
    /// as a load at once does between two ticks, so its first-frame calls open the next tick.
    /// </summary>
    private void FinishStagedLoad()
    {
        if (pendingLoad is not { Stages.Count: > 1 } op || op.StagesRun < op.Stages.Count) return;
        if (!scenes.TryGetValue(op.BuildIndex, out var scene)) { pendingLoad = null; Discard(op.Held); op.IsDone = true; return; }
        SwitchOn(op, scene.Name);
    }

    private void SwitchOn(SceneLoadOperation op, string name)
    {
        pendingLoad = null;
        UnloadCurrent();
        CurrentSceneIndex = op.BuildIndex;
        CurrentSceneName = name;
        SwitchOnBuilt(op.Held);
        op.Held.Clear();
        op.IsDone = true;
    }

    private IReadOnlyList<SceneStage> StagesOf(int buildIndex, StagedSceneBuilder make)
    {
        try { return make(); }
        catch (Exception e)
        {
            ReportException(e, null, $"scene {buildIndex}'s stages");
            return [];
        }
    }

    /// <summary>One stage inside a build: a stage that throws is logged, and what it made before stays.</summary>
    private void RunStage(SceneStage stage)
    {
        try { stage.Build(this); }
        catch (Exception e) { ReportException(e, null, $"scene builder ({stage.Name})"); }
    }

    /// <summary>A load that another took the place of: what it built goes without ever having been switched on.</summary>
    private void Supersede(SceneLoadOperation op, int by)
    {
        Log.Warning($"Loading scene {op.BuildIndex} gave way to scene {by} before it was switched on");
        pendingLoad = null;
        Discard(op.Held);
        op.Superseded = true;
        op.IsDone = true;
    }

    private void Discard(List<SceneObject> held)
    {
        foreach (var r in held)
        {
            if (!r.IsAlive || r.Parent is not null) continue;
            MarkDead(r);
            destroyQueue.Add(r);
        }
        held.Clear();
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
        SwitchOnBuilt(built);
    }

    /// <summary>Puts built roots into the scene and switches on what is active (skipping roots since destroyed or given a parent).</summary>
    private void SwitchOnBuilt(IReadOnlyList<SceneObject> built)
    {
        var added = new List<SceneObject>(built.Count);
        foreach (var r in built)
        {
            if (!r.IsAlive || r.Parent is not null || r.InScene) continue;
            roots.Add(r);
            MarkInScene(r);
            added.Add(r);
        }
        var activated = new List<SceneObject>();
        var deactivated = new List<SceneObject>();
        foreach (var r in added) Collect(r, activated, deactivated);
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
