using System.Numerics;
using Content.Packs;
using Engine;
using Game.FishTable;
using Hall.Server.Games.Fish;
using Tests.Content;
using D = Assets.Code.Dorvo;
using F = Assets.Code.Fenla;
using P = Assets.Code.Pasik;
using PG = Assets.Scritp.Game_Pasik;

namespace Tests.Games.Common.Table;

/// <summary>
/// One fish game as the scenario tests drive it: its port name, game id and packs, its screen, its connection,
/// how its statics start over, its lobby tile and its game server's mode. A row of the tables the shared
/// scenarios run from: a theory over <see cref="All"/> runs a case once per game.
/// </summary>
public abstract class FishGame
{
    public static readonly FishGame Fenla = new FenlaGame();
    public static readonly FishGame Dorvo = new DorvoGame();
    public static readonly FishGame Pasik = new PasikGame();

    /// <summary>Every fish game, one theory row each.</summary>
    public static TheoryData<string> All => new(Names);

    private static readonly string[] Names = ["fenla", "dorvo", "pasik"];

    /// <summary>Every fish game but one whose table plays the case its own way (tested with that game).</summary>
    public static TheoryData<string> AllBut(string name) => new(Names.Where(n => n != name));

    public static FishGame Named(string name) => name switch
    {
        "fenla" => Fenla,
        "dorvo" => Dorvo,
        "pasik" => Pasik,
        _ => throw new ArgumentException("no fish game " + name),
    };

    /// <summary>The port name and the lobby tile's switch key.</summary>
    public abstract string Name { get; }

    /// <summary>The port name of its game server.</summary>
    public string PortName => Name;

    /// <summary>The screen the scene is laid out for (the field at scale 1).</summary>
    public virtual Vector2 Screen => new(1366, 768);

    public abstract int GameId { get; }

    /// <summary>The scene the tile jumps to.</summary>
    public abstract string SceneName { get; }

    public abstract IReadOnlyList<(PackContents Contents, byte[] Bytes)> Parts { get; }

    /// <summary>The packs' asset folder, lower-cased.</summary>
    public abstract string MainPath { get; }

    public abstract GameConnection Kit { get; }

    public abstract FishTableContext Context { get; }

    public abstract Pack?[] Slots { get; }

    /// <summary>A frame long enough for the table's queue pump to run once; none where it runs every frame.</summary>
    public virtual float? PumpFrame => null;

    /// <summary>The game's statics, store and caches as a fresh process has them.</summary>
    public abstract void Reset();

    /// <summary>The lobby tile on <paramref name="parent"/>.</summary>
    public abstract GameItemBase AddTile(SceneObject parent);

    /// <summary>Registers the game with the hall, as the app does: its scene and the store the scene is loaded from.</summary>
    public abstract void Register();

    internal abstract FishMode ServerMode();

    public Pack Part(int part) => Pack.LoadFromMemory(Parts[part].Bytes, $"{GameId}_{part}.p");

    public byte[] PartBytes(int part) => Parts[part].Bytes;

    /// <summary>The scene template's path in the scene pack.</summary>
    public string ScenePath => MainPath + "2/scene.tpl";

    /// <summary>Puts the select and scene packs into the store's slots.</summary>
    public void FillSlots()
    {
        Slots[0] = Part(0);
        Slots[2] = Part(2);
    }

    public override string ToString() => Name;

    private sealed class FenlaGame : FishGame
    {
        public override string Name => "fenla";
        public override int GameId => GameItem_Fenla.FenlaGameID;
        public override string SceneName => F.FenlaScene.SceneName;
        public override IReadOnlyList<(PackContents Contents, byte[] Bytes)> Parts => BuiltPacks.FenlaParts;
        public override string MainPath => BuiltPacks.FenlaMain;
        public override GameConnection Kit => F.NetManager.Kit;
        public override FishTableContext Context => F.FenlaTableContext.Instance;
        public override Pack?[] Slots => F.MyResources.BUNDLE;

        public override void Reset()
        {
            global::Tests.Games.Fenla.FenlaTest.ResetStatics();
            global::Tests.Games.Fenla.FenlaTest.ResetStore();
            F.Fenla_Load.instance = null;
            F.Fenla_Bullet.CODE = 0;
            F.Fenla_GameLayout.FishPolygons.Clear();
        }

        public override GameItemBase AddTile(SceneObject parent) => new SceneObject(Name, parent).AddComponent<GameItem_Fenla>();

        public override void Register() => F.FenlaGame.Register();

        internal override FishMode ServerMode() => new FenlaMode();
    }

    private sealed class DorvoGame : FishGame
    {
        public override string Name => "dorvo";
        public override int GameId => GameItem_Dorvo.DorvoGameID;
        public override string SceneName => D.DorvoScene.SceneName;
        public override IReadOnlyList<(PackContents Contents, byte[] Bytes)> Parts => BuiltPacks.DorvoParts;
        public override string MainPath => BuiltPacks.DorvoMain;
        public override GameConnection Kit => D.NetManager.Kit;
        public override FishTableContext Context => D.DorvoTableContext.Instance;
        public override Pack?[] Slots => D.MyResources.BUNDLE;

        // the table pumps its queue in fixed steps of 0.02 s: a frame of 0.021 s holds at least one
        public override float? PumpFrame => 0.021f;

        public override void Reset()
        {
            global::Tests.Games.Dorvo.DorvoTestStatics.Reset();
            global::Tests.Games.Dorvo.DorvoTestStatics.ResetStore();
            D.Dorvo_Load.instance = null;
            D.Dorvo_Bullet.CODE = 0;
            D.Dorvo_GameLayout.FishPolygons.Clear();
        }

        public override GameItemBase AddTile(SceneObject parent) => new SceneObject(Name, parent).AddComponent<GameItem_Dorvo>();

        public override void Register() => D.DorvoGame.Register();

        internal override FishMode ServerMode() => new DorvoMode();
    }

    private sealed class PasikGame : FishGame
    {
        public override string Name => "pasik";
        public override int GameId => GameItem_Pasik.PasikGameID;
        public override string SceneName => PG.PasikScene.SceneName;
        public override Vector2 Screen => new(1920, 1080);
        public override IReadOnlyList<(PackContents Contents, byte[] Bytes)> Parts => BuiltPacks.PasikParts;
        public override string MainPath => BuiltPacks.PasikMain;
        public override GameConnection Kit => P.NetManager.Kit;
        public override FishTableContext Context => PG.PasikTableContext.Instance;

        // the table pumps its queue in fixed steps of 0.02 s: a frame of 0.021 s holds at least one (a frame
        // of 1/60 s holds none in one frame of six, so a message applied in it would wait unseen)
        public override float? PumpFrame => 0.021f;

        public override Pack?[] Slots => P.MyResources.BUNDLE;

        public override void Reset()
        {
            global::Tests.Games.Pasik.PasikPacks.ResetStore();
            P.MyResources.ClearNeedAdd();
            P.MyResources.isInit = false;
            PG.Context_Pasik.Level = 0;
            PG.Context_Pasik.DeskID = 0;
            PG.Context_Pasik.OrderID = 0;
            PG.Context_Pasik.SceneID = 0;
            PG.Context_Pasik.BatteryLv = 0;
            PG.Context_Pasik.BatterNumber = 0;
            PG.Context_Pasik.HasAutoShoot = false;
            PG.Pasik_Load.instance = null;
            PG.Pasik_Bullet.CODE = 0;
            PG.Pasik_GameLayout.FishPolygons.Clear();
        }

        public override GameItemBase AddTile(SceneObject parent) => new SceneObject(Name, parent).AddComponent<GameItem_Pasik>();

        public override void Register() => P.PasikGame.Register();

        internal override FishMode ServerMode() => new PasikMode();
    }
}
