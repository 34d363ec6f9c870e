/*
 * Tests the shared ObjManager, which finds Obj components by server number, and the shortcuts by
 * which an Obj reads and changes its scene object. The manager is one instance for the whole
 * process, so it is cleared both before and after a test. Log lines are collected in a list,
 * because refused registrations and failed lookups are reported there rather than thrown.
 */
using System.Numerics;
using Engine;
using Game;
using Tests.Engine;

namespace Tests.Games.Common;

public class ObjManagerTests : EngineTest
{
    private readonly List<(LogLevel Level, string Text)> _log = [];

    public ObjManagerTests()
    {
        ObjManager.Instance.Clear();
        Log.Subscribe(Record);
    }

    private void Record(LogLevel level, string text) => _log.Add((level, text));

    public override void Dispose()
    {
        // The handler belongs to this test object, so it is removed before the base class tears
        // down.
        Log.Unsubscribe(Record);
        ObjManager.Instance.Clear();
        base.Dispose();
    }

    private static Obj Made(int serverId)
    {
        var obj = new SceneObject("Desk" + serverId).AddComponent<Obj>();
        obj.ServerId = serverId;
        return obj;
    }

    [Fact]
    public void The_first_registration_of_a_number_stays()
    {
        var a = Made(7);
        var b = Made(70);
        ObjManager.Instance.RegisterObj(7, a);
        // The text "7" and the number 7 are the same key, so b is refused. The error names b's own
        // ServerId, 70, and not the key; the differing numbers make that visible.
        ObjManager.Instance.RegisterObj("7", b);
        Assert.Same(a, ObjManager.Instance.FindObjByServerId(7));
        var line = Assert.Single(_log, l => l.Level == LogLevel.Error);
        Assert.StartsWith("ObjManager RegisterObj serverId:70 Error:", line.Text);

        // A null key logs a second error and adds nothing to the pool.
        ObjManager.Instance.RegisterObj(null!, b);
        Assert.Equal(2, _log.Count(l => l.Level == LogLevel.Error));
        Assert.Single(ObjManager.Instance.ObjPools);
    }

    [Fact]
    public void Unknown_numbers_and_clear()
    {
        Assert.Null(ObjManager.Instance.FindObjByServerId(-3));
        Assert.Contains(_log, l => l.Text == "ObjManager FindObj (-3) not exsit");

        ObjManager.Instance.RegisterObj(1, Made(1));
        ObjManager.Instance.RegisterObj(2, Made(2));
        ObjManager.Instance.Clear();
        Assert.Null(ObjManager.Instance.FindObjByServerId(1));
        Assert.Null(ObjManager.Instance.FindObjByServerId(2));
        Assert.Same(ObjManager.Instance, ObjManager.Instance);
    }

    [Fact]
    public void Shortcuts_work_on_the_transform()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var o = new SceneObject("Seat", parent).AddComponent<Obj>();
        Assert.Equal(ObjEnum.BASE, o.ObjType);
        Assert.False(o.CanLogic);
        o.Position = new Vector3(1, 2, 3);
        // Position is local and SPosition includes the parent: 10 + 1 = 11 in x.
        Assert.Equal(new Vector3(11, 2, 3), o.SPosition);
        o.Scale = new Vector3(3, 1, 1);
        o.SetScale(2);
        Assert.Equal(new Vector3(2, 2, 2), o.Scale);
        o.GameObjectName = "Seat2";
        Assert.Equal("Seat2", o.Object.Name);
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        // The parent is not turned, so local and world rotation agree.
        Assert.Equal(o.Rotation, o.SRotation);
        Assert.Equal(15, (int)ObjEnum.MahjongSeatXlch);

        var sleeping = new SceneObject("Asleep");
        // The object is switched off before the component is added, so the Obj has not woken and
        // SetScale leaves the scale at one.
        sleeping.SetActive(false);
        var unwoken = sleeping.AddComponent<Obj>();
        unwoken.SetScale(5);
        Assert.Equal(Vector3.One, sleeping.Transform.LocalScale);
    }
}
