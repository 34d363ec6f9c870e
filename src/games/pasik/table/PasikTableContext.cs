/*
 * Passes each property straight through to the static Context_Pasik and adds no field of its own,
 * so a write here changes what direct readers of Context_Pasik see.
 */
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>The table's view of <see cref="Context_Pasik"/>.</summary>
public sealed class PasikTableContext : FishTableContext
{
    public static readonly PasikTableContext Instance = new();

    /// <summary>
    /// PasikTable picks the bet row with this; outside 0 to 3 the minimum, step and maximum read as
    /// 0.
    /// </summary>
    public override int Level { get => Context_Pasik.Level; set => Context_Pasik.Level = value; }

    public override int DeskID { get => Context_Pasik.DeskID; set => Context_Pasik.DeskID = value; }

    public override int OrderID { get => Context_Pasik.OrderID; set => Context_Pasik.OrderID = value; }

    public override int SceneID { get => Context_Pasik.SceneID; set => Context_Pasik.SceneID = value; }

    public override int BatteryLv { get => Context_Pasik.BatteryLv; set => Context_Pasik.BatteryLv = value; }

    public override int BatterNumber { get => Context_Pasik.BatterNumber; set => Context_Pasik.BatterNumber = value; }

    public override bool HasAutoShoot { get => Context_Pasik.HasAutoShoot; set => Context_Pasik.HasAutoShoot = value; }
}
