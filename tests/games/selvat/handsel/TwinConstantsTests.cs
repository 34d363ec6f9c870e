/*
 * Checks by reflection and by direct reads that the classes of the jackpot twin stand beside those
 * of the slot game without depending on them. The counterpart table feeds a theory that loads both
 * types of a row by full name and compares their public member names, while another test unfolds
 * the types that the twin's declarations mention and looks for the slot game's namespaces. The
 * remaining tests compare constants, command numbers and static stores through the aliases Slot
 * and Twin. The static stores are process-wide, so the test that writes to them puts the old
 * values back at its end.
 */
using System.Reflection;
using Assets.Scritp.Game_Selvat;
using Assets.Scritp.Game_SelvatHandsel;
using Game.Default;
using Game.Lua;
using Tests.Foundation;
using Slot = Assets.Code.Selvat;
using Twin = Assets.Code.SelvatHandsel;

namespace Tests.Games.Selvat.Handsel;

/// <summary>
/// The jackpot twin beside the slot game: every class under its own name and namespace with its
/// counterpart's members, the constants in which the two differ, the command table with the pool push, and
/// no state the two share.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class TwinConstantsTests
{
    /// <summary>
    /// Type names are looked up in this one assembly, so the plain full names of the table are
    /// enough, without an assembly name behind them.
    /// </summary>
    private static readonly Assembly Hall = typeof(SelvatGame).Assembly;

    /// <summary>Each class of the slot game and its twin, as their namespaces and names give them.</summary>
    public static TheoryData<string, string> Counterparts() => new()
    {
        { "Assets.Scritp.Game_Selvat.GameItem_Selvat", "Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel" },
        { "Assets.Scritp.Game_Selvat.Selvat_GameMain", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GameMain" },
        { "Assets.Scritp.Game_Selvat.Selvat_SelectLayout", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_SelectLayout" },
        { "Assets.Scritp.Game_Selvat.Selvat_UserData", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_UserData" },
        { "Assets.Scritp.Game_Selvat.Selvat_StartLogo", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_StartLogo" },
        { "Assets.Scritp.Game_Selvat.Selvat_Instructions", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_Instructions" },
        { "Assets.Scritp.Game_Selvat.Selvat_GameLayout", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GameLayout" },
        { "Assets.Scritp.Game_Selvat.Selvat_WinScorePanel", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_WinScorePanel" },
        { "Assets.Scritp.Game_Selvat.OnScore", "Assets.Scritp.Game_SelvatHandsel.OnScore" },
        { "Assets.Scritp.Game_Selvat.Selvat_MoveItemManager", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_MoveItemManager" },
        { "Assets.Scritp.Game_Selvat.Selvat_GameMoveItem", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GameMoveItem" },
        { "Assets.Scritp.Game_Selvat.Selvat_GameNowItem", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GameNowItem" },
        { "Assets.Scritp.Game_Selvat.Selvat_GameTopAnim", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GameTopAnim" },
        { "Assets.Scritp.Game_Selvat.Selvat_LineManager", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_LineManager" },
        { "Assets.Scritp.Game_Selvat.Selvat_LineSwitch", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_LineSwitch" },
        { "Assets.Scritp.Game_Selvat.Selvat_GamingLayout", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GamingLayout" },
        { "Assets.Scritp.Game_Selvat.Selvat_GamingBoson", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GamingBoson" },
        { "Assets.Scritp.Game_Selvat.Selvat_GamingSize", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GamingSize" },
        { "Assets.Scritp.Game_Selvat.Selvat_HistoryEffectLayout", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_HistoryEffectLayout" },
        { "Assets.Scritp.Game_Selvat.Selvat_HistoryEffectLayout+HistoryEffectItem", "Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_HistoryEffectLayout+HistoryEffectItem" },
        { "Assets.Code.Selvat.NetManager", "Assets.Code.SelvatHandsel.NetManager" },
        { "Assets.Code.Selvat.UserCmd", "Assets.Code.SelvatHandsel.UserCmd" },
        { "Assets.Code.Selvat.GameData", "Assets.Code.SelvatHandsel.GameData" },
        { "Assets.Code.Selvat.LineData", "Assets.Code.SelvatHandsel.LineData" },
        { "Assets.Scritp.Game_Selvat.Context_Selvat", "Assets.Scritp.Game_SelvatHandsel.Context_SelvatHandsel" },
        { "Assets.Code.Selvat.MyResources", "Assets.Code.SelvatHandsel.MyResources" },
    };

    /// <summary>What only the slot game has: its bonus round and what hands over to it.</summary>
    private static readonly string[] BonusMembers = ["marioLayout", "StartMario", "EndMario", "textMarioCount", "NoMarioData"];

    /// <summary>
    /// The names are compared and not the signatures: overloads fall together into one name, and a
    /// property also counts through its accessors. FlattenHierarchy adds the public statics of base
    /// classes, so a member counts whether the class declares or inherits it. Constructors are left
    /// out, since they have the same name in every class.
    /// </summary>
    private static string[] PublicMembers(Type type) =>
        [.. type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Where(m => m is not ConstructorInfo).Select(m => m.Name).Distinct().Order()];

    /// <summary>
    /// The comparison runs one way only. A slot game member must be in the twin unless it belongs
    /// to the bonus round, while the twin may have members of its own, such as those for the pool.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counterparts))]
    public void Each_class_has_a_twin_of_its_own_with_its_members_but_those_of_the_bonus_round(string selvat, string twin)
    {
        // With throwOnError a misspelt or removed class fails here under its name, and not later
        // as a null reference.
        var slot = Hall.GetType(selvat, throwOnError: true)!;
        var own = Hall.GetType(twin, throwOnError: true)!;

        Assert.NotSame(slot, own);
        // Two classes could be distinct and still be tied by inheritance, where a change to one
        // would reach the other. Both directions are asked, as either could be the base.
        Assert.False(slot.IsAssignableFrom(own) || own.IsAssignableFrom(slot));
        Assert.Empty(PublicMembers(slot).Except(BonusMembers).Except(PublicMembers(own)));
        // Keeps the exception above from hiding anything: a bonus member left in the twin would
        // pass the line before, but it fails here.
        Assert.Empty(PublicMembers(own).Intersect(BonusMembers));
    }

    /// <summary>
    /// GetType without throwOnError gives null for an unknown name, which is the result wanted
    /// here. A misspelt name would pass as well, so the names have to be kept exact.
    /// </summary>
    [Theory]
    [InlineData("Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_MarioLayout")]
    [InlineData("Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GridItemManager")]
    [InlineData("Assets.Code.SelvatHandsel.MarioData")]
    public void The_bonus_round_has_no_twin(string name) => Assert.Null(Hall.GetType(name));

    /// <summary>Every type a type names: its bases, its fields, properties, events and the methods' parameters and results, generic arguments too.</summary>
    private static IEnumerable<Type> Named(Type type)
    {
        // Private members are included, as a private field of a slot game type would tie the two
        // games together just as a public one would.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        // The whole chain up to object is walked, so a slot game class is found even when it is a
        // base further up.
        for (var t = type.BaseType; t is not null; t = t.BaseType) yield return t;
        foreach (var f in type.GetFields(all)) yield return f.FieldType;
        foreach (var p in type.GetProperties(all)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(all)) yield return e.EventHandlerType!;
        foreach (var m in type.GetMethods(all))
        {
            yield return m.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
        }
    }

    /// <summary>
    /// Takes a type apart down to its innermost arguments, the type itself first.
    /// Dictionary&lt;string, List&lt;X&gt;&gt; gives the dictionary, string, List&lt;X&gt; and X;
    /// X[] gives the array and X. Without this a slot game type inside a list or an array would go
    /// unseen, because the outer type has a namespace of its own.
    /// </summary>
    private static IEnumerable<Type> Unfold(Type type) =>
        type.IsGenericType ? type.GetGenericArguments().SelectMany(Unfold).Prepend(type) :
        type.HasElementType ? Unfold(type.GetElementType()!).Prepend(type) : [type];

    [Fact]
    public void The_twins_classes_name_none_of_the_slot_games()
    {
        string[] slotGame = ["Assets.Code.Selvat", "Assets.Scritp.Game_Selvat"];
        // The namespaces are matched whole, because "Assets.Code.Selvat" is also the beginning of
        // the twin's namespace and a prefix test would mix the two games. A nested type reports
        // the namespace of the type around it and so is included.
        var twins = Hall.GetTypes().Where(t => t.Namespace is "Assets.Code.SelvatHandsel" or "Assets.Scritp.Game_SelvatHandsel").ToList();

        // Guards the check below against passing on nothing: were the namespaces renamed, the list
        // would be empty and no foreign name could be found. 26 is the number of rows in the
        // counterpart table, and the count found is the failure message.
        Assert.True(twins.Count >= 26, twins.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The naming type travels along with the named one, so that a failure can say which twin
        // class holds the reference.
        var named = twins.SelectMany(t => Named(t).SelectMany(Unfold).Select(n => (t, n))).Where(p => slotGame.Contains(p.n.Namespace));
        Assert.Empty(named.Select(p => p.t.Name + " names " + p.n.FullName).Distinct());
    }

    [Fact]
    public void The_twin_is_game_12_on_port_17500_with_its_own_packs_scene_jump_folder_and_group()
    {
        // Other tests of this collection set port overrides, so these are cleared before the ports
        // are read below.
        ServerOverrides.Reset();
        var tile = new GameItem_SelvatHandsel();
        // The address list is read below only after this call has had the tile work it out.
        tile.GetDownUrl();

        Assert.Equal((12, 12, 12), (SelvatHandselGame.GameID, SelvatHandselScene.GameID, new SelvatHandsel_GameMain().GameID));
        Assert.Equal((0, 0), (SelvatGame.GameID, new Selvat_GameMain().GameID));
        Assert.Equal((17500, 15581), (Twin.NetManager.PORT, Slot.NetManager.PORT));
        Assert.Equal(ClientConfig.APIServer, Twin.NetManager.HOST);
        // The order matters as well as the names: selection, game, scene are parts 0, 1 and 2.
        Assert.Equal(new[] { "cjselvat_select.p", "cjselvat_game.p", "cjselvat_scene.p" }.Select(n => WebClient.ASSETSS_SelvatHandsel + n), tile.DownUrl);
        Assert.Equal("JmpGame('Game_SelvatHandsel','Game_SelvatHandsel',1)", SceneJumps.IntoGame(SelvatHandselGame.Name));
        Assert.Equal("Game_SelvatHandsel", SelvatHandselScene.SceneName);
        Assert.Equal(("Assets/UIAssets/Game_SelvatHandsel/", "Game_SelvatHandsel"), (Twin.MyResources.MainPath, Twin.MyResources.ASSETS_NAME));
        Assert.Equal(["GameLayout", "GamingLayout", "WinScoreLayout", "HistoryEffectLayout"], Twin.MyResources.GameLayoutPrefabsName);
        // The slot game's list has one entry more, the bonus round's screen, between the dice game
        // and the win count. The twin's list above is the same without it.
        Assert.Equal(["GameLayout", "GamingLayout", "MarioLayout", "WinScoreLayout", "HistoryEffectLayout"], Slot.MyResources.GameLayoutPrefabsName);
        Assert.Equal("cjselvat", SelvatHandselGame.TileName);
        Assert.True(GameSwitches.SelvatHandsel);
    }

    [Fact]
    public void The_twins_command_table_is_the_slot_games_and_the_pool_push()
    {
        // IsLiteral keeps the constants and drops static readonly fields, whose values
        // GetRawConstantValue can't read. The cast unboxes, so each constant has to be an int.
        // Constants inherited from a shared base are included through FlattenHierarchy.
        static Dictionary<string, int> Table(Type type) =>
            type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                .Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);

        var slot = Table(typeof(Slot.UserCmd));
        var twin = Table(typeof(Twin.UserCmd));

        // Both sides are sorted by name, since reflection promises no order of fields. Equality
        // then means the same names with the same numbers, and exactly one entry more in the twin.
        Assert.Equal(slot.Append(new("AlterMosaiGold", 10010)).OrderBy(p => p.Key), twin.OrderBy(p => p.Key));
        Assert.Equal(10004, Twin.UserCmd.GetMarioData);
        Assert.DoesNotContain(10007, twin.Values);
    }

    [Fact]
    public void The_two_games_share_no_connection_map_context_store_or_group()
    {
        // These four are static and outlive the test, so they are kept here and written back in
        // the finally block, also when an assertion fails.
        var savedLevels = (Context_Selvat.Level, Context_SelvatHandsel.Level, Context_Selvat.NowScore, Context_SelvatHandsel.NowScore);
        try
        {
            Assert.NotSame(Slot.NetManager.Kit, Twin.NetManager.Kit);
            // The command is registered on the slot game's side only; a handler map common to both
            // would show it under the twin's command of the same number.
            Slot.NetManager.Add(Slot.UserCmd.GetGameData, _ => true);
            Assert.False(Twin.NetManager.Kit.HasHandler(Twin.UserCmd.GetGameData));
            Slot.NetManager.Sub(Slot.UserCmd.GetGameData);

            Context_Selvat.Level = 3;
            Context_SelvatHandsel.Level = 1;
            Context_Selvat.NowScore = 500;
            // With one store behind both, the later write would win and both levels would read 1.
            // The twin's score is never set here: it has to be 0 when the test begins, and it must
            // stay so when the slot game's becomes 500.
            Assert.Equal((3, 1, 500, 0), (Context_Selvat.Level, Context_SelvatHandsel.Level, Context_Selvat.NowScore, Context_SelvatHandsel.NowScore));

            Assert.NotSame(Slot.MyResources.BUNDLE, Twin.MyResources.BUNDLE);
            Assert.NotEqual(Slot.MyResources.ASSETS_NAME, Twin.MyResources.ASSETS_NAME);
            // A different key goes into each store, so that a leak shows in either direction.
            Slot.MyResources.Add("Probe", new object());
            Twin.MyResources.Add("Own", new object());
            Assert.False(Twin.MyResources.ContainsKey("Probe"));
            Assert.False(Slot.MyResources.ContainsKey("Own"));
        }
        finally
        {
            // Takes the two probe objects out of the stores again, so that later tests of the same
            // process don't find them.
            Assets.Code.Default.ResourcesManager.RemoveAssets(Slot.MyResources.ASSETS_NAME);
            Assets.Code.Default.ResourcesManager.RemoveAssets(Twin.MyResources.ASSETS_NAME);
            (Context_Selvat.Level, Context_SelvatHandsel.Level, Context_Selvat.NowScore, Context_SelvatHandsel.NowScore) = savedLevels;
        }
    }
}
