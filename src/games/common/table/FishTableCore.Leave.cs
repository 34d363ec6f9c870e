using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.FishTable;

public abstract partial class FishTableCore<TFish, TBullet, TCannon, TNet>
{
    private bool _leaving;

    /// <summary>The table is on its way back to room selection.</summary>
    public bool Leaving => _leaving;

    /// <summary>
    /// The connection was lost while the table showed: auto fire is kept for the re-joined table, every
    /// routine stops, every fish, bullet and queued broadcast goes. The hit test keeps running but hits
    /// nothing while the table is stopped.
    /// </summary>
    public override void StopGameStatus()
    {
        var wasAuto = IsAutoShoot;
        StopAutoOnClick();
        foreach (var m in Modules) m.Stopped();
        Owner.StopAllRoutines();
        Array.Clear(IsHandleSpecialFish);
        EndGame = true;
        if (wasAuto) Context.HasAutoShoot = true;
        MyEventQueue.Clear();
        AllBullet.Clear();
        SpecialFishList.Clear();
        foreach (var fish in AllFish)
        {
            if (!IsPooled(fish) && !fish.Object.IsDestroyed) SceneObject.Destroy(fish.Object);
        }
        ClearPools();
        AllFish.Clear();
        ResetDecoration();
        MoveTools.Instance?.ClearData();
    }

    /// <summary>Leaves the table for room selection (the leave confirmation, a refused re-join, the idle countdown); once.</summary>
    public override void Btn_Confirm_OnClick()
    {
        if (_leaving) return;
        _leaving = true;
        IsAutoShoot = false;
        EndGame = true;
        GlobalData.sameRoomID.Clear();
        _hitTimerOn = false;
        Owner.StartRoutine(FindSelectRoom());
    }

    /// <summary>The way back: leave desk and room, drop the table's broadcasts, load the select pack, show the room list, dismantle the table.</summary>
    public IEnumerator FindSelectRoom()
    {
        Leaving_();
        Net.LeaveDesk();
        yield return null;
        Net.LeaveRoom();
        var overlay = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
        if (overlay is not null)
        {
            overlay.IsTimeOut = false;
            overlay.IsHide = false;
            if (overlay.Txt is { } txt) txt.Value = Rules.ReturningText;
        }
        Context.BatteryLv = 0;
        Context.BatterNumber = 0;
        foreach (var cmd in Rules.LeaveRemoves) Net.Sub(cmd);
        MyEventQueue.Clear();
        AllBullet.Clear();
        SpecialFishList.Clear();
        AllFish.Clear();
        try
        {
            yield return LoadSelectPack();
            ShowRoomList();
            ClearPools();
            ResetDecoration();
            DismantleTable();
        }
        finally
        {
            if (overlay is { IsDestroyed: false, Object.IsDestroyed: false }) SceneObject.Destroy(overlay.Object);
        }
    }

    /// <summary>The first step of the way back (a game may log it).</summary>
    protected virtual void Leaving_() { }

    /// <summary>The scene controller destroys the table and its bar.</summary>
    protected abstract void DismantleTable();

    /// <summary>
    /// The re-join after a reconnect: room and desk again, each reply awaited for the rules' time (then
    /// the connection is stopped and the reconnect starts over); a refusal shows the server's text with a
    /// button that leaves the table; success sets the table up again for the seat.
    /// </summary>
    public override IEnumerator ErrorEndBackGame(int level, SceneObject? loading)
    {
        Context.Level = level;
        TableReply? room = null;
        yield return Net.Request(Net.JoinRoomCmd, () => Net.JoinRoom(level), Rules.RejoinTimeOut, r => room = r);
        if (!Answered(room!)) yield break;
        SetDefault();
        TableReply? desk = null;
        yield return Net.Request(Net.JoinDeskCmd, Net.JoinDesk, Rules.RejoinTimeOut, r => desk = r);
        if (!Answered(desk!)) yield break;
        if (!TakeJoinDesk(desk!.Data!))
        {
            Refused(desk.Message);
            yield break;
        }
        if (autoQuitText is null && Owner.Object.Find("AutoQuitTimeText") is { } label)
        {
            autoQuitText = label.GetComponent<Text>();
            label.SetActive(false);
        }
        autoQuitText?.Transform.SetLocalEuler(Context.OrderID is 1 or 2 ? 180 : 0);
        RotationCamera(Context.OrderID);
        SetBackground();
        ResetBackBatteryLv();
        SetUser(Context.OrderID);
        loading?.SetActive(false);
        EndGame = false;
    }

    private bool Answered(TableReply reply)
    {
        if (reply.Result != TableReplyResult.Replied)
        {
            // no answer in time: the reconnect starts over on the lost connection
            Net.Stop();
            return false;
        }
        if (reply.Succeeded) return true;
        Refused(reply.Message);
        return false;
    }

    private void Refused(string message) =>
        TipWindowsPanel.ShowTipWindowsPanel(0, false, message, null, Btn_Confirm_OnClick, Vector3.One, -1);

    /// <summary>A granted desk: desk, seat and background into the context (see <see cref="JoinDeskReply.Take"/>).</summary>
    public bool TakeJoinDesk(Newtonsoft.Json.Linq.JObject data) => JoinDeskReply.Take(data, Context, Rules.Game);

    /// <summary>The table's set-up for a desk (each time it is shown and after a reconnect).</summary>
    public abstract override void SetDefault();
}

internal static class TableTransformExtensions
{
    public static void SetLocalEuler(this Transform t, float z) => t.LocalEulerAngles = new Vector3(0, 0, z);
}

/// <summary>The data of a granted join-desk reply.</summary>
public static class JoinDeskReply
{
    /// <summary>
    /// Desk, seat and background into the context. Numbers that are not integers, or a seat outside 0 to
    /// 3, change nothing, are logged and give false.
    /// </summary>
    public static bool Take(Newtonsoft.Json.Linq.JObject data, FishTableContext context, string game)
    {
        int desk, seat, scene;
        try
        {
            desk = BroadcastJson.Int(data, "DeskID");
            seat = BroadcastJson.Int(data, "OrderID");
            scene = BroadcastJson.Int(data, "SceneID");
        }
        catch (FormatException ex)
        {
            Log.Error($"[{game}] join-desk reply refused: {ex.Message}");
            return false;
        }
        if (seat is < 0 or >= FishTableRules.Seats)
        {
            Log.Error($"[{game}] join-desk reply refused: seat {seat} is not a seat of the table (0 to 3)");
            return false;
        }
        context.DeskID = desk;
        context.OrderID = seat;
        context.SceneID = scene;
        return true;
    }
}
