/*
 * Runs one timed action at a time on the object it sits on. Each start goes through Begin, which
 * replaces the pending routine kept in destroyCoroutine; DelayRoutine then waits and carries out
 * the action. Immediate execution cancels that routine first and acts within the same call.
 * Cancelling, restarting and OnDestroy work through the same field, so it must refer to whichever
 * routine is still pending, including the one that continues on the world after deactivation.
 */
using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// Activates, deactivates or destroys its own object after a delay (by default counted from waking),
/// writing a log line for each step while <see cref="showDebugLog"/> is set.
/// </summary>
public sealed class DelayedDestroy : Component
{
    public float delayTime = 3f;
    public ActionType actionType = ActionType.DeactivateAndDestroy;
    public bool startOnAwake = true;
    public bool showDebugLog = true;

    /// <summary>The running (or last) delay routine; not cleared when the routine ends by itself.</summary>
    public Routine? destroyCoroutine;

    protected override void Awake()
    {
        if (startOnAwake) StartDelayedAction(delayTime);
    }

    public void StartDelayedAction() => StartDelayedAction(delayTime);

    public void StartDelayedAction(float customDelayTime) => Begin(customDelayTime, null);

    /// <summary>Starts a delay that performs <paramref name="customActionType"/>; the configured type stays.</summary>
    public void StartDelayedAction(float customDelayTime, ActionType customActionType) =>
        Begin(customDelayTime, customActionType);

    /// <summary>
    /// A null custom type means that the configured one is looked up when the delay ends, whereas
    /// the delay is fixed here.
    /// </summary>
    private void Begin(float delay, ActionType? custom)
    {
        // Stopping the earlier routine first keeps two delays from both acting on the object; a
        // restart counts from zero.
        destroyCoroutine?.Stop();
        destroyCoroutine = StartRoutine(DelayRoutine(delay, custom));
        Write(string.Format(CultureInfo.InvariantCulture, "[{0}] 开始延时执行动作：{1}，{2}秒后执行",
            Name, custom ?? actionType, delay));
    }

    public void CancelDelayedAction()
    {
        if (destroyCoroutine is null) return;
        destroyCoroutine.Stop();
        destroyCoroutine = null;
        Write("[" + Name + "] 取消延时动作");
    }

    public void ExecuteImmediately() => ExecuteImmediately(actionType);

    public void ExecuteImmediately(ActionType immediateActionType)
    {
        // Drops any pending delay so that its action cannot follow this one.
        CancelDelayedAction();
        Write(string.Format(CultureInfo.InvariantCulture, "[{0}] 立即执行动作：{1}", Name, immediateActionType));
        switch (immediateActionType)
        {
            case ActionType.OnlyActivate:
                Activate();
                break;
            case ActionType.OnlyDeactivate:
                Deactivate();
                break;
            case ActionType.OnlyDestroy:
                DestroyOwn();
                break;
            case ActionType.DeactivateAndDestroy:
                // No pause separates the two steps here, unlike the 0.1 seconds of the delayed
                // route.
                Deactivate();
                DestroyOwn();
                break;
            case ActionType.ActivateAndDestroy:
                Activate();
                DestroyOwn();
                break;
        }
    }

    public void SetActionType(ActionType newActionType)
    {
        actionType = newActionType;
        Write(string.Format(CultureInfo.InvariantCulture, "[{0}] 动作类型已设置为：{1}", Name, newActionType));
    }

    public ActionType GetActionType() => actionType;

    public void SetDelayTime(float newDelayTime) => delayTime = newDelayTime;

    public float GetDelayTime() => delayTime;

    public void StartDelayedDestroy() => StartDelayedAction();

    public void StartDelayedDestroy(float customDelayTime) => StartDelayedAction(customDelayTime);

    public void CancelDelayedDestroy() => CancelDelayedAction();

    protected override void OnDestroy()
    {
        // A routine without an owner is the world's pause before the destroy, which does not end
        // with this object's own routines, so it is stopped here.
        if (destroyCoroutine is { Owner: null }) destroyCoroutine.Stop();
        Write("[" + Name + "] 对象已被销毁");
    }

    private IEnumerator DelayRoutine(float delay, ActionType? custom)
    {
        yield return Wait.Seconds(delay);
        // Read after the wait: with a 3 second delay and no custom type, SetActionType called at
        // second 2 still decides what happens at second 3.
        switch (custom ?? actionType)
        {
            case ActionType.OnlyActivate:
                Activate();
                break;
            case ActionType.OnlyDeactivate:
                Deactivate();
                break;
            case ActionType.OnlyDestroy:
                DestroyOwn();
                break;
            case ActionType.DeactivateAndDestroy:
                // Deactivating the object stops the routines it owns, this one included, so the
                // pause before the destroy goes on as a routine of the world.
                Deactivate();
                // Kept in the field so that a cancel or restart during the pause can still stop
                // the destroy. With the default 3 seconds, the object is deactivated at 3 and
                // destroyed at about 3.1.
                destroyCoroutine = World.Current.StartRoutine(DestroyAfterPause());
                break;
            case ActionType.ActivateAndDestroy:
                Activate();
                yield return Wait.Seconds(0.1);
                DestroyOwn();
                break;
        }
    }

    private IEnumerator DestroyAfterPause()
    {
        yield return Wait.Seconds(0.1);
        // Other code may have destroyed the object during the pause.
        if (!IsDestroyed) DestroyOwn();
    }

    private void Activate()
    {
        Object.SetActive(true);
        Write("[" + Name + "] 对象已激活");
    }

    private void Deactivate()
    {
        Object.SetActive(false);
        Write("[" + Name + "] 对象已非激活");
    }

    private void DestroyOwn()
    {
        Write("[" + Name + "] 对象即将被销毁");
        SceneObject.Destroy(Object);
    }

    private void Write(string line)
    {
        if (showDebugLog) Log.Info(line);
    }
}
