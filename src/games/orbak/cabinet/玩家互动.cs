using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The cabinet's player-key handler. Bets come from the seat bet panels and the server keeps the money, so
/// what is left is: hiding the seats' fault boxes, quitting on Escape, and holding the 开心30s and special
/// bet-limit states that the special-prize shows switch on and the dispatcher switches off.
/// A scene singleton kept across scenes; the scene controller destroys it with the game scene.
/// </summary>
public sealed class 玩家互动 : CabinetSingleton<玩家互动>
{
    /// <summary>The points shown in every seat's switch text while 开心30s runs.</summary>
    public const int 开心30s切换值 = 10;

    /// <summary>Entry 0: 开心30s is active; entries 1..8: the seats that have it.</summary>
    public bool[] 开心30s = new bool[9];

    /// <summary>The special bet-limit flags of the eight seats.</summary>
    public bool[] 特殊限压 = [true, true, true, true, true, true, true, true];

    /// <summary>The special bet-limit mode: 0 大吉大利, 1 恭喜发财, 2 一本万利.</summary>
    public int Ty;

    /// <summary>The seats' fault boxes, hidden on the first frame.</summary>
    public SceneObject?[] 故障显示框 = new SceneObject?[8];

    /// <summary>The bet board's odds and bet texts, taken from the board on the first frame.</summary>
    [NonSerialized] public Text?[,]? 倍率, 押分;

    /// <summary>
    /// The bet board's function texts by seat: column 0 the switch value, 1 the win, 2 the total; taken from
    /// the bet board on the first frame.
    /// </summary>
    [NonSerialized] public Text?[,]? 功能性按钮;

    protected override void Start()
    {
        foreach (var box in 故障显示框)
        {
            if (box is { IsDestroyed: false }) box.SetActive(false);
        }
        if (押分版控制.Instance is { IsDestroyed: false } board)
        {
            倍率 = board.获取按钮(0);
            押分 = board.获取按钮(1);
            功能性按钮 = board.获取按钮(2);
        }
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) Engine.Platform.Platform.Quit.RequestQuit();
    }

    /// <summary>
    /// Starts 开心30s for the marked seats (eight flags), shows 10 in every seat's switch text and hands the
    /// seats' ticket table to the record store with the wheel's before-draw flag.
    /// </summary>
    public void 开始开心30s(bool[] seats)
    {
        ArgumentNullException.ThrowIfNull(seats);
        if (seats.Length < 8) throw new ArgumentException("eight seat flags expected", nameof(seats));
        开心30s[0] = true;
        for (var i = 0; i < 8; i++) 开心30s[1 + i] = seats[i];
        if (功能性按钮 is { } texts)
        {
            var value = 倒计时.NumberToSpriteText(开心30s切换值);
            for (var i = 0; i < 8 && i < texts.GetLength(0); i++)
            {
                if (texts[i, 0] is { IsDestroyed: false } t) t.Value = value;
            }
        }
        押分版控制.Instance?.记录总票信息(转盘.Instance?.开奖前 ?? true);
    }

    /// <summary>Ends 开心30s: all nine flags clear.</summary>
    public void 停止开心30s() => Array.Fill(开心30s, false);

    /// <summary>Starts the special bet limit of <paramref name="mode"/> with the eight seat flags.</summary>
    public void 开始特殊限压(bool[] seats, int mode)
    {
        ArgumentNullException.ThrowIfNull(seats);
        if (seats.Length < 8) throw new ArgumentException("eight seat flags expected", nameof(seats));
        Ty = mode;
        for (var i = 0; i < 8; i++) 特殊限压[i] = seats[i];
    }

    /// <summary>Ends the special bet limit: mode 0, every seat flag set.</summary>
    public void 停止特殊限压()
    {
        Ty = 0;
        Array.Fill(特殊限压, true);
    }
}
