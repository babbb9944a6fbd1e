namespace SafeCrossing.Engine.Scenes;

/// <summary>A scene load in the background: its progress, and whether it has replaced the scene.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 when asked, 0.9 once read and checked, 1 when the scene has replaced the old one.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The name was not a usable scene; nothing was replaced.</summary>
    public bool Failed { get; internal set; }

    internal IScenePlan? Plan { get; set; }

    internal long ReadyFrame { get; set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = Failed ? Progress : 1f;
        Completed?.Invoke(this);
    }
}
