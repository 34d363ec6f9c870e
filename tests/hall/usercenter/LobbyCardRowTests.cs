using System.Numerics;
using Engine;
using Engine.UI;
using Game.UserCenter;
using Tests.Engine;
using Tests.Engine.UI;

namespace Tests.Hall.UserCenter;

/// <summary>
/// The lobby's card row as its template builds it: a horizontal scroll list whose content holds the
/// cards, so that the drivers' scroll step and a player's drag reach every card however many there are.
/// </summary>
public sealed class LobbyCardRowTests : EngineTest
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly SceneObject _row;

    public LobbyCardRowTests()
    {
        Screen.SetSize(1280, 720);
        Input.Reset();
        Paths.DataFolder = _data.Path;
        UserCenterScene.Register();
        // the games the app registers, so that the row holds their cards whatever ran before
        Assets.Scritp.Game_Selvat.SelvatGame.Register();
        Assets.Code.Poker.PokerGame.Register();
        Game_Orbak.Client.OrbakGame.Register();
        Game.Baccara.BaccaraGame.Register();
        var lobby = Resources.Instantiate(UserCenterScene.TemplatePath)!;
        _row = lobby.Find("UserCenter/Panel/" + UserCenterTemplate.GameListName)!;
        World.Step(Frame);
    }

    public override void Dispose()
    {
        foreach (var o in World.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        Input.Reset();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private ScrollRect Scroll => _row.GetComponent<ScrollRect>()!;

    private SceneObject Content => _row.Find(UserCenterTemplate.CardContentPath)!;

    private static Rect OnScreen(SceneObject o)
    {
        var c = new Vector3[4];
        RectTransform.Of(o).GetWorldCorners(c);
        return Rect.MinMaxRect(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>The cards still to come: copies of the poker card until the row holds <paramref name="count"/>.</summary>
    private List<SceneObject> Fill(int count)
    {
        var template = Content.Find(Assets.Code.Poker.PokerGame.TileName)!;
        for (var i = Content.ChildCount; i < count; i++) SceneObject.Instantiate(template, Content).Name = "card" + i;
        World.Step(Frame);
        return Content.Children.ToList();
    }

    [Fact]
    public void The_row_is_a_horizontal_scroll_list_whose_content_holds_the_named_cards_of_the_playable_games()
    {
        var scroll = Scroll;
        Assert.Same(Content.Transform, scroll.Content);
        Assert.Same(_row.Find("Viewport")!.Transform, scroll.ViewRect);
        Assert.NotNull(_row.Find("Viewport")!.GetComponent<RectMask2D>());
        Assert.Equal((true, false), (scroll.Horizontal, scroll.Vertical));

        Assert.Equal([Assets.Scritp.Game_Selvat.SelvatGame.TileName, Assets.Code.Poker.PokerGame.TileName, Assets.Code.Pasik.PasikGame.TileName, Assets.Code.Dorvo.DorvoGame.TileName, Assets.Code.Fenla.FenlaGame.TileName,
            Game_Orbak.Client.OrbakGame.TileName, Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.TileName, Game.Baccara.BaccaraGame.TileName],
            Content.Children.Select(c => c.Name));
        var view = OnScreen(scroll.ViewRect.Object);
        foreach (var card in Content.Children)
        {
            // a downloadable game's tile, or the card of the room the scripts play, which needs no packs
            Assert.True(card.GetComponent<GameItemBase>() is not null || card.GetComponent<Game.Baccara.BaccaraCard>() is not null, card.Name);
            var name = card.Find("Name")!.GetComponent<Text>()!;
            Assert.NotEqual("", name.Value);
            Assert.True(OnScreen(name.Object).yMax <= OnScreen(card).yMin + 20, card.Name + ": the name stands under the picture");
        }
        Assert.Equal(Assets.Scritp.Game_Selvat.SelvatGame.Title, Content.Find(Assets.Scritp.Game_Selvat.SelvatGame.TileName + "/Name")!.GetComponent<Text>()!.Value);
        Assert.Equal(Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.Title,
            Content.Find(Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.TileName + "/Name")!.GetComponent<Text>()!.Value);
        if (OnScreen(Content).width <= view.width + 1)
        {
            // a few cards stand wholly in view, in the middle of the row
            Assert.All(Content.Children, card => Assert.True(Inside(view, OnScreen(card)), card.Name + " is not wholly in view"));
            var middle = (OnScreen(Content.GetChild(0)).xMin + OnScreen(Content.GetChild(Content.ChildCount - 1)).xMax) / 2;
            Assert.InRange(middle, view.center.X - 1, view.center.X + 1);
            return;
        }
        // more than the row holds: it opens on the first card and scrolls to the last
        Assert.True(Inside(view, OnScreen(Content.GetChild(0))), "the first card is not wholly in view");
        var content = RectTransform.Of(Content);
        content.AnchoredPosition = new Vector2(view.width - OnScreen(Content).width, content.AnchoredPosition.Y);
        World.Step(Frame);
        Assert.True(Inside(view, OnScreen(Content.GetChild(Content.ChildCount - 1))), "the last card cannot be brought into view");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    [InlineData(10, false)]
    public void The_drivers_step_brings_any_card_of_a_full_row_into_view(int index, bool at260)
    {
        var cards = Fill(11);
        var content = RectTransform.Of(Content);
        var view = OnScreen(Scroll.ViewRect.Object);
        Assert.True(OnScreen(Content).width > view.width, "eleven cards fit without scrolling");
        var card = cards[index];

        // content x = 260 − card x: the card's middle lands 260 units from the view's left edge
        content.AnchoredPosition = new Vector2(260 - card.Transform.LocalPosition.X, content.AnchoredPosition.Y);
        World.Step(Frame);
        if (at260) Assert.Equal(view.xMin + 260, OnScreen(card).center.X, 1f);

        // at the ends of the row the list pulls its content back to its edge, with the card still in view
        for (var i = 0; i < 60; i++) World.Step(Frame);
        Assert.True(Inside(view, OnScreen(card)), "the card is not wholly in view");
        if (at260) Assert.Equal(view.xMin + 260, OnScreen(card).center.X, 1f);
    }

    [Fact]
    public void A_drag_across_a_full_row_reaches_its_last_card_and_a_tap_still_presses_a_card()
    {
        var cards = Fill(11);
        var view = OnScreen(Scroll.ViewRect.Object);
        var last = cards[^1];
        Assert.False(Inside(view, OnScreen(last)));

        var y = view.center.Y;
        for (var k = 0; k < 6; k++)
        {
            // drag from right to left, a view width at a time, each drag over a few frames
            Input.FeedPointer(new Vector2(view.xMax - 20, y), true);
            World.Step(Frame);
            for (var x = view.xMax - 60; x >= view.xMin + 20; x -= 40)
            {
                Input.FeedPointer(new Vector2(x, y), true);
                World.Step(Frame);
            }
            Input.FeedPointer(new Vector2(view.xMin + 20, y), false);
            World.Step(Frame);
            for (var i = 0; i < 60; i++) World.Step(Frame);
        }
        Assert.True(Inside(view, OnScreen(last)), "the last card is not in view after the drags");

        var clicked = 0;
        last.GetComponent<Button>()!.OnClick.AddListener(() => clicked++);
        var middle = OnScreen(last).center;
        Input.FeedPointer(middle, true);
        World.Step(Frame);
        Input.FeedPointer(middle, false);
        World.Step(Frame);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_full_row_passes_the_layout_check_with_its_cards_clipped_at_the_view()
    {
        Fill(11);
        RectTransform.Of(Content).AnchoredPosition = new Vector2(-100, 0);
        World.Step(Frame);

        new LayoutCheck().AssertClean("a full card row");
    }
}
