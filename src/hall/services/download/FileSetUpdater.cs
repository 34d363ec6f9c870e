using System.Collections;
using Engine;

namespace Game.Download;

/// <summary>
/// The hot updater's state and run, shared by the hall's updater and the chat-room launcher: each run
/// fetches the file lists of its codes, downloads the new and changed files, unpacks them into the
/// codes' folders under the data folder and writes the new lists last. With the update mode off a run
/// is done at once. After done the component destroys itself.
/// </summary>
public abstract class FileSetUpdater : Component
{
    public Action? action;
    public Action<int, int, float>? progress_Action;
    public Action<float>? unzip_Action;
    public Action<string>? error_Action;

    /// <summary>Download address to local target path, for every file to fetch in the run.</summary>
    public Dictionary<string, string> needUpdateInfo = new(StringComparer.Ordinal);

    /// <summary>Download address to temporary path.</summary>
    public Dictionary<string, string> tmpZipFile = new(StringComparer.Ordinal);

    /// <summary>Guards the current-file counter.</summary>
    public object lockA = new();

    /// <summary>Stored-list path of each code whose list changed, in code order.</summary>
    public List<string> md5FilePath = new();

    /// <summary>The fetched list bytes, parallel to <see cref="md5FilePath"/>.</summary>
    public List<byte[]> md5Bytes = new();

    /// <summary>The temporary folders of the run.</summary>
    public List<string> zipDataPath = new();

    /// <summary>The stop operation of each running download.</summary>
    public List<Action> downloadAction = new();

    /// <summary>Completion marks of the current phase; the list is its own lock.</summary>
    public List<bool> tmpFlag = new();

    /// <summary>One unpack counter per file.</summary>
    public List<ulong[]> vs = new();

    private UpdateRun? _run;

    /// <summary>Sum of the listed sizes of every file to fetch.</summary>
    public float needUpdateSize => _run?.NeedUpdateSize ?? 0;

    /// <summary>Bytes received in the run.</summary>
    public float updatedSize => _run?.UpdatedSize ?? 0;

    /// <summary>Whether runs fetch anything; the build's switch unless a test turns it on.</summary>
    public bool UpdateMode { get; internal set; } = AppConst.UpdateMode;

    /// <summary>The hot-update base address, ending in "/".</summary>
    public string WebUrl { get; internal set; } = AppConst.WebUrl_HotUpdate;

    /// <summary>List sizes are read as 64-bit integers (else 32-bit).</summary>
    protected abstract bool LongSizes { get; }

    /// <summary>The list step logs the list address and each file to fetch.</summary>
    protected abstract bool LogsListSteps { get; }

    protected override void Awake() => ResetTables();

    internal void ResetTables()
    {
        needUpdateInfo = new Dictionary<string, string>(StringComparer.Ordinal);
        tmpZipFile = new Dictionary<string, string>(StringComparer.Ordinal);
        lockA = new object();
        md5FilePath = new List<string>();
        md5Bytes = new List<byte[]>();
        zipDataPath = new List<string>();
        downloadAction = new List<Action>();
        tmpFlag = new List<bool>();
        vs = new List<ulong[]>();
    }

    /// <summary>Brings one file set up to date; see <see cref="UpdateFile(string[],Action,Action{int,int,float},Action{float},Action{string})"/>.</summary>
    public IEnumerator UpdateFile(string fileName, Action? action, Action<int, int, float>? progress_Action,
        Action<float>? unzip_Action, Action<string>? error_Action) =>
        UpdateFile(new[] { fileName }, action, progress_Action, unzip_Action, error_Action);

    /// <summary>
    /// The routine of one run over the codes, in order. The caller runs it on a component of its choice;
    /// its first step resets the state and, with the update mode off, is done at once.
    /// </summary>
    public IEnumerator UpdateFile(string[] fileName, Action? action, Action<int, int, float>? progress_Action,
        Action<float>? unzip_Action, Action<string>? error_Action)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return Body(fileName, action, progress_Action, unzip_Action, error_Action);
    }

    private IEnumerator Body(string[] codes, Action? done, Action<int, int, float>? progress, Action<float>? unzip, Action<string>? error)
    {
        action = done;
        progress_Action = progress;
        unzip_Action = unzip;
        error_Action = error;
        ResetTables();
        if (!UpdateMode)
        {
            Done(done);
            yield break;
        }
        var run = new UpdateRun(this, codes, LongSizes, LogsListSteps, progress, unzip, error);
        _run = run;
        yield return run.Body();
        if (run.Finished && !IsDestroyed)
            Done(done);
    }

    /// <summary>Done: the callback, the callbacks cleared, the component destroyed at the end of the frame.</summary>
    private void Done(Action? done)
    {
        done?.Invoke();
        action = null;
        progress_Action = null;
        unzip_Action = null;
        error_Action = null;
        SceneObject.Destroy(this);
    }

    /// <summary>Calls the stop operation of every running download of the current run.</summary>
    protected void StopDownloads()
    {
        try
        {
            foreach (var stop in downloadAction.ToArray())
                stop();
        }
        catch (Exception ex)
        {
            Log.Error("CheckResManager.cs" + ex.Message);
        }
    }

    protected override void OnDestroy() => StopDownloads();
}
