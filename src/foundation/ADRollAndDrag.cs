using System.Numerics;
using Engine;
using Engine.UI;
using NLua;

/// <summary>
/// Hands the drags of a scrolling strip and a per-frame tick to functions of the Lua table that owns
/// the strip; the Lua side sets every callback and any of them may be missing.
/// </summary>
public class ADRollAndDrag : Component, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public LuaTable? LuaTable;
    public Action<LuaTable?, int>? mOnBeginDragAction;
    public Action<LuaTable?, int>? mOnDragingAction;
    public Action<LuaTable?, int>? mOnEndDragAction;
    public Action<LuaTable?>? mAuto2Roll;
    public Action<LuaTable?>? mInit;
    public Action<LuaTable?, Vector2>? mSetPos;

    protected override void Start() => mInit?.Invoke(LuaTable);

    protected override void Update() => mAuto2Roll?.Invoke(LuaTable);

    public void OnDrag(PointerEventData eventData) => Relay(mOnDragingAction, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Relay(mOnBeginDragAction, eventData);

    public void OnEndDrag(PointerEventData eventData) => Relay(mOnEndDragAction, eventData);

    /// <summary>Places the strip at the pointer, then runs the action; nothing at all without the action.</summary>
    private void Relay(Action<LuaTable?, int>? action, PointerEventData eventData)
    {
        if (action is null) return;
        mSetPos?.Invoke(LuaTable, eventData.Position);
        action(LuaTable, eventData.PointerId);
    }

    /// <summary>Forgets the table and every callback.</summary>
    public void Release()
    {
        LuaTable = null;
        mOnBeginDragAction = null;
        mOnDragingAction = null;
        mOnEndDragAction = null;
        mAuto2Roll = null;
        mInit = null;
        mSetPos = null;
    }

    protected override void OnDestroy() => Release();
}
