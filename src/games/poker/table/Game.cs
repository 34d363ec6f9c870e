using System.Collections;
using Assets.Code.Poker;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace PokerMachine;

/// <summary>
/// The round client of the poker machine: keeps the state of the current round, sends every round
/// request through one request gate with time limits and one reconnect-and-resend, keeps what the
/// server answered in typed fields and re-synchronises with the server after errors, pauses and
/// reconnects. The server decides every outcome; this client only guards requests by the local round
/// state. Main thread only: the network handlers it registers just store what they receive.
/// </summary>
public sealed class Game : KeptSingleton<Game>
{
    /// <summary>How long a request waits for the gate before it goes anyway.</summary>
    public const float GateLimit = 12f;

    /// <summary>How long one send waits for its reply.</summary>
    public const float ReplyLimit = 10f;

    /// <summary>How long each step of the reconnect waits.</summary>
    public const float ReconnectStepLimit = 8f;

    /// <summary>The pause between stopping and reopening the connection.</summary>
    public const float ReconnectPause = 0.5f;

    /// <summary>How long the room sync waits for its reply.</summary>
    public const float SyncLimit = 6f;

    /// <summary>How long the gated reconnect waits for the gate.</summary>
    public const float ReconnectGateLimit = 3f;

    public const string DisconnectedText = "与游戏服务端断开连接";
    public const string ServerErrorText = "服务端错误";

    /// <summary>The credit and bet settings that take the display figures of each reply: the live <see cref="Init"/> once it wakes, or none.</summary>
    public static ICreditSettings? Settings { get; set; }

    /// <summary>Round state: 0 none, 1 dealt (waiting for the draw), 2 drawn, 3 double-up.</summary>
    public int Gaming;

    /// <summary>A guess of the double-up game is under way.</summary>
    public bool GuessRun;

    /// <summary>The win of the round that can still be collected or doubled.</summary>
    public long Peifu;

    public bool LastOk;
    public string LastError = "";
    public bool LastStateError;
    public bool LastBusy;

    /// <summary>The server's round state found by the last room sync; -1 while one runs or when it failed.</summary>
    public int SyncedGaming = -1;

    public int[] ResCards = new int[5];
    public int[] ResFlags = new int[5];
    public int[] ResIdx = new int[3];
    public int ResChoose;
    public int ResPrize;
    public long ResWin;
    public int ResBet;
    public int ResJackpotType;
    public long ResJackpotWin;
    public long[][] ResPayTable = EmptyPayTable();
    public long[] ResLadder = new long[6];
    public long ResBase;
    public int ResLadderIndex;
    public int ResValue;
    public int ResBS;
    public bool ResIsWin;
    public bool ResCapped;

    private bool _inFlight;

    /// <summary>The room level the player sits in; -1 before a level entry.</summary>
    public int CurLevel = -1;

    /// <summary>The "Data" of the last successful reply.</summary>
    public JObject? LastData;

    /// <summary>The request gate is taken.</summary>
    public bool InFlight => _inFlight;

    public long CurrentPeifu => Peifu;

    /// <summary>A round is in play: bet and step changes are refused.</summary>
    public bool RsBet() => Gaming != 0;

    /// <summary>The hand is drawn.</summary>
    public bool RsGame() => Gaming == 2;

    public void SetGaming()
    {
        Gaming = 0;
        GuessRun = false;
        Peifu = 0;
    }

    public void GuessOver() => GuessRun = false;

    // ---- requests -------------------------------------------------------------------------------

    /// <summary>A new operation id: a random GUID as 32 hexadecimal digits.</summary>
    public static string NewReqId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// The gated request: waits up to 12 s for the gate, sends, and waits up to 10 s for the reply or a
    /// close notice; without a reply it reconnects once and sends the same request again. A send while the
    /// connection is down (closed by the transport before it, or not reopened by the reconnect) counts as
    /// closed at once. Ends with the outcome fields set; <see cref="LastData"/> holds the reply's "Data" on success.
    /// </summary>
    public IEnumerator Request(int cmd, Action<JObject>? fill)
    {
        float gateWait = 0;
        yield return WaitForGate(GateLimit, waited => gateWait = waited);
        _inFlight = true;

        JObject? reply = null;
        float rtt = 0;
        try
        {
            for (var send = 0; send < 2; send++)
            {
                LastOk = false;
                LastStateError = false;
                LastBusy = false;
                // a connection the transport closed (the server went away) is the close notice, seen at once
                var request = new GameRequest(Poker_NetManager.Kit, cmd, ReplyLimit) { ClosedWithoutConnection = true };
                yield return request.Run(() => Poker_NetManager.Send(cmd, Context.USER_DATA?.Token, fill));
                rtt = (float)request.Waited;
                if (request.Received is not null)
                {
                    reply = request.Reply ?? new JObject();
                    break;
                }
                if (send == 0) yield return CoReconnect();
            }
        }
        finally
        {
            _inFlight = false;
        }

        if (gateWait > 0.1f || rtt > 0.5f || reply is null)
        {
            Log.Info("[Poker] req cmd=" + cmd + " gateWait=" + (int)(gateWait * 1000) + "ms rtt=" + (int)(rtt * 1000)
                     + "ms ok=" + (reply is not null ? "True" : "False"));
        }

        if (reply is null)
        {
            LastError = DisconnectedText;
            StopConnection();
            LastOk = false;
            yield break;
        }

        if (reply["Data"] is not JObject data)
        {
            LastError = ServerErrorText;
            LastStateError = false;
            LastBusy = false;
            yield break;
        }

        if (data["Status"] is not null && GetInt(data, "Status", 0) == 1)
        {
            LastData = data;
            LastOk = true;
            yield break;
        }

        LastError = MessageOf(data) ?? ServerErrorText;
        LastStateError = data["StateError"] is not null && GetInt(data, "StateError", 0) == 1;
        LastBusy = data["Busy"] is not null && GetInt(data, "Busy", 0) == 1;
    }

    /// <summary>Deals a hand with the stake <paramref name="bet"/>; only when no round is in play.</summary>
    public IEnumerator CoStartGame(int bet)
    {
        if (Gaming != 0)
        {
            Refuse("当前局未结束");
            yield break;
        }
        var reqId = NewReqId();
        yield return Request(Poker_UserCmd.GetGameData, d =>
        {
            d["Bet"] = bet;
            d["ReqId"] = reqId;
        });
        if (!LastOk) yield break;

        var data = LastData;
        Gaming = 1;
        ReadHand(data);
        ReadPayColumns(data);
        ReadJackpot(data);
        ResBet = bet;
        Peifu = ResWin;
        ApplyDisplay(data);
    }

    /// <summary>Draws: replaces the cards whose entry in <paramref name="holds"/> is 0; only after a deal.</summary>
    public IEnumerator CoDraw(int[] holds)
    {
        if (Gaming != 1)
        {
            Refuse("当前状态不能换牌");
            Log.Warning("[Poker] CoDraw blocked by local guard: Gaming=" + Gaming + ", Peifu=" + Peifu);
            yield break;
        }
        var reqId = NewReqId();
        var sent = (int[])holds.Clone();
        yield return Request(Poker_UserCmd.DrawCard, d =>
        {
            d["Holds"] = new JArray(sent);
            d["ReqId"] = reqId;
        });
        if (!LastOk) yield break;

        var data = LastData;
        Gaming = 2;
        ReadHand(data);
        ReadJackpot(data);
        Peifu = ResWin;
        ApplyDisplay(data);
    }

    /// <summary>Takes the current win into the credit; with no win in play it succeeds without a request.</summary>
    public IEnumerator CoCollect()
    {
        if (Gaming == 0 || Peifu <= 0)
        {
            Accept();
            yield break;
        }
        var reqId = NewReqId();
        yield return Request(Poker_UserCmd.CollectScore, d => d["ReqId"] = reqId);
        if (!LastOk) yield break;

        SetGaming();
        ApplyDisplay(LastData);
    }

    /// <summary>Ends a drawn or doubled round without a win to take; the round is over afterwards whatever the answer.</summary>
    public IEnumerator CoNext()
    {
        if ((Gaming == 2 || Gaming == 3) && Peifu <= 0)
        {
            var reqId = NewReqId();
            yield return Request(Poker_UserCmd.NextRound, d => d["ReqId"] = reqId);
            if (LastOk) ApplyDisplay(LastData);
        }
        else
        {
            Accept();
        }
        SetGaming();
    }

    /// <summary>Opens the double-up game with the machine's current bet.</summary>
    public IEnumerator CoGuessEnter(int bet)
    {
        if (!(Gaming == 0 || Gaming == 2 || (Gaming == 1 && Peifu >= 1)))
        {
            Refuse(Gaming == 1 ? "请先换牌再猜大小" : "当前状态不能猜大小");
            yield break;
        }
        var reqId = NewReqId();
        yield return Request(Poker_UserCmd.GuessEnter, d =>
        {
            d["ReqId"] = reqId;
            d["Bet"] = bet;
        });
        if (!LastOk) yield break;

        var data = LastData;
        Gaming = 3;
        ResLadder = GetLongArray(data, "Ladder", 6);
        ResBase = GetLong(data, "BaseScore", 0);
        ResLadderIndex = GetInt(data, "LadderIndex", 0);
        ApplyDisplay(data);
    }

    /// <summary>One big-small guess (<paramref name="size"/> 1 big, 0 small); only in the double-up and not while a guess shows.</summary>
    public IEnumerator CoGuessBet(int size)
    {
        if (Gaming != 3)
        {
            Refuse("当前不在猜大小状态");
            yield break;
        }
        if (GuessRun)
        {
            Refuse("开牌动画进行中");
            yield break;
        }
        GuessRun = true;
        var applied = false;
        try
        {
            var reqId = NewReqId();
            yield return Request(Poker_UserCmd.GuessBet, d =>
            {
                d["Size"] = size;
                d["ReqId"] = reqId;
            });
            if (!LastOk) yield break;

            var data = LastData;
            ResValue = GetInt(data, "Value", 0);
            ResBS = GetInt(data, "BS", 0);
            ResIsWin = GetBool(data, "IsWin");
            ResLadderIndex = GetInt(data, "LadderIndex", 0);
            ResCapped = GetBool(data, "Capped");
            Peifu = GetLong(data, "Peifu", 0);
            if (!ResIsWin || ResCapped)
            {
                SetGaming();
            }
            applied = true;
            ApplyDisplay(data);
        }
        finally
        {
            if (!applied) GuessRun = false;
        }
    }

    // ---- reconnect, room sync and recovery ---------------------------------------------------------

    /// <summary>Reopens the connection and enters the game and the level again (8 s a step); failures are only logged.</summary>
    public IEnumerator CoReconnect()
    {
        Log.Info("[Poker] CoReconnect begin, CurLevel=" + CurLevel + ", Gaming=" + Gaming);
        StopConnection();
        yield return Wait.Seconds(ReconnectPause);

        var connect = GameRequest.Connect(Poker_NetManager.Kit, ReconnectStepLimit);
        yield return connect.Open();
        if (!connect.Connected)
        {
            Log.Warning("[Poker] CoReconnect abort: open=" + (connect.Received is null ? 0 : 2));
            yield break;
        }

        var token = Context.USER_DATA?.Token;
        var entry = new GameRequest(Poker_NetManager.Kit, Poker_UserCmd.EnterGame, ReconnectStepLimit);
        yield return entry.Run(() => Poker_NetManager.EnterGame(token));
        if (!Succeeded(entry.Received, out var entered))
        {
            Log.Warning("[Poker] CoReconnect abort: EnterGame");
            yield break;
        }

        var level = entered["Level"] is not null ? GetInt(entered, "Level", CurLevel) : CurLevel;
        if (level < 0)
        {
            Log.Warning("[Poker] CoReconnect abort: no level");
            yield break;
        }

        var site = new GameRequest(Poker_NetManager.Kit, Poker_UserCmd.EnterSite, ReconnectStepLimit);
        yield return site.Run(() => Poker_NetManager.EnterSite(token, level));
        if (!Succeeded(site.Received, out var seated))
        {
            Log.Warning("[Poker] CoReconnect abort: EnterSite");
            yield break;
        }

        Log.Info("[Poker] CoReconnect done, serverGaming=" + (seated["Gaming"]?.ToString() ?? "?") + ", localGaming=" + Gaming);
        ApplyDisplay(seated);
    }

    /// <summary>Waits up to 3 s for the request gate, then reconnects.</summary>
    public IEnumerator CoReconnectGated()
    {
        yield return WaitForGate(ReconnectGateLimit);
        yield return CoReconnect();
    }

    /// <summary>Starts the gated reconnect on this component.</summary>
    public Routine Reconnect() => StartRoutine(CoReconnectGated());

    /// <summary>
    /// Enters the current level again and keeps the server's round state in <see cref="SyncedGaming"/>:
    /// a dealt hand is loaded as the resume snapshot, no hand to resume ends the local round.
    /// </summary>
    public IEnumerator CoSyncRoom()
    {
        SyncedGaming = -1;
        if (CurLevel < 0) yield break;

        yield return WaitForGate(GateLimit);
        _inFlight = true;

        var box = new GameRequest(Poker_NetManager.Kit, Poker_UserCmd.EnterSite, SyncLimit);
        try
        {
            yield return box.Run(() => Poker_NetManager.EnterSite(Context.USER_DATA?.Token, CurLevel));
        }
        finally
        {
            _inFlight = false;
        }

        if (Succeeded(box.Received, out var data))
        {
            ApplyDisplay(data);
            var g = GetInt(data, "Gaming", 0);
            if (g == 1 && data["Cards"] is not null)
            {
                LoadResumeSnapshot(data);
            }
            else
            {
                SetGaming();
            }
            SyncedGaming = g;
            Log.Info("[Poker] CoSyncRoom ok, serverGaming=" + g + ", synced=" + SyncedGaming);
            yield break;
        }

        var message = box.Reply?["Data"] is JObject refused ? MessageOf(refused) : null;
        Log.Warning("[Poker] CoSyncRoom failed: " + (message ?? "no response"));
    }

    /// <summary>Closes a round the server still holds as drawn or in double-up: next round, else collect.</summary>
    public IEnumerator CoRecover()
    {
        yield return Request(Poker_UserCmd.NextRound, d => d["ReqId"] = NewReqId());
        if (LastOk)
        {
            ApplyDisplay(LastData);
        }
        else
        {
            yield return Request(Poker_UserCmd.CollectScore, d => d["ReqId"] = NewReqId());
            if (LastOk) ApplyDisplay(LastData);
        }
        SetGaming();
    }

    // ---- plain operations -----------------------------------------------------------------------

    /// <summary>Hands the coins, credit, rate, pools and room limits of a reply to the credit settings.</summary>
    public void ApplyDisplay(JObject? data)
    {
        var settings = Settings;
        var coin = GetLong(data, "Coin", -1);
        var credit = GetLong(data, "Credit", -1);
        var rate = GetInt(data, "ScoreRate", 0);
        if (settings is null) return;
        if (coin >= 0 && credit >= 0) settings.SetFromServer(coin, credit, rate > 0 ? rate : settings.Rate);
        if (data is null) return;
        if (data["Pool5K"] is not null)
        {
            settings.SetPools(GetLong(data, "Pool5K", 0), GetLong(data, "PoolRoyal", 0), GetLong(data, "PoolSF", 0),
                GetLong(data, "Pool4K", 0), GetInt(data, "JackpotProgress", 0));
        }
        if (data["MaxBet"] is not null)
        {
            var steps = data["StepList"] is { Type: not JTokenType.Null } list ? list.ToString() : null;
            settings.SetRoomParams(GetInt(data, "MaxBet", 0), steps);
        }
    }

    /// <summary>Fills the result fields from a level-entry reply that holds a dealt hand; the round state stays.</summary>
    public void LoadResumeSnapshot(JObject? data)
    {
        ReadHand(data);
        ReadPayColumns(data);
        ResBet = GetInt(data, "Bet", 0);
        ResJackpotType = 0;
        ResJackpotWin = 0;
    }

    /// <summary>The cards, holds, rank and win of a dealt or drawn hand.</summary>
    private void ReadHand(JObject? data)
    {
        ResCards = GetIntArray(data, "Cards", 5);
        ResFlags = GetIntArray(data, "Flags", 5);
        ResPrize = GetInt(data, "Prize", 0);
        ResWin = GetLong(data, "WinScore", 0);
    }

    /// <summary>The pay columns of a deal, the lit one and their pay table.</summary>
    private void ReadPayColumns(JObject? data)
    {
        ResIdx = GetIntArray(data, "PayIdx", 3);
        ResChoose = GetInt(data, "Choose", 0);
        ResPayTable = ParsePayTable(data);
    }

    private void ReadJackpot(JObject? data)
    {
        ResJackpotType = GetInt(data, "JackpotType", 0);
        ResJackpotWin = GetLong(data, "JackpotWin", 0);
    }

    /// <summary>The resumed hand is on the screen: it waits for its draw with its win in play.</summary>
    public void MarkResumed()
    {
        Gaming = 1;
        Peifu = ResWin;
        GuessRun = false;
        Log.Info("[Poker] MarkResumed: Gaming=1, WinScore=" + ResWin + ", Bet=" + ResBet);
    }

    // ---- typed reads ----------------------------------------------------------------------------

    /// <summary>Three rows of ten pays from "PayTable"; zeros where the table is short or absent.</summary>
    public static long[][] ParsePayTable(JObject? data)
    {
        var table = EmptyPayTable();
        if (data?["PayTable"] is not JArray rows) return table;
        for (var i = 0; i < table.Length && i < rows.Count; i++)
        {
            if (rows[i] is not JArray row) continue;
            for (var j = 0; j < table[i].Length && j < row.Count; j++) table[i][j] = ToLong(row[j], 0);
        }
        return table;
    }

    /// <summary>The value under <paramref name="key"/> as a 64-bit integer; the default when absent, null or no number.</summary>
    public static long GetLong(JObject? d, string key, long @default) =>
        d?[key] is { } value ? ToLong(value, @default) : @default;

    /// <summary>
    /// <see cref="GetLong"/> as a 32-bit integer: a value beyond 32 bits is no such number either, and reads as the
    /// default with a log line (cut to 32 bits, 4294967297 would read as 1).
    /// </summary>
    public static int GetInt(JObject? d, string key, int @default) => ToInt(GetLong(d, key, @default), key, @default);

    /// <summary>The value under <paramref name="key"/> as a bool; false when absent or no bool.</summary>
    public static bool GetBool(JObject? d, string key)
    {
        if (d?[key] is not { } value) return false;
        try
        {
            return value.Type is not (JTokenType.Null or JTokenType.Undefined) && value.Value<bool>();
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>A new array of <paramref name="length"/> ints, filled from the front of the JSON array under the key.</summary>
    public static int[] GetIntArray(JObject? d, string key, int length) =>
        Array.ConvertAll(GetLongArray(d, key, length), value => ToInt(value, key, 0));

    private static int ToInt(long value, string key, int @default)
    {
        if (value is >= int.MinValue and <= int.MaxValue) return (int)value;
        Log.Warning("[Poker] \"" + key + "\" (" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") is beyond 32 bits: read as " + @default.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return @default;
    }

    private static long[] GetLongArray(JObject? d, string key, int length)
    {
        var result = new long[length];
        if (d?[key] is not JArray entries) return result;
        for (var i = 0; i < length && i < entries.Count; i++) result[i] = ToLong(entries[i], 0);
        return result;
    }

    private static long ToLong(JToken value, long @default)
    {
        if (value.Type is JTokenType.Null or JTokenType.Undefined) return @default;
        try
        {
            return value.Value<long>();
        }
        catch (Exception)
        {
            return @default;
        }
    }

    private static long[][] EmptyPayTable() => [new long[10], new long[10], new long[10]];

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>Waits frame by frame while the request gate is taken, at most <paramref name="limit"/> seconds; hands on how long it waited.</summary>
    private IEnumerator WaitForGate(float limit, Action<float>? waited = null)
    {
        float wait = 0;
        while (_inFlight && wait < limit)
        {
            yield return null;
            wait += Time.DeltaTime;
        }
        waited?.Invoke(wait);
    }

    private void Refuse(string error)
    {
        LastOk = false;
        LastError = error;
        LastStateError = false;
        LastBusy = false;
    }

    private void Accept()
    {
        LastOk = true;
        LastStateError = false;
        LastBusy = false;
    }

    private static bool Succeeded(object? message, out JObject data)
    {
        if ((message as JObject)?["Data"] is JObject d && d["Status"] is not null && GetInt(d, "Status", 0) == 1)
        {
            data = d;
            return true;
        }
        data = null!;
        return false;
    }

    private static string? MessageOf(JObject data) =>
        data["Message"] is { Type: not (JTokenType.Null or JTokenType.Undefined) } message ? message.ToString() : null;

    private static void StopConnection()
    {
        try
        {
            Poker_NetManager.Stop();
        }
        catch (Exception e)
        {
            Log.Warning("[Poker] stopping the connection failed: " + e.Message);
        }
    }
}
