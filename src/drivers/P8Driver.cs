using System.Numerics;
using System.Text;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;

namespace Game.Drivers;

/// <summary>
/// What both end-to-end drivers stand on: a step machine run once a frame on a persistent object, with an
/// overall time limit, a step that throws ending the run as a failure (never a silent stall), and a verdict that
/// becomes the process's exit code (<see cref="DriverVerdict"/>) before the driver asks the app to quit. It keeps
/// the engine log on, which a release build switches off, since its lines are the run's report. Beside
/// it, the moves through the hall every driver makes: the login screen filled and submitted, the wait for the
/// lobby, a card found, scrolled to and clicked, and searches of the scene by name.
/// </summary>
public abstract class P8Driver : Component
{
    /// <summary>The lobby scene the drivers wait for after the sign-in.</summary>
    public const string LobbySceneName = "UserCenter_Vasto2";

    /// <summary>Where, in the card list's viewport, <see cref="ScrollToCard"/> puts the card.</summary>
    public const float CardScrollX = 260;

    private readonly Dictionary<string, Action> _steps = new(StringComparer.Ordinal);
    private double _startedAt = -1;

    protected P8Driver(string firstStep) => Step = firstStep;

    /// <summary>
    /// Ends the process at once with the exit code given, for a run whose quit did not end it; tests put a
    /// recorder in its place.
    /// </summary>
    public static Action<int> KillProcess { get; set; } = DefaultKill;

    private static void DefaultKill(int code) => Environment.Exit(code);

    /// <summary>The step the machine is in.</summary>
    public string Step { get; protected set; }

    /// <summary>Set once the run has its verdict; the machine then does nothing more.</summary>
    public bool Ended { get; private set; }

    /// <summary>The verdict given, none before the end.</summary>
    public bool? Passed { get; private set; }

    /// <summary>The prefix of every log line ("[BJL验证]").</summary>
    protected abstract string Tag { get; }

    /// <summary>Seconds of real time the whole run may take; past it the run fails in <see cref="TimedOut"/>.</summary>
    protected abstract double OverallLimitSeconds { get; }

    /// <summary>Seconds of real time since the driver's first frame.</summary>
    protected double RunSeconds => _startedAt < 0 ? 0 : Time.RealtimeSinceStartup - _startedAt;

    /// <summary>Names the handler run each frame while the machine is in <paramref name="step"/>; other steps are end states.</summary>
    protected void On(string step, Action run) => _steps[step] = run;

    /// <summary>Runs once, on the driver's first frame, before its first step.</summary>
    protected virtual void FirstFrame() { }

    /// <summary>The overall limit passed in <paramref name="step"/>: log it and end with a failure.</summary>
    protected abstract void TimedOut(string step);

    /// <summary><paramref name="step"/> threw: log it and end with a failure.</summary>
    protected abstract void StepThrew(string step, Exception error);

    protected override void Update()
    {
        // the run's output is its log: a release build's scenes switch the log off, the driver keeps it on
        if (!Log.Enabled) Log.Enabled = true;
        if (_startedAt < 0)
        {
            _startedAt = Time.RealtimeSinceStartup;
            Guarded(FirstFrame, endOnReturn: false);
        }
        if (Ended) return;
        var step = Step;
        if (RunSeconds > OverallLimitSeconds)
        {
            Guarded(() => TimedOut(step), endOnReturn: true);
            return;
        }
        if (!_steps.TryGetValue(step, out var run)) return;
        try
        {
            run();
        }
        catch (Exception error)
        {
            Guarded(() => StepThrew(step, error), endOnReturn: true);
        }
    }

    // A failure handler that throws, or returns without a verdict, still ends the run as a failure.
    private void Guarded(Action handler, bool endOnReturn)
    {
        try
        {
            handler();
        }
        catch (Exception error)
        {
            Log.Error(Tag + " " + error);
            End(false);
        }
        if (endOnReturn && !Ended) End(false);
    }

    /// <summary>Gives the verdict (once; later calls do nothing) and asks the app to quit.</summary>
    protected void End(bool passed)
    {
        if (Ended) return;
        Ended = true;
        Passed = passed;
        DriverVerdict.Give(passed);
        Platform.Quit.RequestQuit();
    }

    /// <summary>
    /// Ends the run with its closing line followed by the count of anomalies the log showed ("异常计数=N", and the
    /// first of them): the run passes only when there were none.
    /// </summary>
    protected void EndCounted(string line, AnomalyCounter anomalies)
    {
        var count = anomalies.Count;
        var text = line + "异常计数=" + count + (count > 0 ? " 首个:" + anomalies.First : "");
        if (count == 0) Log.Info(text);
        else Log.Error(text);
        End(count == 0);
    }

    // ---- the hall ------------------------------------------------------------------------------

    /// <summary>The login screen's controller, once one is in the scene.</summary>
    protected static Login.Login? FindLogin() => World.Current.FindObjectOfType<Login.Login>();

    /// <summary>Puts the account and password into the login screen's fields and runs its login button's click.</summary>
    /// <exception cref="InvalidOperationException">The screen lacks a field or the button.</exception>
    protected static void SubmitLogin(Login.Login login, string account, string password)
    {
        var user = login.user_Input ?? throw new InvalidOperationException("the login screen has no account field");
        var pass = login.pass_Input ?? throw new InvalidOperationException("the login screen has no password field");
        var button = login.login_Btn ?? throw new InvalidOperationException("the login screen has no login button");
        user.Text = account;
        pass.Text = password;
        button.OnClick.Invoke();
    }

    /// <summary>Signed in (a user record is held) and the lobby scene is the active one.</summary>
    protected static bool InLobby => Context.USER_DATA is not null && SceneManager.ActiveScene.Name == LobbySceneName;

    /// <summary>The name of the active scene.</summary>
    protected static string SceneName => SceneManager.ActiveScene.Name;

    /// <summary>The first active object of that name, roots in order, each depth-first.</summary>
    protected static SceneObject? FindActive(string name) => World.Current.Find(name);

    /// <summary>The button on the card, else the first active button below it; none when there is none.</summary>
    public static Button? ButtonOf(SceneObject card) =>
        card.GetComponent<Button>() ?? card.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Object != card);

    /// <summary>
    /// When the card sits in a scroll list with a content rectangle, moves the content so that the card stands at
    /// <see cref="CardScrollX"/>: the content's x becomes 260 less the card's x in the content (its y stays).
    /// Gives the content's new x, or none when the card is in no such list.
    /// </summary>
    public static float? ScrollToCard(SceneObject card)
    {
        for (var above = card.Parent; above is not null; above = above.Parent)
        {
            if (above.GetComponent<ScrollRect>() is not { Content: { } content }) continue;
            if (!IsBelow(card, content.Object)) continue;
            var x = content.InverseTransformPoint(card.Transform.Position).X;
            var position = content.AnchoredPosition;
            content.AnchoredPosition = new Vector2(CardScrollX - x, position.Y);
            return content.AnchoredPosition.X;
        }
        return null;
    }

    private static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    /// <summary>
    /// The first object named <paramref name="name"/> over the active scene's roots in order (the objects kept
    /// across scenes are no part of it), each root before its children, inactive ones included.
    /// </summary>
    protected static SceneObject? FindDeep(string name, bool trimNames = false)
    {
        foreach (var root in SceneRoots())
        {
            if (FindDeep(root, name, trimNames) is { } found) return found;
        }
        return null;
    }

    /// <summary>The first object named <paramref name="name"/> at or below <paramref name="root"/>, depth-first in child order.</summary>
    protected static SceneObject? FindDeep(SceneObject root, string name, bool trimNames = false)
    {
        if ((trimNames ? root.Name.Trim() : root.Name) == name) return root;
        foreach (var child in root.Children)
        {
            if (FindDeep(child, name, trimNames) is { } found) return found;
        }
        return null;
    }

    private static IEnumerable<SceneObject> SceneRoots() => World.Current.Roots.Where(r => !r.KeepAcrossScenes).ToArray();

    /// <summary>Every object with a button, in the order of <see cref="FindDeep(string, bool)"/>, as " path;" each.</summary>
    protected static string ButtonPaths()
    {
        var text = new StringBuilder();
        foreach (var root in SceneRoots()) Collect(root, text);
        return text.ToString();

        static void Collect(SceneObject o, StringBuilder into)
        {
            if (o.GetComponent<Button>() is not null) into.Append(' ').Append(o.Path).Append(';');
            foreach (var child in o.Children) Collect(child, into);
        }
    }

    /// <summary>Makes the persistent object "<paramref name="objectName"/>" that carries a driver of type <typeparamref name="T"/>.</summary>
    protected static T Create<T>(string objectName) where T : P8Driver, new()
    {
        var holder = new SceneObject(objectName);
        holder.MarkKeepAcrossScenes();
        DriverVerdict.Started();
        return holder.AddComponent<T>();
    }
}
