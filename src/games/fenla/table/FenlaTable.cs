using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Default;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla table on the shared fish table core: its templates and layers, its broadcasts (the kills
/// with coin piles, screen shake and the energy card), its bets and fire modes, its background, view
/// turn, scene change and volume, and its way to the scene controller. Its lock-on, coin piles and
/// energy card are modules of the core. Owned by <see cref="Fenla_GameLayout"/>.
/// </summary>
public sealed partial class FenlaTable : FishTableCore<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net>
{
    public const string JinBiPool = "JinBiPool";

    /// <summary>The settings key of the volume buttons.</summary>
    public const string VolumeButtonsKey = "Pasik_Volume";

    private readonly Fenla_GameLayout _layout;

    public FenlaTable(Fenla_GameLayout layout)
        : base(layout, FenlaTableRules.Rules, FenlaTableContext.Instance, FenlaTableConnection.Instance)
    {
        _layout = layout;
        LockOn = new Fenla_LockOn(this);
        Piles = new Fenla_CoinPiles(this);
        Energy = new Fenla_Energy(this);
        Coins = new CoinKills<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net>(this);
        Kills = Coins;
        SpecialFish = new Fenla_PlainSpecialKills(this);
        Modules.Add(LockOn);
        Modules.Add(Piles);
        Modules.Add(Energy);
    }

    public Fenla_GameLayout Layout => _layout;

    public Fenla_LockOn LockOn { get; }

    public Fenla_CoinPiles Piles { get; }

    public Fenla_Energy Energy { get; }

    public CoinKills<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net> Coins { get; }

    /// <summary>The fish placed by the last tides (a tide module fills it; new fish end them).</summary>
    public readonly List<Fenla_FishController> fishTide = new();

    /// <summary>The fish tides of the game, when attached.</summary>
    public IFenlaTides? Tides { get; set; }

    /// <summary>The two cut scenes of the screen bomb kinds 25 and 26, when attached.</summary>
    public IFenlaCutScenes? CutScenes { get; set; }

    // ---- templates and layers ----------------------------------------------------------------------

    public override SceneObject? PoolTemplate(string pool) => pool switch
    {
        FishPool => _layout.FishPre,
        NetPool => _layout.NetPre,
        BulletPool => _layout.BulletPre,
        ScorePool => _layout.ScorePre,
        FlowerPool => _layout.FlowerPre,
        CirclePool => _layout.CirclePre,
        CoinPool => _layout.CoinPre,
        JinBiPool => _layout.JinBi,
        _ => null,
    };

    /// <summary>Kinds 22 to 24 are copies of their own templates; every other kind comes from the fish pool.</summary>
    public override Fenla_FishController TakeFish(int kind)
    {
        var template = kind switch
        {
            22 => _layout.fishCom1,
            23 => _layout.fishCom2,
            24 => _layout.fishCom3,
            _ => null,
        };
        if (kind is < 22 or > 24) return base.TakeFish(kind);
        if (template is null) throw new FormatException($"the table has no template for fish kind {kind}");
        var made = SceneObject.Instantiate(template, FishParent?.Object);
        if (!made.ActiveSelf) made.SetActive(true);
        return made.GetComponent<Fenla_FishController>() ?? throw new FormatException($"the template of fish kind {kind} has no fish");
    }

    public override bool IsPooled(Fenla_FishController fish) => fish.ID is < 22 or > 24;

    /// <summary>The set-up for a desk: cannons, auto fire, body shapes, layers and the broadcast handlers.</summary>
    public override void SetDefault()
    {
        if (Battery[0] is null)
        {
            for (var seat = 0; seat < FishTableRules.Seats; seat++)
            {
                var path = $"Battery/{seat + 1}P/Battery{seat + 1}";
                Battery[seat] = _layout.Object.Find(path)?.GetComponent<Fenla_Battery>()
                                ?? throw new InvalidOperationException("the Fenla table has no cannon at " + path);
            }
        }
        ResetSeats();
        var bodies = MyResources.LoadAsset<TextAsset>((MyResources.MainPath + Rules.BodyFile).ToLowerInvariant(), 1)
                     ?? throw new InvalidOperationException("the game pack has no " + Rules.BodyFile);
        FishBodies.Load(bodies.Text, Fenla_GameLayout.FishPolygons);
        _layout.FishTideParent = Layer(_layout.Object, "FishTide");
        FindParents();
        foreach (var m in Modules) m.SetDefault();
        RegisterHandlers();
    }

    protected override IEnumerable<TableHandler> Handlers() =>
    [
        new(UserCmd.BroadcastSeatData, UpdateSeatData),
        new(UserCmd.BroadcastBulletCreate, BroadcastBulletCreate),
        new(UserCmd.BroadcastBulletData, BroadcastBulletData),
        new(UserCmd.BroadcastFishData, BroadcastFishData),
        new(UserCmd.BroadcastFishCreate, BroadcastFishCreate),
        new(UserCmd.BroadcastFishDelete, BroadcastFishDelete),
        new(UserCmd.BroadcastFishHit, BroadcastFishHit),
        new(UserCmd.BroadcastFishChange, BroadcastFishChange),
        new(UserCmd.BroadcastChangeScene, null, ChangeScene),
        new(UserCmd.BroadcastCircleDelete, BroadcastCircleDelete),
        new(UserCmd.BroadcastScreenBoom, BroadcastScreenBoom),
        new(UserCmd.BroadcastFishTide, FishTide),
    ];

    // ---- shooting ----------------------------------------------------------------------------------

    protected override string ShotSound => "pao1";

    protected override void InitOwnBullet(Fenla_Bullet bullet, Fenla_Battery cannon, float angle) =>
        bullet.Init(cannon, Rules.BulletSpeed, angle, true, Rules.MuzzleOffset);

    protected override void ShowFlash(Fenla_Battery cannon, SceneObject flash, float angle)
    {
        var flower = flash.GetComponent<Fenla_Flower>() ?? throw new InvalidOperationException("the flash pool holds no Fenla_Flower");
        cannon.FlowerShow(flower, angle);
    }

    protected override void SendShot(Fenla_Battery cannon, Fenla_Bullet bullet, float angle, int lockFishCode) =>
        NetManager.Shoot(Game.Default.Context.USER_DATA?.Token, angle, cannon.BatteryNumber, bullet.Code, cannon.BatteryLv, lockFishCode);

    protected override void SendHit(Fenla_Bullet bullet, JToken fishCodes) =>
        NetManager.UserFishHit(Game.Default.Context.USER_DATA?.Token, bullet.Code, fishCodes);

    public override void ShowBankPanel() => _layout.gameMain?.ShowBankPanel();

    protected override void AutoChanged(bool on) => _layout.fenla_button?.auto?.Object.SetActive(!on);

    /// <summary>Raises the own bet one step while the score covers the bet plus a step; the look follows the bet.</summary>
    public override void UpgradeOnClick()
    {
        if (OwnCannon is not { } own) return;
        var old = own.BatteryLv;
        var (bet, changed) = RaiseBet(own.BatteryNumber, own.FinalScore);
        if (changed) SetOwnBet(own, bet);
        own.LoadBattery();
        if (own.BatteryLv != old)
        {
            Owner.StartRoutine(ChangGunEffect(own.Transform));
            PlaySound("switch");
        }
        PlaySound("bet");
    }

    /// <summary>Lowers the own bet one step down to the room's minimum; the look follows the bet.</summary>
    public override void DegradeOnClick()
    {
        if (OwnCannon is not { } own) return;
        var old = own.BatteryLv;
        var (bet, changed) = LowerBet(own.BatteryNumber);
        if (changed) SetOwnBet(own, bet);
        own.LoadBattery();
        if (own.BatteryLv != old) Owner.StartRoutine(ChangGunEffect(own.Transform));
        PlaySound("bet");
    }

    private void SetOwnBet(Fenla_Battery own, int bet)
    {
        own.SetBatteryNumber(bet);
        own.BatteryLv = Rules.Bets.LevelOf(Context.Level, bet, own.isEnergy);
        Context.BatteryLv = own.BatteryLv;
        Context.BatterNumber = bet;
    }

    /// <summary>The level-change effect beside the own cannon ("ChangGunEfect" and the seat number), shown for 1 s.</summary>
    public IEnumerator ChangGunEffect(Transform batteryTF)
    {
        var name = "ChangGunEfect" + (Context.OrderID + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var effect = batteryTF.Parent?.Object.Find(name);
        if (effect is null) yield break;
        effect.SetActive(true);
        yield return Wait.Seconds(1);
        if (!effect.IsDestroyed) effect.SetActive(false);
    }

    // ---- fire modes -------------------------------------------------------------------------------

    /// <summary>The saved fire mode: fast when the setting holds 0 (absent means slow).</summary>
    public static bool SavedFastShoot => Settings.GetInt(Fenla_GameLayout.ShootModeKey, 1) == 0;

    public void SetShootMode(bool fast, bool save)
    {
        Context_Fenla.ApplyShootMode(fast);
        _layout.fenla_button?.BtnAddLaunch?.Object.SetActive(!fast);
        if (save) Settings.SetInt(Fenla_GameLayout.ShootModeKey, fast ? 0 : 1);
    }

    // ---- sound, background, view -------------------------------------------------------------------

    /// <summary>The volume sounds play at: the table's, or the scene controller's while the table's is 2.</summary>
    public float SoundVolume => volume == 2 ? _layout.gameMain?.volume ?? 1f : volume;

    public override void PlaySound(string name)
    {
        try
        {
            if (Fenla_Load.LoadSound(name) is { } clip) AudioManager.PlaySound(clip, SoundVolume, 1);
        }
        catch (KeyNotFoundException ex)
        {
            Log.Warning("[Fenla] " + ex.Message);
        }
    }

    public override void SetBackground()
    {
        var scene = Context.SceneID;
        if (_layout.OtherSprite is { } backgrounds && scene >= 0 && scene < backgrounds.Length)
        {
            if (_layout.Img_Bg is { } bg) bg.Sprite = backgrounds[scene];
        }
        else
        {
            Log.Error("[Fenla] no table background " + scene);
        }
        if (_layout.MuserBG is { } music && scene >= 0 && scene < music.Length && music[scene] is { } clip) AudioManager.PlayMusic(clip);
        AudioManager.Instance?.AudioChange(SoundVolume);
    }

    public override void RotationCamera(int orderID)
    {
        if (orderID is 0 or 3) _layout.Transform.LocalRotation = Quaternion.Identity;
        else if (orderID is 1 or 2) _layout.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
    }

    /// <summary>The wave sprays back to their start, still and hidden.</summary>
    protected override void ResetDecoration()
    {
        foreach (var spray in _layout.Img_Spray ?? [])
        {
            if (spray is null || spray.IsDestroyed) continue;
            Tweens.Kill(spray);
            spray.AnchoredPosition = new Vector2(1680, spray.AnchoredPosition.Y);
            spray.Object.GetComponent<Animator>()?.SetBool("IsPlay", false);
            spray.Object.SetActive(false);
        }
    }

    /// <summary>The background change of a scene change: after 3 s the sprays sweep and the new background widens in; 10 s in all.</summary>
    public IEnumerator ChangeBackground(int id)
    {
        yield return Wait.Seconds(3);
        Context.SceneID = id;
        var sprays = _layout.Img_Spray ?? [];
        if (sprays.Length > 0 && sprays[0] is { } first && first.Object.ChildCount > 0 && first.Object.GetChild(0).Transform is RectTransform head)
        {
            var top = Context.OrderID is 1 or 2;
            head.LocalEulerAngles = new Vector3(0, 0, top ? 90 : -90);
            head.AnchoredPosition = new Vector2(90, top ? -30 : 30);
        }
        foreach (var spray in sprays)
        {
            if (spray is null) continue;
            spray.Object.SetActive(true);
            spray.DOAnchorPosX(-1680, 7).SetEase(Ease.Linear).SetTarget(spray);
            spray.Object.GetComponent<Animator>()?.SetBool("IsPlay", true);
        }
        PlaySound("wave");
        if (_layout.Img_ChangeBg is { } reveal && reveal.Transform is RectTransform strip)
        {
            strip.SizeDelta = new Vector2(0, strip.SizeDelta.Y);
            reveal.Object.SetActive(true);
            if (reveal.Object.ChildCount > 0 && reveal.Object.GetChild(0).GetComponent<Image>() is { } next &&
                _layout.OtherSprite is { } backgrounds && id >= 0 && id < backgrounds.Length)
                next.Sprite = backgrounds[id];
            yield return Wait.Seconds(1);
            Tweens.To(() => strip.SizeDelta.X, w => strip.SizeDelta = new Vector2(w, strip.SizeDelta.Y), 1920, 4).SetEase(Ease.Linear).SetTarget(strip);
            yield return Wait.Seconds(6);
        }
        else
        {
            yield return Wait.Seconds(7);
        }
        IsChangeSceneing = false;
        SetBackground();
        _layout.Img_ChangeBg?.Object.SetActive(false);
        ResetDecoration();
    }

    private void ChangeScene(object?[] obj)
    {
        var message = FenlaBroadcast.ChangeScene(MessageOf(obj));
        StartSceneChange(message, ChangeBackground);
    }

    /// <summary>The table shakes in place for <paramref name="time"/> seconds, then stands at (0, 0) again.</summary>
    public void ShakeScreen(float time)
    {
        var t = _layout.Transform;
        Tweens.Kill(t);
        Fenla_Shake.ShakeLocalPosition(t, time, new Vector3(20, 20, 0), 30, 90, true).OnComplete(() =>
        {
            if (!t.IsDestroyed && t is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
        });
    }

    // ---- the scene controller -------------------------------------------------------------------

    protected override void Leaving_() => Log.Info("FindSelectRoom----------");

    protected override IEnumerator LoadSelectPack()
    {
        if (_layout.gameMain is { } main) yield return main.LoadAssetsBundle(0);
    }

    protected override void ShowRoomList()
    {
        var scene = Context.SceneID;
        if (_layout.MuserBG is { } music && scene >= 0 && scene < music.Length && music[scene] is { } clip) AudioManager.Stop(clip);
        MyResources.InitSelect();
        if (_layout.gameMain is not { } main) return;
        main.FindSelectRoomLayout();
        main.ShowSelect();
    }

    protected override void DismantleTable() => _layout.gameMain?.GameBackSelect();

    /// <summary>The leave confirmation (auto fire and lock-on go off first); once at a time.</summary>
    public void Btn_Back_OnClick()
    {
        if (IsAutoShoot) StopAutoOnClick();
        LockOn.BtnLockOff_OnClick();
        if (_layout.alreadyShowExitPanel) return;
        _layout.alreadyShowExitPanel = true;
        TipWindowsPanel.ShowTipWindowsPanel(2, false, Rules.LeaveQuestion,
            () => _layout.alreadyShowExitPanel = false,
            () =>
            {
                _layout.alreadyShowExitPanel = false;
                Btn_Confirm_OnClick();
            },
            new Vector3(0.6f, 0.6f, 0.6f), -1);
    }

    public void BtnVoiceAddOnClick() => SetVolume(volume + 0.05f);

    public void BtnVoiceSubOnClick() => SetVolume(volume - 0.05f);

    private void SetVolume(float value)
    {
        volume = Math.Clamp(value, 0f, 1f);
        AudioManager.Instance?.AudioChange(volume);
        Settings.SetFloat(VolumeButtonsKey, volume);
    }
}

/// <summary>The fish tides of the Fenla table (the tide case of the fish list and the tide broadcast).</summary>
public interface IFenlaTides
{
    IEnumerator InitFishTide(int groupIndex, int firstCode, List<int> dieFishs, float advance, float wait);

    IEnumerator FishTide(FishTideMessage message);
}

/// <summary>The cut scenes that the screen bomb kinds 25 and 26 start.</summary>
public interface IFenlaCutScenes
{
    void Play(int kind, int seat, long total, Fenla_Battery cannon);
}
