using OstrelVolley.Engine.Coroutines;

namespace OstrelVolley.Engine.Scenes;

/// <summary>An asynchronous load or unload; completes on a later frame. A routine may yield it.</summary>
public sealed class SceneOperation : YieldInstruction
{
    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public LoadSceneMode Mode { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the scene could not be loaded or unloaded (unknown name, not loaded).</summary>
    public bool Failed { get; private set; }

    public Scene? Scene { get; internal set; }

    public event Action<SceneOperation>? Completed;

    internal override bool KeepWaiting => !IsDone;

    internal void Finish(bool failed)
    {
        IsDone = true;
        Failed = failed;
        Completed?.Invoke(this);
    }
}
