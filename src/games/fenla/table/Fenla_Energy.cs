using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The energy card of the Fenla seats: an energy kill flies the seat's card to it and gives the seat the
/// powered cannon (level 3, or 4 from the room's threshold) for the seconds the game grants; a tick each
/// second counts every seat's energy down and ends the cards that ran out.
/// </summary>
public sealed class Fenla_Energy : ITableModule<Fenla_FishController, Fenla_Bullet>
{
    /// <summary>Where each seat's card slides to in its seat group, and whether it turns over (the top seats).</summary>
    private static readonly (Vector2 At, bool Turned)[] Destinations =
        [(new(-191, -260), false), (new(-537, 260), true), (new(189, 260), true), (new(534, -260), false)];

    private readonly FenlaTable _table;

    public Fenla_Energy(FenlaTable table)
    {
        _table = table;
        for (var seat = 0; seat < FishTableRules.Seats; seat++) EnergyTimeList.Add(0);
    }

    /// <summary>One energy card per seat, made hidden when the table starts.</summary>
    public readonly List<SceneObject> energyObjList = new();

    /// <summary>Energy seconds left per seat.</summary>
    public readonly List<float> EnergyTimeList = new();

    /// <summary>Some seat got a card since the last tick that found none left.</summary>
    public bool isSomeOneHaveEnergy;

    public bool changeIsSomeOneHaveEnergy;

    /// <summary>The energy tick timer.</summary>
    public float energytime = 1;

    /// <summary>The bet from which an energy cannon shows level 4, by room.</summary>
    public static int Threshold(int level) => level switch
    {
        0 => 6000,
        1 => 600,
        2 => 6000,
        3 => 9000,
        _ => 0,
    };

    public void Started()
    {
        energyObjList.Clear();
        for (var seat = 0; seat < FishTableRules.Seats; seat++)
        {
            EnergyTimeList[seat] = 0;
            var group = _table.Battery[seat]?.Transform.Parent;
            if (_table.Layout.EnergyCard is not { } template || group is null) continue;
            var card = SceneObject.Instantiate(template, group.Object);
            card.SetActive(false);
            energyObjList.Add(card);
        }
    }

    /// <summary>Shows the seat's energy card: from the fish to the seat (or at the seat when there is no fish), the cannon powered.</summary>
    public void energyCardMove(int aa, Fenla_FishController? fish)
    {
        var cannon = _table.SeatCannon(aa);
        isSomeOneHaveEnergy = true;
        cannon.isEnergy = true;
        cannon.BatteryLv = cannon.BatteryNumber < Threshold(_table.Context.Level) ? 3 : 4;
        cannon.LoadBattery();
        if (aa >= energyObjList.Count) return;
        var card = energyObjList[aa];
        card.SetActive(true);
        var (at, turned) = Destinations[aa];
        var t = card.Transform;
        t.LocalEulerAngles = new Vector3(0, 0, turned ? 180 : 0);
        if (fish is null)
        {
            t.LocalPosition = Vector3.Zero;
        }
        else
        {
            // from the fish's place on the screen into the seat group
            var group = card.Parent;
            card.SetParent(fish.Object, false);
            t.LocalPosition = Vector3.Zero;
            card.SetParent(group, true);
        }
        t.LocalScale = Vector3.One;
        Tweens.Kill(t);
        t.DOLocalMove(new Vector3(at, 0), 1).SetTarget(t).OnComplete(() =>
        {
            if (!t.IsDestroyed) TableShake.ShakeLocalPosition(t, 20, new Vector3(1, 1, 0), 10, 90, true);
        });
    }

    /// <summary>The energy tick of a loop step: each second every seat's energy goes down by 1; a seat at 0 or less ends its card.</summary>
    public void AfterSpecialFish(float dt)
    {
        energytime -= dt;
        if (energytime > 0 || !isSomeOneHaveEnergy) return;
        changeIsSomeOneHaveEnergy = true;
        energytime = 1;
        for (var seat = 0; seat < FishTableRules.Seats; seat++)
        {
            if (EnergyTimeList[seat] > 0)
            {
                EnergyTimeList[seat] -= 1;
                changeIsSomeOneHaveEnergy = false;
            }
            if (EnergyTimeList[seat] > 0) continue;
            if (seat < energyObjList.Count) energyObjList[seat].SetActive(false);
            if (_table.Battery[seat] is not { } cannon) continue;
            cannon.batteryLVNow();
            cannon.isEnergy = false;
            cannon.LoadBattery();
        }
        if (changeIsSomeOneHaveEnergy) isSomeOneHaveEnergy = false;
    }
}
