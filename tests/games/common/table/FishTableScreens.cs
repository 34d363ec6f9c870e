using Engine;
using Game.FishTable;

namespace Tests.Games.Common.Table;

/// <summary>
/// The panels every fish table opens over itself, brought up on a seated table for the layout checks: the
/// help page, the bank panel with a toast over it, every seat's prizes, and the loading overlay of a leave. Each gives the
/// panels open, in the order they opened.
/// </summary>
public static class FishTableScreens
{
    /// <summary>The help page, opened from the bar.</summary>
    public static SceneObject?[] Help(FishSceneHost h)
    {
        var bar = h.Main.TableLayout!.Bar!;
        bar.BtnHelpOnClick();
        h.Run(0.3);
        return [bar.explainPanel];
    }

    /// <summary>The bank panel at the table, at full size.</summary>
    public static SceneObject?[] Bank(FishSceneHost h)
    {
        h.Main.ShowBankPanel();
        h.Run(0.5);
        return [h.Main.userBankPanel!.Object];
    }

    /// <summary>The bank panel with the toast of a deposit over it, at the scene's toast size.</summary>
    public static SceneObject?[] BankToast(FishSceneHost h)
    {
        var bank = Bank(h);
        var toast = MessagePanel.ShowMessage("用户存钱成功！", new Color(1, 1, 1, 1), h.Main.messageScale)!;
        h.Run(0.3);
        return [.. bank, toast.Object];
    }

    /// <summary>The rainbow bar and the prize box at every seat, as a special kill shows them at its seat (Fenla and Dorvo).</summary>
    public static SceneObject?[] PrizesAtEverySeat(FishSceneHost h)
    {
        for (var seat = 0; seat < 4; seat++)
        {
            var cannon = (TableCannonActor)h.Table.SeatOf(seat)!;
            cannon.ShowRainbow(720_000);
            cannon.ShowBox(360_000);
        }
        h.Run(0.5);
        return [];
    }

    /// <summary>The overlay that holds the touches while the table is left for the room list, as the table shows it.</summary>
    public static SceneObject?[] Leaving(FishSceneHost h)
    {
        // the leave itself would take it down within the frame: the select pack is at hand here
        var overlay = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath)!;
        overlay.IsTimeOut = false;
        overlay.IsHide = false;
        overlay.Txt!.Value = h.Table.Rules.ReturningText;
        h.Run(0.3);
        return [overlay.Object];
    }
}
