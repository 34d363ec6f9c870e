using Assets.Code.Dorvo;

namespace Tests.Games.Dorvo;

/// <summary>The Dorvo game context and store as a fresh process has them.</summary>
internal static class DorvoTestStatics
{
    /// <summary>The Dorvo store and the hall's asset group as a fresh process has them.</summary>
    public static void ResetStore() => Fenla.FishStoreReset.Reset<MyResources>(MyResources.prefabPathList);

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
