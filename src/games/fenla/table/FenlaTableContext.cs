/*
 * Passes reads and writes straight through to the static Context_Fenla and stores nothing itself,
 * so shared table code using this object and Fenla code using Context_Fenla directly see the same
 * values.
 */
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The table's view of <see cref="Context_Fenla"/>.</summary>
public sealed class FenlaTableContext : FishTableContext
{
    public static readonly FenlaTableContext Instance = new();

    /// <summary>
    /// Fenla_Energy picks its bet threshold by this value: at level 1, bets from 600 show cannon
    /// level 4.
    /// </summary>
    public override int Level { get => Context_Fenla.Level; set => Context_Fenla.Level = value; }

    public override int DeskID { get => Context_Fenla.DeskID; set => Context_Fenla.DeskID = value; }

    public override int OrderID { get => Context_Fenla.OrderID; set => Context_Fenla.OrderID = value; }

    public override int SceneID { get => Context_Fenla.SceneID; set => Context_Fenla.SceneID = value; }

    public override int BatteryLv { get => Context_Fenla.BatteryLv; set => Context_Fenla.BatteryLv = value; }

    public override int BatterNumber { get => Context_Fenla.BatterNumber; set => Context_Fenla.BatterNumber = value; }

    public override bool HasAutoShoot { get => Context_Fenla.HasAutoShoot; set => Context_Fenla.HasAutoShoot = value; }
}
