using System.Collections;
using System.Globalization;
using Assets.Code.Selvat;
using Engine;
using Engine.UI;
using Game.Default;
using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The bonus round: a ring of 24 lamps around four inner reels. Each game asks the server for its result,
/// runs the light around the ring onto the stop cell the server chose, stops the reels on its symbols and
/// counts its win. When the server has used up the games, a toast shows the visit's total, and dismissing
/// it pays that total into the gold and returns to the reel table. The games themselves cost nothing.
/// </summary>
public class Selvat_MarioLayout : Component
{
    /// <summary>The light stops this many cells before the stop cell and runs down onto it.</summary>
    public const int RunDownSteps = 13;
    public const int RunUpSteps = 40;
    public const string EndText = "总共赢得{0}";

    public Text? NowTotalScore;
    public Text? NowWinScore;
    public Text? NowPreScore;
    public Text? GameNumber;

    /// <summary>The triggering spin's total bet in coins, sent with every bonus request.</summary>
    public int PreScore;

    /// <summary>The bonus win of this visit so far.</summary>
    public int WinScore;

    /// <summary>The player's gold when the visit began.</summary>
    public int TotalScore;

    /// <summary>Pause after a game and before the next, in seconds.</summary>
    public float WaitSecond = 1f;

    /// <summary>The symbol sprites, indexed by symbol number.</summary>
    public Sprite?[] SpriteItems = Array.Empty<Sprite?>();

    /// <summary>The four inner reels.</summary>
    public Selvat_MoveItemManager? moveItemManager;

    public Selvat_GridItemManager? gridItemManager;

    /// <summary>Games left.</summary>
    public int GameNum;

    /// <summary>The ring cell where the light is; kept from one visit to the next.</summary>
    public int CurrentItem;

    public Selvat_GameMain? main;

    private float Volume => main?.volume ?? 1f;

    private int CellCount => gridItemManager?.GetLength() ?? 0;

    /// <summary>A new visit: the games granted, the gold the player had and the triggering spin's total bet.</summary>
    public void SetGameNumber(int gameNum, int totalScore, int preScore)
    {
        GameNum = gameNum;
        SetText(GameNumber, gameNum.ToString(CultureInfo.InvariantCulture));
        PreScore = preScore;
        SetText(NowPreScore, Context.GetCoinToMoneyString(preScore));
        TotalScore = totalScore;
        SetText(NowTotalScore, Context.GetCoinToMoneyString(totalScore));
        WinScore = 0;
        SetText(NowWinScore, "0.00");
    }

    /// <summary>Finds its parts again, takes the symbol sprites and starts the opening.</summary>
    public void InitComponent()
    {
        main = Object.Parent?.GetComponent<Selvat_GameMain>();
        var count = MyResources.GetLength(MyResources.Icon);
        SpriteItems = new Sprite?[count];
        for (var i = 0; i < count; i++) SpriteItems[i] = MyResources.Get<Sprite>(MyResources.Icon, i);
        gridItemManager = Object.Find("GridItems")?.GetComponent<Selvat_GridItemManager>();
        gridItemManager?.InitComponent();
        moveItemManager = Object.Find("MoveItems")?.GetComponent<Selvat_MoveItemManager>();
        moveItemManager?.InitComponent();
        StartRoutine(StartAnim());
    }

    /// <summary>The opening: the ring flashes five times, goes dark from cell 12 outwards, then the first game.</summary>
    public IEnumerator StartAnim()
    {
        yield return Wait.Seconds(3);
        for (var i = 0; i < 10; i++)
        {
            gridItemManager?.GridItemSetActive();
            yield return Wait.Seconds(0.1);
        }
        yield return Wait.Seconds(0.5);
        gridItemManager?.GridItemSetActive(12, false);
        for (var i = 1; i <= 11; i++)
        {
            yield return Wait.Seconds(0.05);
            gridItemManager?.GridItemSetActive(12 - i, false);
            gridItemManager?.GridItemSetActive(12 + i, false);
        }
        yield return Wait.Seconds(0.05);
        StartRoutine(GameRun());
    }

    /// <summary>One bonus game, from the request to the pause after its win; then the next game or the end of the visit.</summary>
    public IEnumerator GameRun()
    {
        var game = new GameRequest(NetManager.Kit, UserCmd.GetMarioData);
        yield return game.Run(() => NetManager.GetMarioData(Context.USER_DATA?.Token ?? "", Context_Selvat.Level, PreScore));
        if (!game.Succeeded || game.Data?["MarioData"] is not Newtonsoft.Json.Linq.JObject record)
        {
            // a refused or unanswered game ends the visit with what it has won so far, so that the player is not left here
            Log.Warning("Selvat bonus game refused: " + (game.Reply?.ToString(Newtonsoft.Json.Formatting.None) ?? game.Result.ToString()));
            EndVisit();
            yield break;
        }
        var mario = record.ToObject<MarioData>() ?? new MarioData();
        SlotSounds<SelvatGame>.PlayOnce(SlotSounds<SelvatGame>.Clip(MyResources.GameLayoutMusic[12]), Volume);

        for (var i = 0; i < 10; i++)
        {
            gridItemManager?.GridItemSetActive(CurrentItem);
            yield return Wait.Seconds(0.1);
        }

        moveItemManager?.StartMove();
        for (var i = 0; i < RunUpSteps; i++)
        {
            StepLight();
            yield return Wait.Seconds(0.11 - 0.05 * i);
        }

        var cells = CellCount;
        if (mario.StopItem >= 0 && mario.StopItem < cells)
        {
            while ((CurrentItem + RunDownSteps) % cells != mario.StopItem)
            {
                StepLight();
                yield return Wait.Seconds(0.01);
            }
        }
        else
        {
            // no cell to search for: the light runs down from where it is
            Log.Warning($"Selvat bonus stop cell {mario.StopItem} is not on the ring of {cells} cells");
        }

        for (var k = 0; k < mario.Item.Length; k++)
        {
            var symbol = mario.Item[k];
            moveItemManager?.SetSprite(k, symbol >= 0 && symbol < SpriteItems.Length ? SpriteItems[symbol] : null);
            moveItemManager?.StopMove(k);
        }

        for (var i = 0; i < RunDownSteps; i++)
        {
            StepLight();
            yield return Wait.Seconds(0.01 + 0.02 * i);
        }

        if (mario.Score <= 0)
        {
            yield return Wait.Seconds(WaitSecond);
        }
        else
        {
            yield return Wait.Seconds(0.5);
            SlotSounds<SelvatGame>.PlayOnce(SlotSounds<SelvatGame>.Clip(MyResources.GameLayoutMusic[13]));
            var done = false;
            var panel = Selvat_GameLayout.WinPanel();
            if (panel is null)
            {
                // without its panel the game's win is still counted, at once
                AddWin(mario.Score);
            }
            else
            {
                panel.IsHide = true;
                panel.IsAutoSub = true;
                panel.Object.SetParent(SceneObject.FindInWorld(PopupPlacement.CanvasName), worldPositionStays: false);
                panel.SetScore(mario.Score);
                panel.AddChangeScore(AddWin);
                panel.OnHide += _ => done = true;
                while (!done)
                    yield return null;
            }
            yield return Wait.Seconds(WaitSecond);
        }

        if (mario.IsOver) GameNum -= 1;
        SetText(GameNumber, GameNum.ToString(CultureInfo.InvariantCulture));
        yield return Wait.Seconds(WaitSecond);

        if (GameNum >= 1) StartRoutine(GameRun());
        else EndVisit();
    }

    /// <summary>Pays the visit's win into the gold and goes back to the reel table.</summary>
    public void ExitMario()
    {
        if (Context.USER_DATA is { } user) user.Gold += WinScore;
        main?.EndMario();
    }

    /// <summary>One counted chunk of a game's win: into the visit's win and both texts.</summary>
    private void AddWin(int chunk)
    {
        WinScore += chunk;
        SetText(NowWinScore, Context.GetCoinToMoneyString(WinScore));
        SetText(NowTotalScore, Context.GetCoinToMoneyString((long)TotalScore + WinScore));
    }

    /// <summary>The light one cell on: the cell it leaves goes dark, the next one lights.</summary>
    private void StepLight()
    {
        var cells = CellCount;
        if (cells == 0) return;
        gridItemManager!.GridItemSetActive(CurrentItem, false);
        CurrentItem += 1;
        if (CurrentItem >= cells) CurrentItem = 0;
        gridItemManager.GridItemSetActive(CurrentItem, true);
    }

    /// <summary>The toast with the visit's total; its dismissal pays and leaves.</summary>
    private void EndVisit()
    {
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null)
        {
            ExitMario();
            return;
        }
        toast.IsHide = true;
        if (toast.Txt is { } txt)
        {
            txt.Color = new Color(1, 0, 0, 1);
            txt.Value = string.Format(CultureInfo.InvariantCulture, EndText, Context.GetCoinToMoneyString(WinScore));
        }
        toast.OnHide += _ => ExitMario();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
