using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Tests.Engine.UI;

namespace Tests.Hall.Panels;

/// <summary>
/// The pop-ups' boxes and the marquee's strip: in the Fenla scene at seats 1 and 2, where the strip stands turned
/// above the middle, every box stands where its mirror image about the middle would, so it keeps as clear of the
/// strip as it does below; elsewhere as the resource lays it out. A kept panel shown again follows the seat.
/// </summary>
public sealed class PopupPlacementTests : UITest
{
    private readonly int _savedSeat = Context_Fenla.OrderID;

    public PopupPlacementTests()
    {
        PanelTemplates.RegisterAgain();
        FenlaScene.Register(); // the Fenla table tells the marquee which seats see it turned, as in the app
        UseUIConfig.SetConfig(0);
    }

    public override void Dispose()
    {
        Context_Fenla.OrderID = _savedSeat;
        FenlaScene.Register();
        UseUIConfig.Clear();
        base.Dispose();
    }

    /// <summary>The Fenla scene with a bare canvas of the screen's size, the local player at <paramref name="seat"/>.</summary>
    private void EnterFenla(int seat)
    {
        Context_Fenla.OrderID = seat;
        SceneManager.Register(FenlaScene.SceneName, _ => MakeCanvas());
        SceneManager.LoadScene(FenlaScene.SceneName);
        World.Step(Frame);
        Assert.Equal(FenlaScene.SceneName, SceneManager.ActiveScene.Name);
    }

    /// <summary>A box's bottom and top, from the screen's middle.</summary>
    private static (float Bottom, float Top) Span(SceneObject box)
    {
        var corners = new Vector3[4];
        RectTransform.Of(box).GetWorldCorners(corners);
        return (corners.Min(c => c.Y) - Screen.Height / 2f, corners.Max(c => c.Y) - Screen.Height / 2f);
    }

    public delegate SceneObject Opening();

    public static TheoryData<string, Opening, string> PopUps => new()
    {
        { "confirmation", () => TipWindowsPanel.ShowTipWindowsPanel(2, false, "是否退出游戏？", null, null, Vector3.One)!.Object, "Item" },
        { "toast", () => MessagePanel.ShowMessage("用户存钱成功！", new Color(0, 0, 0, 1), new Vector3(0.7f, 0.7f, 0.7f))!.Object, "Item" },
        { "loading overlay", () => PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath)!.Object, "Plate" },
        { "bank", () => UserBankPanel.ShowUserBankPanel(null, null, Vector3.One, Vector3.One, Vector3.One)!.Object, "Item" },
    };

    [Theory]
    [MemberData(nameof(PopUps))]
    public void At_a_turned_seat_each_box_stands_where_its_mirror_image_would(string what, Opening open, string box)
    {
        EnterFenla(seat: 3);
        var upright = open().Find(box)!;
        World.Step(0.5f);
        var (bottom, top) = Span(upright);

        foreach (var seat in new[] { 1, 2 })
        {
            EnterFenla(seat);
            var turned = open().Find(box)!;
            World.Step(0.5f);
            var mirrored = Span(turned);
            Assert.True(Math.Abs(mirrored.Bottom + top) < 0.5f && Math.Abs(mirrored.Top + bottom) < 0.5f,
                $"{what} at seat {seat} spans {mirrored}, upright ({bottom}, {top})");
        }
    }

    [Fact]
    public void A_kept_bank_panel_shown_again_after_a_change_of_seat_follows_the_seat()
    {
        EnterFenla(seat: 0);
        var bank = UserBankPanel.ShowUserBankPanel(null, null, Vector3.One, Vector3.One, Vector3.One)!;
        World.Step(0.5f);
        var item = bank.Object.Find("Item")!;
        var upright = Span(item);

        foreach (var (seat, expected) in new[] { (1, (-upright.Top, -upright.Bottom)), (2, (-upright.Top, -upright.Bottom)), (0, upright) })
        {
            bank.Object.SetActive(false);
            Context_Fenla.OrderID = seat;
            bank.ShowPanel(null, null, Vector3.One, Vector3.One, Vector3.One);
            World.Step(0.5f);
            var (bottom, top) = Span(item);
            Assert.Equal(expected.Item1, bottom, 0.5f);
            Assert.Equal(expected.Item2, top, 0.5f);
        }
    }
}
