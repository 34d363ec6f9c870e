using Engine;
using Engine.Platform;
using Game.Lua;

namespace Tests.Hall.Services;

/// <summary>
/// Every native class the scripts reach by name, as the scripts write it, is there in the Lua runtime,
/// with a member the scripts use where one is named.
/// </summary>
[Collection(Tests.Engine.EngineCollection.Name)]
public sealed class LuaReachableClassesTests : IDisposable
{
    public LuaReachableClassesTests()
    {
        World.Reset();
        Platform.UseFakes();
        LuaProgram.ResetForTests();
    }

    public void Dispose() => LuaProgram.ResetForTests();

    /// <summary>The name the scripts use, and a member of it they use (none: the class itself is the point).</summary>
    public static TheoryData<string, string?> Classes() => new()
    {
        // foundation: dispatcher, routines, event bus, hall state, web calls
        { "Loom", "InvokeSync" },
        { "Game.Default.Loom", "InvokeAsync" },
        { "CoroutineManager", "Instance" },
        { "IEnumeratorHolder", null },
        { "Messager", "Boardcast" },
        { "GlobalData", "noticeMegs" },
        { "Game.Default.WebClient", "CreateUrl" },
        // hall context, skins and panels
        { "UseUIConfig", "usercenterSceneName" },
        { "Game.Default.UserData", "Format_FromLua" },
        { "Game.Default.Context", "GetUserData" },
        { "Game.Default.GameSwitches", "IsEnabled" },
        { "MessagePanel", "ShowMessage" },
        { "TipWindowsPanel", "ShowTipWindowsPanel" },
        { "UserBankPanel", "ShowUserBankPanel" },
        { "RechargePanel", "ShowRechargePanel" },
        { "AudioManager", null },
        { "NoticePanelController", null },
        // Lua bridge, script clients, loading
        { "Game.Lua.LuaProgram", "SendNotification" },
        { "Game.Lua.LuaMonobehaviour", null },
        { "LuaMVC.LuaMonobehaviour", null },
        { "LuaMVC.Utils_LuaMVC", "md5" },
        { "Game.Load.ResourcesManager", null },
        { "Game.Load.AssetBundleInfo", null },
        { "Game.Load.BundleIndexMap", "Find" },
        { "Brisk_IOCP.ClientSocket", null },
        { "Game.NetManager.NetManager", null },
        { "Game.NetManager.NetManager_ForNewGame", null },
        { "Game.Dragon.NetManager", null },
        { "Game.Daxiao.NetManager", null },
        { "Game.Brnn.NetManager", null },
        { "Game.Baccara.NetManager", null },
        { "Assets.LTS.NetManager", null },
        { "Game.Default.LuaHelper", "QuitGame" },
        { "Game.Default.MicPhone", null },
        // hall front end: push socket, platform bridges, image cache, chat database, widgets
        { "Game.Socket.NetMessageController", "OnHandle" },
        { "Game.Socket.SelfUseApi", "isQuiteOrCancel" },
        { "Game.Socket.UserCmd", null },
        { "PluginTool", null },
        { "Game.Default.ShareImage", "SaveUrlToAlbum" },
        { "Game.Default.QRHelper", "GetQRCode" },
        { "Game.Default.LostLogin", "Report" },
        { "AsyncImageDownload", null },
        { "SQLiteHelper", null },
        { "BatchAction", null },
        { "InlineText", null },
        { "NewButton", null },
        { "NewDrag", null },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_class_the_scripts_use_is_reachable_by_its_name(string name, string? member)
    {
        var lua = LuaProgram.luaEnv!;

        var found = lua.DoString($"return type({name})", "reach");
        Assert.True(found.Length == 1 && (string)found[0] is "userdata" or "table", $"{name} is not reachable from the scripts ({(found.Length > 0 ? found[0] : "nothing")})");
        if (member is null) return;
        var read = lua.DoString($"return pcall(function() return {name}.{member} end)", "member");
        Assert.True(read.Length > 0 && read[0] is true, $"{name}.{member} is not reachable: {(read.Length > 1 ? read[1] : "")}");
    }
}
