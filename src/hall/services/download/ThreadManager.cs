using Engine;

namespace Game.Download;

/// <summary>
/// Starts a list of tasks on the thread pool through a number of starters: each starter takes the last
/// task of the list, runs it on the pool and, when it returns, takes the next. A starter that finds the
/// list empty raises <see cref="Completed"/>.
/// </summary>
public sealed class ThreadManager
{
    /// <summary>The tasks still to start; the list is its own lock.</summary>
    public readonly List<Action> Tasks = new();

    /// <summary>The number of starters; 0 means one per task, a negative number none.</summary>
    public int Lenght;

    /// <summary>Raised by each starter that finds the list empty (on a pool thread).</summary>
    public event Action? Completed;

    public ThreadManager(int lenght)
    {
        Lenght = lenght;
    }

    public void SetLenght(int lenght) => Lenght = lenght;

    public void Start()
    {
        int starters;
        lock (Tasks)
            starters = Lenght == 0 ? Tasks.Count : Lenght;
        for (var i = 0; i < starters; i++)
            ThreadPool.QueueUserWorkItem(_ => Next());
    }

    private void Next()
    {
        Action? task = null;
        lock (Tasks)
        {
            if (Tasks.Count > 0)
            {
                task = Tasks[^1];
                Tasks.RemoveAt(Tasks.Count - 1);
            }
        }
        if (task is null)
        {
            Completed?.Invoke();
            return;
        }
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                task();
            }
            catch (Exception ex)
            {
                Log.Error("ThreadManager task: " + ex.Message);
            }
            Next();
        });
    }
}
