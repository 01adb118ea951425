using System.Runtime.CompilerServices;

namespace Qrn.Engine.Scenes;

/// <summary>A requested load or unload. It completes in a later frame, never inside the call that asked for it.</summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource<Scene> _completion = new();

    internal SceneOperation(string sceneName, LoadSceneMode mode, bool isUnload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public bool IsUnload { get; }
    public bool IsDone => _completion.Task.IsCompleted;
    public Task<Scene> Task => _completion.Task;

    public TaskAwaiter<Scene> GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Complete(Scene scene) => _completion.TrySetResult(scene);
    internal void Fail(Exception error) => _completion.TrySetException(error);
}
