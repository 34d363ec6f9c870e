/*
 * Checks the bet panel by calling its methods directly on a small object tree, with no pointer
 * input and no requests to inspect. Panel builds the tree first and binds last, because binding
 * searches the children by name. The bet gate and the list of panels are static and shared by all
 * panels, so the constructor and Dispose reset the gate around each test. Displayed numbers are
 * sprite tags and are turned back into numbers before they are compared.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Game_Orbak.Client;

namespace Tests.Games.Orbak;

/// <summary>A seat bet panel bound to a small hand-made panel object, without a scene or a server.</summary>
[Collection(Tests.Foundation.HallConfigCollection.Name)]
public sealed class Orbak_BetPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and gives it an
    /// empty world, the platform fakes and a gate untouched by the test before.
    /// </summary>
    public Orbak_BetPanelTests()
    {
        World.Reset();
        Platform.UseFakes();
        Orbak_BetPanel.ResetGate();
    }

    public void Dispose()
    {
        // Copied to an array first, because destroying a root changes the collection being walked.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        Orbak_BetPanel.ResetGate();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A button gets an Image as well, added before the Button. A null parent makes the node a
    /// root.
    /// </summary>
    private static SceneObject Node(string name, SceneObject? parent, bool button = false, bool text = false)
    {
        var o = RectTransform.Create(name, parent?.Transform).Object;
        if (button)
        {
            o.AddComponent<Image>();
            o.AddComponent<Button>();
        }
        if (text) o.AddComponent<Text>();
        return o;
    }

    /// <summary>A panel with the lion group only: red has both cells, green only its odds cell, yellow an inactive and an active bet cell.</summary>
    private static Orbak_BetPanel Panel()
    {
        var root = Node("YaFenBan_R", null);
        // The spaces around this name stay in the tree, and binding has to find the group all the
        // same.
        var lion = Node(" ShiZi_Text_R ", root);
        Node("Odds", Node("Button_Red_L", lion, button: true), text: true);
        Node("Bet", Node("Button_Red_R", lion, button: true), text: true);
        Node("Odds", Node("Button_Green_L", lion, button: true), text: true);
        // This inactive button comes before the active one of the same name, so a search that took
        // the first match would bind the wrong cell.
        var hidden = Node("Button_Yellow_R", lion, button: true);
        Node("Stale", hidden, text: true);
        hidden.SetActive(false);
        var shown = Node("Button_Yellow_R", Node("Frame", lion), button: true);
        Node("Bet", shown, text: true);
        var bottom = Node("DiBuDeFen_R", root);
        Node("P_Text (TMP)_R", bottom, text: true);
        Node("ZongFen_Text (TMP)_R", bottom, text: true);
        Node("DeFen_Text (TMP)_R", bottom, text: true);
        // Its size of 100 by 40 is what the chip's click area is later measured against.
        var chip = Node("QieHuan_Text (TMP)_R", bottom, text: true);
        ((RectTransform)chip.Transform).SizeDelta = new System.Numerics.Vector2(100, 40);
        var panel = root.AddComponent<Orbak_BetPanel>();
        // Has to come after the whole tree is built; nodes added later would not be found by this
        // call.
        panel.Bind(5, "R");
        return panel;
    }

    [Fact]
    public void Binding_finds_each_grids_bet_cell_or_else_its_odds_cell_and_only_a_bet_cell_gives_a_total_text()
    {
        var panel = Panel();
        Assert.Equal("Button_Red_R", panel.GridButton(0)!.Name);
        Assert.NotNull(panel.GridText(0));
        // green has only its odds cell: bound to it, with no total
        Assert.Equal("Button_Green_L", panel.GridButton(1)!.Name);
        Assert.Null(panel.GridText(1));
        // of two yellow bet cells the active one wins
        Assert.Equal("Frame", panel.GridButton(2)!.Object.Parent!.Name);
        Assert.Equal("Bet", panel.GridText(2)!.Name);
        // the other animals are missing
        Assert.Null(panel.GridButton(3));
        Assert.Equal((5, "R"), (panel.Seat, panel.Side));
        Assert.NotNull(panel.ChipButton);
        Assert.Equal("ChipClickArea", panel.ChipButton!.Name);
        // The click area is larger than the chip text by 10 in width and 6 in height: 100 by 40
        // becomes 110 by 46.
        Assert.Equal(110, ((RectTransform)panel.ChipButton.Transform).SizeDelta.X, 3);
        Assert.Equal(46, ((RectTransform)panel.ChipButton.Transform).SizeDelta.Y, 3);
        Assert.Equal(100, 倒计时.SpriteTextToNumber(panel.ChipText!.Value));
        // A bound panel takes no bets until SetInteractive is called.
        Assert.False(panel.Interactive);
        Assert.Contains(panel, Orbak_BetPanel.All);
    }

    /// <summary>
    /// State 0 opens the gate above 4000 ms only: 4001 is open and 4000 closed. States 1 and 2 keep
    /// it closed even with 30000 ms left.
    /// </summary>
    public static TheoryData<int, long, bool> Gates => new()
    {
        { 0, 4001, true },
        { 0, 4000, false },
        { 0, 0, false },
        { 1, 30000, false },
        { 2, 30000, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_shared_gate_opens_in_betting_with_more_than_4000_ms_and_switches_only_interactive_panels_buttons(int state, long remain, bool open)
    {
        var own = Panel();
        var other = Panel();
        // Only this panel is made interactive. The static call below reaches both, so the other
        // one shows that an open gate alone does not enable buttons.
        own.SetInteractive(true);
        Orbak_BetPanel.SetPhaseAll(state, remain);
        Assert.Equal(open, Orbak_BetPanel.CanBetNow);
        Assert.Equal(open, own.GridButton(0)!.Interactable);
        Assert.False(other.GridButton(0)!.Interactable);
        // the chip hit area follows the panel, not the gate
        Assert.True(own.ChipButton!.Interactable);
    }

    [Fact]
    public void Taps_outside_betting_do_nothing_and_settlement_setters_show_a_negative_win_as_0()
    {
        var panel = Panel();
        panel.SetInteractive(true);
        panel.SetCoin(900);
        // The 9000 ms would be enough in betting, so it is the state that stops the tap here.
        Orbak_BetPanel.SetPhaseAll(1, 9000);
        panel.OnGridClick(0);
        Assert.Equal(0, panel.DeskBets[0]);
        // The loss of 40 is shown as 0, while the coin is taken over as given and replaces 900.
        panel.OnSettled(-40, 1200);
        Assert.Equal(0, 倒计时.SpriteTextToNumber(panel.WinText!.Value));
        Assert.Equal("<sprite=0>", panel.WinText.Value);
        Assert.Equal(1200, panel.LastCoin);
        // Changes the win alone; the coin text keeps the 1200 of the settlement before.
        panel.OnSettledNoCoin(75);
        Assert.Equal(75, 倒计时.SpriteTextToNumber(panel.WinText.Value));
        Assert.Equal(1200, 倒计时.SpriteTextToNumber(panel.CoinText!.Value));
    }

    [Fact]
    public void Six_chip_switches_come_back_to_the_start_and_the_step_after_500_is_10()
    {
        var panel = Panel();
        // The panel is not interactive yet, so this switch is ignored and the chip stays at 100.
        panel.OnChipSwitch();
        Assert.Equal(100, panel.Chip);
        panel.SetInteractive(true);
        var steps = new List<long>();
        for (var i = 0; i < 6; i++)
        {
            panel.OnChipSwitch();
            steps.Add(panel.Chip);
        }
        Assert.Equal([200, 500, 10, 20, 50, 100], steps);
    }

    [Fact]
    public void The_seat_number_shows_in_an_overlay_from_1_and_the_same_seat_again_changes_nothing()
    {
        var panel = Panel();
        // Seats count from 0 and are shown from 1, so seat 3 reads 4. The overlay is a sibling of
        // the old text, which is switched off.
        panel.SetSeatNo(3);
        Assert.Equal("4", panel.SeatNoOverlay!.Value);
        Assert.False(panel.SeatNoText!.Enabled);
        Assert.Equal("SeatNo_Overlay", panel.SeatNoOverlay.Name);
        Assert.Same(panel.SeatNoText.Object.Parent, panel.SeatNoOverlay.Object.Parent);
        // A marker value: had the next call written the text again, it would read 4 and not x.
        panel.SeatNoOverlay.Value = "x";
        panel.SetSeatNo(3);
        Assert.Equal("x", panel.SeatNoOverlay.Value);
        // A negative seat is ignored as well, whereas 0 is a real seat and shows 1.
        panel.SetSeatNo(-1);
        Assert.Equal("x", panel.SeatNoOverlay.Value);
        panel.SetSeatNo(0);
        Assert.Equal("1", panel.SeatNoOverlay.Value);
    }
}
