namespace Herdlands.Engine;

/// <summary>Builds the objects of a scene by name into the (already active) new scene. Returns false when it does not know the name.</summary>
public delegate bool SceneBuilder(string name, Scene into);

/// <summary>
/// Reads a scene before the old one is torn down. Returns the step that fills the new scene; null when it does not
/// know the name; or null with an error when it knows the name but cannot read the scene (the old scene then stays).
/// </summary>
public delegate Action<Scene>? ScenePreparer(string name, out string? error);

/// <summary>
/// The build list, the active scene and the objects kept across loads. Loads replace the active scene;
/// a load asked for during a frame takes effect at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime rt;
    readonly List<string> buildList = new();
    readonly List<SceneBuilder> builders = new();
    readonly List<ScenePreparer> preparers = new();
    readonly Dictionary<string, SceneBuilder> codeScenes = new(StringComparer.Ordinal);
    internal readonly Scene kept = new("<kept>", -1, kept: true);
    PendingLoad? pending;
    SceneLoadOperation? asyncOp;

    public Scene ActiveScene { get; private set; }
    /// <summary>True while a scene's objects are being torn down by a load or reload.</summary>
    public bool IsUnloading { get; private set; }
    public IReadOnlyList<string> BuildList => buildList;
    public IReadOnlyList<SceneObject> KeptObjects => kept.roots;
    /// <summary>Raised after a new scene's objects exist and ran their creation step.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised when a load fails; the old scene stays.</summary>
    public event Action<string, string>? SceneLoadFailed;

    internal SceneManager(Runtime rt)
    {
        this.rt = rt;
        ActiveScene = new Scene("<empty>", -1);
    }

    public void SetBuildList(IEnumerable<string> names) { buildList.Clear(); buildList.AddRange(names); }
    public int GetBuildIndex(string name) => buildList.IndexOf(name);
    public bool IsInBuild(string name) => buildList.Contains(name);
    /// <summary>Adds a source of scenes (documents, bundles); the first that knows a name builds it.</summary>
    public void AddBuilder(SceneBuilder b) => builders.Add(b);
    public void RemoveBuilder(SceneBuilder b) => builders.Remove(b);
    /// <summary>Adds a source that reads a scene completely before the current one is replaced (scene documents); asked before the builders.</summary>
    public void AddPreparer(ScenePreparer p) => preparers.Add(p);
    public void RemovePreparer(ScenePreparer p) => preparers.Remove(p);
    /// <summary>Registers a scene made by code, for tests and tools; it joins the build list when asked.</summary>
    public void Register(string name, Action<Scene> build, bool addToBuild = true)
    {
        codeScenes[name] = (n, s) => { build(s); return true; };
        if (addToBuild && !buildList.Contains(name)) buildList.Add(name);
    }

    public bool CanLoad(string name) => codeScenes.ContainsKey(name) || builders.Count > 0 || preparers.Count > 0;

    public void LoadScene(string name) => Request(new PendingLoad(name, GetBuildIndex(name), null));
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count) { Log.Error($"scene build index {buildIndex} is out of range"); return; }
        Request(new PendingLoad(buildList[buildIndex], buildIndex, null));
    }
    /// <summary>Loads a scene from an explicit builder (e.g. an opened bundle).</summary>
    public void LoadScene(string name, SceneBuilder builder) => Request(new PendingLoad(name, GetBuildIndex(name), builder));
    public void ReloadActiveScene()
    {
        var s = ActiveScene;
        Request(new PendingLoad(s.Name, s.BuildIndex, null));
    }

    /// <summary>
    /// Loads over several frames: progress climbs to 0.9 while preparing, and the switch happens once
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/> is true, when progress becomes 1.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name, SceneBuilder? builder = null)
    {
        var op = new SceneLoadOperation(name, builder);
        asyncOp = op;
        return op;
    }
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
        => LoadSceneAsync(buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex] : "#" + buildIndex);

    void Request(PendingLoad p)
    {
        pending = p;
        if (!rt.InFrame) ApplyPending();
    }

    internal void AdvanceAsync(float dt)
    {
        var op = asyncOp;
        if (op == null) return;
        if (op.progress < 0.9f) op.progress = MathF.Min(0.9f, op.progress + MathF.Max(dt, 0.001f) * 3f);
        else if (op.AllowSceneActivation && pending == null)
        {
            asyncOp = null;
            pending = new PendingLoad(op.SceneName, GetBuildIndex(op.SceneName), op.Builder, op);
        }
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        var p = pending; pending = null;
        bool ok = Switch(p.Name, p.BuildIndex, p.Builder);
        if (p.Op != null) { p.Op.progress = 1f; p.Op.IsDone = true; p.Op.Succeeded = ok; p.Op.RaiseCompleted(); }
    }

    bool Switch(string name, int buildIndex, SceneBuilder? builder)
    {
        SceneBuilder? chosen = builder;
        if (chosen == null && codeScenes.TryGetValue(name, out var code)) chosen = code;
        if (chosen == null)
        {
            // A scene that cannot be read must not cost the player the scene they are in.
            foreach (var prep in preparers)
            {
                string? prepError;
                Action<Scene>? step;
                try { step = prep(name, out prepError); }
                catch (Exception e) { step = null; prepError = e.Message; }
                if (step != null) { chosen = (_, s) => { step(s); return true; }; break; }
                if (prepError != null)
                {
                    Log.Error($"scene '{name}' could not be loaded: {prepError}");
                    SceneLoadFailed?.Invoke(name, prepError);
                    return false;
                }
            }
        }
        var next = new Scene(name, buildIndex);
        var old = ActiveScene;
        rt.Store?.Flush();
        // Tear down the old scene first so its objects never see the new one.
        IsUnloading = true;
        try
        {
            // Destroy handlers may create objects (drops, replacements); they belong to the dying scene too.
            for (int pass = 0; pass < 8 && old.roots.Count > 0; pass++)
                for (int i = old.roots.Count - 1; i >= 0; i--)
                    if (i < old.roots.Count) rt.DestroyObject(old.roots[i], immediate: true);
            if (old.roots.Count > 0) Log.Warning($"scene '{old.Name}': {old.roots.Count} objects kept being created while it unloaded");
            old.roots.Clear();
            old.IsLoaded = false;
        }
        finally { IsUnloading = false; }
        ActiveScene = next;
        bool built = false;
        string error = "no builder knows this scene";
        try
        {
            rt.BeginSceneBuild();
            if (chosen != null) built = chosen(name, next);
            else
                foreach (var b in builders)
                    if (b(name, next)) { built = true; break; }
        }
        catch (Exception e)
        {
            error = e.Message;
            built = false;
        }
        finally { rt.EndSceneBuild(); }
        if (!built)
        {
            Log.Error($"scene '{name}' could not be loaded: {error}");
            SceneLoadFailed?.Invoke(name, error);
        }
        SceneLoaded?.Invoke(next);
        return built;
    }

    internal void MoveToKept(SceneObject root)
    {
        if (root.Scene == kept) return;
        root.Scene?.RemoveRoot(root);
        kept.AddRoot(root);
        root.SetSceneRecursive(kept);
    }

    /// <summary>Every top-level object of the loaded scenes: the active scene, then the kept ones.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in ActiveScene.roots) yield return r;
        foreach (var r in kept.roots) yield return r;
    }

    sealed record PendingLoad(string Name, int BuildIndex, SceneBuilder? Builder, SceneLoadOperation? Op = null);
}

/// <summary>An asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal float progress;
    public string SceneName { get; }
    internal SceneBuilder? Builder { get; }
    public float Progress => progress;
    public bool IsDone { get; internal set; }
    public bool Succeeded { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    internal SceneLoadOperation(string name, SceneBuilder? builder) { SceneName = name; Builder = builder; }
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
