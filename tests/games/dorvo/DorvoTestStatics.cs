using Assets.Code.Dorvo;

namespace Tests.Games.Dorvo;

/// <summary>The Dorvo game context as a fresh process has it.</summary>
internal static class DorvoTestStatics
{
    public static void Reset()
    {
        Context_Dorvo.Level = 0;
        Context_Dorvo.DeskID = 0;
        Context_Dorvo.OrderID = 0;
        Context_Dorvo.SceneID = 0;
        Context_Dorvo.BatteryLv = 0;
        Context_Dorvo.BatterNumber = 0;
        Context_Dorvo.HasAutoShoot = false;
    }
}
