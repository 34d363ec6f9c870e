using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Default;

namespace SlotKit;

/// <summary>
/// The double-up dice game: the player stakes the pending win on big, small or equals, the server throws
/// the dice and decides; a win can be staked again, a loss only leaves. The stake leaves the local gold
/// when the choice is sent and a win comes back into it when the result is shown.
/// </summary>
public abstract class SlotGamingLayout<TGame> : Component where TGame : ISlotGame
{
    public const string StartFlag = "Start";
    public const string WinFlag = "Win";
    public const string LoseFlag = "Lose";

    /// <summary>Banker voices: entries 0 to 5 of "Banker"; gambler voices: entries 0 to 9 of "Gambler".</summary>
    public const int BankerVoices = 6;
    public const int GamblerVoices = 10;

    /// <summary>The banker figure: "Start", "Win", "Lose".</summary>
    public Animator? AnimMakers;

    /// <summary>The two side figures: "Win", "Lose".</summary>
    public Animator? AnimLeft;
    public Animator? AnimRight;

    /// <summary>The choice panel: "Big", "Small", "Equals"; hidden until the player may choose.</summary>
    public Animator? AnimSize;

    public SlotGamingBoson<TGame>? Boson;

    /// <summary>Shown once the result is revealed.</summary>
    public SceneObject? OverPanel;

    /// <summary>Interactable only after a win.</summary>
    public Button? BtnNext;

    /// <summary>The stake of the next throw in coins: the pending win handed in, then the amount won.</summary>
    public int NowScore;

    /// <summary>The amount won by the last throw (0 after a loss and at entry).</summary>
    public int WinScore;

    /// <summary>The player's choice, sent as "Size": 1 big, −1 small, 0 equals.</summary>
    public int UserOpen;

    public Text? NowTotalScore;
    public Text? NowGetlScore;
    public Text? NowWinScore;

    /// <summary>
    /// The line that tells the player what to do (while the choices are up) and then how the throw went;
    /// the figures' reactions alone do not say it.
    /// </summary>
    public Text? TxtResult;

    public const string ChooseText = "请押：大（8-12点）、和（7点）或小（2-6点）";
    public const string ThrowingText = "开骰中……";

    /// <summary>The voice now playing in the waiting loop, if any.</summary>
    public AudioSource? NowAc;

    public SlotGameMain<TGame>? main;

    /// <summary>Waiting for the player's choice; the voice loop runs only while it is set.</summary>
    public bool IsWait = true;

    /// <summary>A choice was made in this game: further choices wait for the next game.</summary>
    [NonSerialized]
    private bool _chosen;

    [NonSerialized]
    private Routine? _waiting;

    [NonSerialized]
    internal Random random = Random.Shared;

    private float Volume => main?.volume ?? 1f;

    /// <summary>Starts a new game: figures reset, choice panel hidden, dice hidden, the waiting loop and the music.</summary>
    public void SetDefault()
    {
        main = Object.Parent?.GetComponent<SlotGameMain<TGame>>();
        IsWait = true;
        _chosen = false;
        if (AnimMakers is { } makers)
        {
            makers.SetBool(StartFlag, true);
            makers.SetBool(WinFlag, false);
            makers.SetBool(LoseFlag, false);
        }
        foreach (var side in new[] { AnimLeft, AnimRight })
        {
            side?.SetBool(WinFlag, false);
            side?.SetBool(LoseFlag, false);
        }
        if (AnimSize is { } size)
        {
            size.SetBool(SlotGamingSize<TGame>.SmallFlag, false);
            size.SetBool(SlotGamingSize<TGame>.BigFlag, false);
            size.SetBool(SlotGamingSize<TGame>.EqualsFlag, false);
            size.Object.SetActive(false);
        }
        OverPanel?.SetActive(false);
        TxtResult?.Value = "";
        Boson?.InitValue();
        // the voice loop of the game before ends here, not at its next step
        StopRoutine(_waiting);
        _waiting = StartRoutine(GetData());
        if (SlotSounds<TGame>.Clip(SlotResources<TGame>.GameLayoutMusic[1]) is { } music) AudioManager.PlayMusic(music);
        AudioManager.Instance?.AudioChange(Volume);
        SlotSounds<TGame>.PlayOnce(SlotSounds<TGame>.Clip(SlotResources<TGame>.GameLayoutMusic[9]), Volume);
    }

    /// <summary>The stake handed in; the win starts at 0.</summary>
    public void SetScore(int score)
    {
        NowScore = score;
        WinScore = 0;
        if (NowGetlScore is { } stake) stake.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (NowWinScore is { } win) win.Value = "0";
    }

    public void ClickBig() => Choose(1, SlotGamingSize<TGame>.BigFlag);

    public void ClickSmall() => Choose(-1, SlotGamingSize<TGame>.SmallFlag);

    public void ClickEquals() => Choose(0, SlotGamingSize<TGame>.EqualsFlag);

    /// <summary>Another game with the amount just won as the stake.</summary>
    public void Next() => SetDefault();

    /// <summary>Back to the reel table.</summary>
    public void Exit() => main?.EndGaming();

    protected override void Update()
    {
        if (NowTotalScore is { } total) total.Value = Context.GetCoinToMoneyString(Context.USER_DATA?.Gold ?? 0);
        if (NowGetlScore is { } stake) stake.Value = Context.GetCoinToMoneyString(NowScore);
        if (NowWinScore is { } win) win.Value = Context.GetCoinToMoneyString(WinScore);
    }

    /// <summary>The waiting loop: the banker's start, then the choice panel, then voices by turns while the player chooses.</summary>
    public IEnumerator GetData()
    {
        yield return Wait.Seconds(1);
        AnimMakers?.SetBool(StartFlag, false);
        yield return Wait.Seconds(1.5);
        AnimSize?.Object.SetActive(true);
        TxtResult?.Value = ChooseText;
        var banker = true;
        while (IsWait)
        {
            var clip = banker
                ? SlotSounds<TGame>.Clip(SlotResources<TGame>.ListAddSound[1], random.Next(0, BankerVoices))
                : SlotSounds<TGame>.Clip(SlotResources<TGame>.ListAddSound[2], random.Next(0, GamblerVoices));
            banker = !banker;
            NowAc = SlotSounds<TGame>.PlayOnce(clip, Volume);
            yield return clip is null ? null : Wait.Seconds(clip.Length);
        }
    }

    private void Choose(int size, string flag)
    {
        if (AnimSize is not { IsActiveAndEnabled: true } panel) return;
        // one throw a game: a second choice would stake and charge again while the first is pending
        if (_chosen) return;
        _chosen = true;
        UserOpen = size;
        panel.SetBool(SlotGamingSize<TGame>.BigFlag, flag == SlotGamingSize<TGame>.BigFlag);
        panel.SetBool(SlotGamingSize<TGame>.SmallFlag, flag == SlotGamingSize<TGame>.SmallFlag);
        panel.SetBool(SlotGamingSize<TGame>.EqualsFlag, flag == SlotGamingSize<TGame>.EqualsFlag);
        TxtResult?.Value = ThrowingText;
        StartRoutine(OpenGame());
    }

    /// <summary>The throw: the stake leaves the gold, the choice goes to the server, and its answer is shown.</summary>
    public IEnumerator OpenGame()
    {
        if (NowAc is { } voice)
        {
            if (!voice.IsDestroyed) SceneObject.Destroy(voice.Object);
            NowAc = null;
        }
        IsWait = false;
        StopRoutine(_waiting);
        var user = Context.USER_DATA;
        if (user is not null) user.Gold -= NowScore;

        var guess = new GameRequest(SlotNetManager<TGame>.Kit, SlotUserCmd.GetGamingData);
        yield return guess.Run(() => SlotNetManager<TGame>.GetGamingData(user?.Token ?? "", NowScore, SlotContext<TGame>.Level, UserOpen));

        var data = guess.Data ?? new Newtonsoft.Json.Linq.JObject();
        if (!guess.Succeeded)
        {
            // no answer (the connection lost or silent) ends the game as a refusal does
            var message = guess.Result == ReplyWaitResult.Replied
                ? ValueConvertExtend.GetJsonValue(data, CmdMessage.Message, "") ?? ""
                : GameRequest.NetworkErrorText;
            TipWindowsPanel.ShowTipWindowsPanel(0, false, message, null, Exit, Vector3.One, -1);
            yield break;
        }

        var isWin = ValueConvertExtend.GetJsonValue(data, "IsWin", false);
        var value = ValueConvertExtend.GetJsonValue(data, "Value", 0);
        var won = ValueConvertExtend.GetJsonValue(data, "WinScore", 0) + ValueConvertExtend.GetJsonValue(data, "PressureScore", 0);
        Boson?.Object.SetActive(true);
        // the figures react from the house's side
        SlotSounds<TGame>.PlayOnce(SlotSounds<TGame>.Clip(SlotResources<TGame>.GameLayoutMusic[isWin ? 11 : 10]), Volume);
        var reaction = isWin ? LoseFlag : WinFlag;
        foreach (var figure in new[] { AnimMakers, AnimLeft, AnimRight })
            figure?.SetBool(reaction, true);
        if (BtnNext is { } next) next.Interactable = isWin;

        yield return Wait.Seconds(1);

        if (isWin)
        {
            NowScore = WinScore = won;
            if (Context.USER_DATA is { } winner) winner.Gold += won;
        }
        else
        {
            NowScore = WinScore = 0;
        }
        OverPanel?.SetActive(true);
        TxtResult?.Value = ResultText(isWin, value, won);
        Boson?.SetNum(value);
    }

    /// <summary>How a throw went, as the result line shows it: the sum and its size, and whether the guess won.</summary>
    public static string ResultText(bool isWin, int sum, int won)
    {
        var size = sum switch { >= 2 and <= 6 => "小", 7 => "和", >= 8 and <= 12 => "大", _ => "" };
        var thrown = size.Length > 0 ? sum.ToString(System.Globalization.CultureInfo.InvariantCulture) + "点 " + size + "，" : "";
        return thrown + (isWin ? "猜中了！赢 " + Context.GetCoinToMoneyString(won) : "没猜中");
    }
}
