using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.FishTable;

/// <summary>
/// The fish table of the games that share one table scene (the four seats "Battery/1P/Battery1" to
/// "Battery/4P/Battery4", the background with its reveal strip and wave sprays, the button bar): its
/// set-up for a desk, the bets and the level-change effect, the table's sounds and volume, the
/// background and its change, the view turn for the top seats, the leave confirmation, the way back to
/// the scene controller, and the broadcasts every such table handles alike (fish that leave or steer,
/// bullets of the other seats, a scene change). Each game adds its kills, its special fish and its
/// modules.
/// </summary>
public abstract class FishTableScene<TFish, TBullet, TCannon, TNet> : FishTableCore<TFish, TBullet, TCannon, TNet>
    where TFish : TableFishActor
    where TBullet : TableBulletActor
    where TCannon : TableCannonActor
    where TNet : TableNetActor
{
    /// <summary>The settings key Fenla's and Dorvo's volume buttons save the table's volume under.</summary>
    public const string VolumeButtonsKey = "Pasik_Volume";

    private readonly PackStore _store;

    protected FishTableScene(Component owner, IFishTableLayout layout, FishTableRules rules, FishTableContext context, ITableConnection net,
        PackStore store)
        : base(owner, rules, context, net)
    {
        Screen = layout;
        _store = store;
    }

    /// <summary>The table component with the scene's parts.</summary>
    public IFishTableLayout Screen { get; }

    /// <summary>The game's actors' side: catalogue and clips.</summary>
    protected abstract FishGameKit Kit { get; }

    /// <summary>The leave confirmation is open.</summary>
    public bool alreadyShowExitPanel;

    // ---- set-up -------------------------------------------------------------------------------------

    /// <summary>The set-up for a desk: cannons, auto fire, body shapes, layers and the broadcast handlers.</summary>
    public override void SetDefault()
    {
        if (Battery[0] is null)
        {
            for (var seat = 0; seat < FishTableRules.Seats; seat++)
            {
                var path = $"Battery/{seat + 1}P/Battery{seat + 1}";
                Battery[seat] = Owner.Object.Find(path)?.GetComponent<TCannon>()
                                ?? throw new InvalidOperationException($"the {Rules.Game} table has no cannon at {path}");
            }
        }
        ResetSeats();
        var bodyPath = (_store.MainPath + Rules.BodyFile).ToLowerInvariant();
        var bodies = _store.LoadAsset<TextAsset>(bodyPath, PackStore.GamePart) ?? throw new InvalidOperationException("the game pack has no " + Rules.BodyFile);
        FishBodies.Load(bodies.Text, Kit.FishShapes);
        FindLayers();
        FindParents();
        foreach (var m in Modules) m.SetDefault();
        RegisterHandlers();
    }

    /// <summary>The game's own layers, found before the shared ones.</summary>
    protected virtual void FindLayers() { }

    // ---- shooting ----------------------------------------------------------------------------------

    protected override string ShotSound => "pao1";

    protected override void InitOwnBullet(TBullet bullet, TCannon cannon, float angle) =>
        bullet.Init(cannon, Rules.BulletSpeed, angle, true, Rules.MuzzleOffset);

    protected override void ShowFlash(TCannon cannon, SceneObject flash, float angle)
    {
        var flower = flash.GetComponent<TableFlashActor>() ?? throw new InvalidOperationException("the flash pool holds no muzzle flash");
        cannon.FlowerShow(flower, angle);
    }

    /// <summary>The token of the signed-in player.</summary>
    protected static string? Token => Game.Default.Context.USER_DATA?.Token;

    public override void ShowBankPanel() => Screen.Controller?.ShowBankPanel();

    protected override void AutoChanged(bool on) => Screen.Bar?.auto?.Object.SetActive(!on);

    /// <summary>The own cannon fires energy bullets (a game with the energy card says so).</summary>
    protected virtual bool FiresEnergy(TCannon own) => false;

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

    private void SetOwnBet(TCannon own, int bet)
    {
        own.SetBatteryNumber(bet);
        own.BatteryLv = Rules.Bets.LevelOf(Context.Level, bet, FiresEnergy(own));
        Context.BatteryLv = own.BatteryLv;
        Context.BatterNumber = bet;
    }

    /// <summary>The level-change effect beside the own cannon ("ChangGunEfect" and the seat number), shown for 1 s.</summary>
    public IEnumerator ChangGunEffect(Transform batteryTF)
    {
        var name = "ChangGunEfect" + (Context.OrderID + 1).ToString(CultureInfo.InvariantCulture);
        var effect = batteryTF.Parent?.Object.Find(name);
        if (effect is null) yield break;
        effect.SetActive(true);
        yield return Wait.Seconds(1);
        if (!effect.IsDestroyed) effect.SetActive(false);
    }

    // ---- sound, background, view -------------------------------------------------------------------

    /// <summary>The volume sounds play at: the table's, or the scene controller's while the table's is 2.</summary>
    public float SoundVolume => volume == 2 ? Screen.Controller?.volume ?? 1f : volume;

    public override void PlaySound(string name)
    {
        try
        {
            if (Kit.Catalogue.GetSound(name) is { } clip) AudioManager.PlaySound(clip, SoundVolume, 1);
        }
        catch (KeyNotFoundException ex)
        {
            Log.Warning($"[{Rules.Game}] " + ex.Message);
        }
    }

    public override void SetBackground()
    {
        var scene = Context.SceneID;
        var scenery = Screen.Scenery;
        if (scenery.Backgrounds is { } backgrounds && scene >= 0 && scene < backgrounds.Length)
        {
            if (scenery.Background is { } bg) bg.Sprite = backgrounds[scene];
        }
        else
        {
            Log.Error($"[{Rules.Game}] no table background " + scene);
        }
        if (scenery.Music is { } music && scene >= 0 && scene < music.Length && music[scene] is { } clip) AudioManager.PlayMusic(clip);
        AudioManager.Instance?.AudioChange(SoundVolume);
    }

    public override void RotationCamera(int orderID)
    {
        if (orderID is 0 or 3) Owner.Transform.LocalRotation = Quaternion.Identity;
        else if (orderID is 1 or 2) Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
    }

    /// <summary>The wave sprays back to their start, still and hidden.</summary>
    protected override void ResetDecoration()
    {
        foreach (var spray in Screen.Scenery.Sprays ?? [])
        {
            if (spray is null || spray.IsDestroyed) continue;
            Tweens.Kill(spray);
            spray.AnchoredPosition = new Vector2(1680, spray.AnchoredPosition.Y);
            spray.Object.GetComponent<Animator>()?.SetBool("IsPlay", false);
            spray.Object.SetActive(false);
        }
    }

    /// <summary>The sound of the sweep of a scene change.</summary>
    protected virtual string SceneChangeSound => "wave";

    /// <summary>Seconds the next background takes to widen in.</summary>
    protected virtual float RevealSeconds => 4;

    /// <summary>The width the strip of the next background widens to, whatever the field's width.</summary>
    public const float RevealWidth = 1920;

    /// <summary>The background change of a scene change: after 3 s the sprays sweep and the new background widens in; 10 s in all.</summary>
    public IEnumerator ChangeBackground(int id)
    {
        yield return Wait.Seconds(3);
        Context.SceneID = id;
        var scenery = Screen.Scenery;
        var sprays = scenery.Sprays ?? [];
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
        PlaySound(SceneChangeSound);
        if (scenery.Reveal is { } reveal && reveal.Transform is RectTransform strip)
        {
            strip.SizeDelta = new Vector2(0, strip.SizeDelta.Y);
            reveal.Object.SetActive(true);
            if (reveal.Object.ChildCount > 0 && reveal.Object.GetChild(0).GetComponent<Image>() is { } next &&
                scenery.Backgrounds is { } backgrounds && id >= 0 && id < backgrounds.Length)
                next.Sprite = backgrounds[id];
            yield return Wait.Seconds(1);
            Tweens.To(() => strip.SizeDelta.X, w => strip.SizeDelta = new Vector2(w, strip.SizeDelta.Y), RevealWidth, RevealSeconds)
                .SetEase(Ease.Linear).SetTarget(strip);
            yield return Wait.Seconds(6);
        }
        else
        {
            yield return Wait.Seconds(7);
        }
        IsChangeSceneing = false;
        SetBackground();
        Screen.Scenery.Reveal?.Object.SetActive(false);
        ResetDecoration();
    }

    /// <summary>30013 (a fast entry): the scene change starts.</summary>
    protected override void ChangeScene(object?[] obj)
    {
        var message = TableBroadcast.ChangeScene(MessageOf(obj));
        if (Screen.Scenery.Backgrounds is { } backgrounds && (message.SceneID < 0 || message.SceneID >= backgrounds.Length))
        {
            // a background the table does not have: the table stays as it is
            Log.Error($"[{Rules.Game}] scene change refused: no table background {message.SceneID}");
            return;
        }
        StartSceneChange(message, ChangeBackground);
    }

    // ---- the scene controller -------------------------------------------------------------------

    protected override IEnumerator LoadSelectPack()
    {
        if (Screen.Controller is { } main) yield return main.LoadAssetsBundle(0);
    }

    protected override void ShowRoomList()
    {
        var scene = Context.SceneID;
        if (Screen.Scenery.Music is { } music && scene >= 0 && scene < music.Length && music[scene] is { } clip) AudioManager.Stop(clip);
        if (Screen.Controller is not { } main) return;
        main.InitSelect();
        main.FindSelectRoomLayout();
        main.ShowSelect();
    }

    protected override void DismantleTable() => Screen.Controller?.GameBackSelect();

    /// <summary>Before the leave question: what else a game turns off.</summary>
    protected virtual void BeforeLeaveQuestion() { }

    /// <summary>The leave confirmation (auto fire goes off first); once at a time.</summary>
    public override void Btn_Back_OnClick()
    {
        if (IsAutoShoot) StopAutoOnClick();
        BeforeLeaveQuestion();
        if (alreadyShowExitPanel) return;
        alreadyShowExitPanel = true;
        TipWindowsPanel.ShowTipWindowsPanel(2, false, Rules.LeaveQuestion,
            () => alreadyShowExitPanel = false,
            () =>
            {
                alreadyShowExitPanel = false;
                Btn_Confirm_OnClick();
            },
            Vector3.One * Rules.LeaveQuestionScale, -1);
    }

    public void BtnVoiceAddOnClick() => SetVolume(volume + 0.05f);

    public void BtnVoiceSubOnClick() => SetVolume(volume - 0.05f);

    /// <summary>The table's volume, within 0 to 1, on the music and saved where the rules name a key.</summary>
    private void SetVolume(float value)
    {
        volume = Math.Clamp(value, 0f, 1f);
        AudioManager.Instance?.AudioChange(volume);
        if (Rules.SavedVolumeKey is { } key) Settings.SetFloat(key, volume);
    }

    // ---- broadcasts every such table handles alike ---------------------------------------------------

    /// <summary>A fish-removal entry failed (the rest of the list goes on).</summary>
    protected virtual void FishDeleteFailed(Exception ex) { }

    /// <summary>A bullet list failed at a record (the rest of the list is dropped).</summary>
    protected virtual void BulletDataFailed(Exception ex) { }

    /// <summary>30006: fish that leave the field.</summary>
    public override IEnumerator BroadcastFishDelete(object?[] obj)
    {
        foreach (var entry in TableBroadcast.FishDelete(MessageOf(obj)))
        {
            try
            {
                DeleteFish(entry);
            }
            catch (Exception ex)
            {
                FishDeleteFailed(ex);
            }
        }
        yield break;
    }

    /// <summary>30007: new steering.</summary>
    public override IEnumerator BroadcastFishChange(object?[] obj)
    {
        foreach (var entry in TableBroadcast.FishChange(MessageOf(obj))) ChangeFish(entry);
        yield break;
    }

    /// <summary>30002: the bullets in flight.</summary>
    public override IEnumerator BroadcastBulletData(object?[] obj)
    {
        try
        {
            foreach (var record in TableBroadcast.BulletData(MessageOf(obj))) ApplyBulletRecord(record);
        }
        catch (Exception ex)
        {
            // a bad record ends the list: what came before stays
            BulletDataFailed(ex);
        }
        yield break;
    }

    /// <summary>30009: a seat fired.</summary>
    public override IEnumerator BroadcastBulletCreate(object?[] obj)
    {
        ApplyBulletCreate(TableBroadcast.BulletCreate(MessageOf(obj)));
        yield break;
    }

    /// <summary>Puts a killed fish under the dead-fish layer.</summary>
    protected void ToDeadLayer(Component fish)
    {
        if (DeadFishParent is { } dead) fish.Object.SetParent(dead.Object, false);
    }

    /// <summary>The seat's score follows the server's after a kill batch: the seat of the first entry (seat 0 when it names none).</summary>
    protected TCannon KillerOf(KillBatch batch, IReadOnlyList<HitEntry> entries)
    {
        var cannon = SeatCannon(BroadcastJson.Int(entries[0].Json, "O", 0));
        cannon.UpdateUserScore(batch.RealScore);
        return cannon;
    }
}
