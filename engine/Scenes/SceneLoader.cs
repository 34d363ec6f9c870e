namespace Engine;

/// <summary>
/// One world's scene loading. Loads wait in line; the first one becomes ready (progress 0.9) in the
/// frame after it was asked for and is activated at the start of a frame once its activation is
/// allowed: every object not kept across scenes is destroyed, the scene's builder makes the new
/// objects, the scene becomes the active one and <see cref="SceneLoaded"/> is raised; their starts
/// and first updates follow in that same frame.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Queue<(AsyncOperation op, int askedInFrame)> _pending = new();

    internal SceneLoader(World world)
    {
        _world = world;
        ActiveScene = new Scene("") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene was built and became the active one.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>True while a load waits or runs.</summary>
    public bool IsLoading => _pending.Count > 0;

    public AsyncOperation LoadAsync(string name)
    {
        if (!SceneManager.IsRegistered(name)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        var op = new AsyncOperation(name);
        _pending.Enqueue((op, _world.Clock.FrameCount));
        return op;
    }

    /// <summary>Runs at the start of each frame, before the starts.</summary>
    internal void Step()
    {
        while (_pending.Count > 0)
        {
            var (op, asked) = _pending.Peek();
            if (_world.Clock.FrameCount <= asked) return; // loading takes a frame
            op.Progress = AsyncOperation.ReadyProgress;
            if (!op.AllowSceneActivation) return;
            _pending.Dequeue();
            Activate(op);
        }
    }

    private void Activate(AsyncOperation op)
    {
        var old = ActiveScene;
        _world.DestroySceneObjects();
        old.IsLoaded = false;
        var scene = new Scene(op.SceneName);
        ActiveScene = scene;
        try
        {
            SceneManager.BuilderOf(op.SceneName)(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"building scene {op.SceneName}");
        }
        scene.IsLoaded = true;
        Log.Debug($"scene {scene} loaded");
        var handlers = SceneLoaded;
        if (handlers is not null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<Scene>)h)(scene);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "scene loaded handler");
                }
            }
        }
        op.Finish();
    }
}
