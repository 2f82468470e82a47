namespace Tami.Engine.Scenes;

/// <summary>A queued load or unload and the handle its caller waits on.</summary>
internal sealed class SceneOperation
{
    public SceneOperation(AsyncOperation handle, SceneData? target, bool isLoad, LoadSceneMode mode)
    {
        Handle = handle;
        Target = target;
        IsLoad = isLoad;
        Mode = mode;
    }

    public AsyncOperation Handle { get; }

    public SceneData? Target { get; }

    public bool IsLoad { get; }

    public LoadSceneMode Mode { get; }
}
