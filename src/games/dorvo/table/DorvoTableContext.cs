/*
 * Passes each property straight through to the static members of Context_Dorvo, which gives the
 * shared table core an object to read and write. Nothing is cached here, so a value set on either
 * side shows at once on the other, and a second instance would share the same values.
 */
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The table's view of <see cref="Context_Dorvo"/>.</summary>
public sealed class DorvoTableContext : FishTableContext
{
    public static readonly DorvoTableContext Instance = new();

    public override int Level { get => Context_Dorvo.Level; set => Context_Dorvo.Level = value; }

    public override int DeskID { get => Context_Dorvo.DeskID; set => Context_Dorvo.DeskID = value; }

    public override int OrderID { get => Context_Dorvo.OrderID; set => Context_Dorvo.OrderID = value; }

    public override int SceneID { get => Context_Dorvo.SceneID; set => Context_Dorvo.SceneID = value; }

    public override int BatteryLv { get => Context_Dorvo.BatteryLv; set => Context_Dorvo.BatteryLv = value; }

    public override int BatterNumber { get => Context_Dorvo.BatterNumber; set => Context_Dorvo.BatterNumber = value; }

    public override bool HasAutoShoot { get => Context_Dorvo.HasAutoShoot; set => Context_Dorvo.HasAutoShoot = value; }
}
