using System.Numerics;
using Engine;
using Game.FishTable;
using Tests.Content;
using FenlaGame = Assets.Code.Fenla;
using PasikGame = Assets.Scritp.Game_Pasik;
using PasikNet = Assets.Code.Pasik;

namespace Tests.Games.Common.Table;

/// <summary>
/// One fish game as the shared scene tests drive it: its packs, its port name, its connection, its screen
/// and field, and how its statics start over. A theory over <see cref="All"/> runs a case once per game.
/// </summary>
public abstract class FishGameUnderTest
{
    public static readonly FishGameUnderTest Fenla = new FenlaUnderTest();
    public static readonly FishGameUnderTest Pasik = new PasikUnderTest();

    /// <summary>The games whose tables share the behaviour under test, one theory row each.</summary>
    public static TheoryData<string> All => new() { Fenla.Name, Pasik.Name };

    public static FishGameUnderTest Named(string name) => name == Fenla.Name ? Fenla : name == Pasik.Name ? Pasik : throw new ArgumentException(name);

    public abstract string Name { get; }

    /// <summary>The port name of its game server.</summary>
    public abstract string PortName { get; }

    public abstract int GameId { get; }

    /// <summary>The screen the scene is laid out for (the field at scale 1).</summary>
    public abstract Vector2 Screen { get; }

    public abstract GameConnection Kit { get; }

    /// <summary>The built pack of a part.</summary>
    public abstract Pack Part(int part);

    public abstract byte[] PartBytes(int part);

    /// <summary>The scene template's path in the scene pack.</summary>
    public abstract string ScenePath { get; }

    /// <summary>Puts the select and scene packs into the store's slots.</summary>
    public abstract void FillSlots();

    /// <summary>The game's statics (context, store, shapes, counters) as a fresh process has them.</summary>
    public abstract void Reset();

    public override string ToString() => Name;

    private sealed class FenlaUnderTest : FishGameUnderTest
    {
        public override string Name => "fenla";
        public override string PortName => "fenla";
        public override int GameId => 10;
        public override Vector2 Screen => new(1366, 768);
        public override GameConnection Kit => FenlaGame.NetManager.Kit;
        public override Pack Part(int part) => BuiltPacks.FenlaPart(part);
        public override byte[] PartBytes(int part) => BuiltPacks.FenlaParts[part].Bytes;
        public override string ScenePath => BuiltPacks.FenlaMain + "2/scene.tpl";

        public override void FillSlots()
        {
            FenlaGame.MyResources.BUNDLE[0] = Part(0);
            FenlaGame.MyResources.BUNDLE[2] = Part(2);
        }

        public override void Reset()
        {
            Tests.Games.Fenla.FenlaTest.ResetStatics();
            Tests.Games.Fenla.FenlaTest.ResetStore();
            FenlaGame.Fenla_Load.instance = null;
            FenlaGame.Fenla_Bullet.CODE = 0;
            FenlaGame.Fenla_GameLayout.FishPolygons.Clear();
        }
    }

    private sealed class PasikUnderTest : FishGameUnderTest
    {
        public override string Name => "pasik";
        public override string PortName => "pasik";
        public override int GameId => 2;
        public override Vector2 Screen => new(1920, 1080);
        public override GameConnection Kit => PasikNet.NetManager.Kit;
        public override Pack Part(int part) => BuiltPacks.PasikPart(part);
        public override byte[] PartBytes(int part) => BuiltPacks.PasikParts[part].Bytes;
        public override string ScenePath => BuiltPacks.PasikMain + "2/scene.tpl";

        public override void FillSlots()
        {
            PasikNet.MyResources.BUNDLE[0] = Part(0);
            PasikNet.MyResources.BUNDLE[2] = Part(2);
        }

        public override void Reset()
        {
            Tests.Games.Pasik.PasikResourceStoreTests.Reset();
            PasikNet.MyResources.ClearNeedAdd();
            PasikNet.MyResources.isInit = false;
            PasikGame.Context_Pasik.Level = 0;
            PasikGame.Context_Pasik.DeskID = 0;
            PasikGame.Context_Pasik.OrderID = 0;
            PasikGame.Context_Pasik.SceneID = 0;
            PasikGame.Context_Pasik.BatteryLv = 0;
            PasikGame.Context_Pasik.BatterNumber = 0;
            PasikGame.Context_Pasik.HasAutoShoot = false;
            PasikGame.Pasik_Load.instance = null;
            PasikGame.Pasik_Bullet.CODE = 0;
            PasikGame.Pasik_GameLayout.FishPolygons.Clear();
        }
    }
}
