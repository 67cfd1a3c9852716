namespace Treadfire.Engine.Core;

/// A background scene load in progress. <see cref="Progress"/> rises from 0 to 0.9 while the scene is
/// built and reaches 1 when it has become the active scene.
public sealed class SceneLoadOperation
{
    private readonly IEnumerator<float> _steps;

    internal SceneLoadOperation(Scene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        _steps = steps;
    }

    internal Scene Scene { get; }
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal bool BuildFinished { get; private set; }

    internal void Step()
    {
        if (_steps.MoveNext())
        {
            Progress = Math.Clamp(_steps.Current, 0f, 1f) * 0.9f;
            return;
        }
        _steps.Dispose();
        BuildFinished = true;
        Progress = 0.9f;
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
