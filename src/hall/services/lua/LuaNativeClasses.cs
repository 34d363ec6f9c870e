namespace Game.Lua;

/// <summary>
/// The native classes that scripts reach by name. The list is explicit: scripts see these and the
/// objects native code hands them, not the whole runtime.
/// </summary>
public static class LuaNativeClasses
{
    private static readonly List<(Type Type, string? Path)> s_classes = new()
    {
        (typeof(LuaProgram), null),
        (typeof(HallScenes), null),
        (typeof(UseUIConfig), "UseUIConfig"),
        (typeof(LuaMonobehaviour), null),
        (typeof(global::LuaMVC.LuaMonobehaviour), null),
        (typeof(global::LuaMVC.Utils_LuaMVC), null),
        (typeof(global::Game.Load.ResourcesManager), null),
        (typeof(global::Game.Load.AssetBundleInfo), null),
        (typeof(global::Game.Load.BundleIndexMap), null),
        (typeof(global::Game.NetManager.NetManager), null),
        (typeof(global::Game.NetManager.NetManager_ForNewGame), null),
        (typeof(global::Game.Dragon.NetManager), null),
        (typeof(global::Game.Daxiao.NetManager), null),
        (typeof(global::Game.Brnn.NetManager), null),
        (typeof(global::Game.Baccara.NetManager), null),
        (typeof(global::Assets.LTS.NetManager), null),
        // the dispatcher (by its short name, too), routines for the script side, the event bus, hall state
        (typeof(global::Game.Default.Loom), null),
        (typeof(global::Game.Default.UserRecordWatch), null),
        (typeof(global::Game.Default.Loom), "Loom"),
        (typeof(global::CoroutineManager), null),
        (typeof(global::IEnumeratorHolder), null),
        (typeof(global::Messager), null),
        (typeof(global::GlobalData), null),
        (typeof(global::Game.Default.WebClient), null),
        (typeof(global::Game.Default.UserData), null),
        (typeof(global::Game.Default.Context), null),
        (typeof(global::Game.Default.LostLogin), null),
        (typeof(global::Game.Default.GameSwitches), null),
        (typeof(global::Game.Default.NolveyGlobalData), null),
        (typeof(global::Game.Default.Convenient), null),
        (typeof(global::Game.Chat.Convenient), null),
        (typeof(MessagePanel), "MessagePanel"),
        (typeof(TipWindowsPanel), "TipWindowsPanel"),
        (typeof(AudioManager), "AudioManager"),
        (typeof(UserBankPanel), "UserBankPanel"),
        (typeof(RechargePanel), "RechargePanel"),
        (typeof(global::AsyncImageDownload), "AsyncImageDownload"),
        (typeof(global::NoticePanelController), null),
        // the chat room's local database
        (typeof(global::SQLiteHelper), null),
        (typeof(global::BatchAction), null),
        (typeof(global::Engine.Settings), null),
        (typeof(global::Engine.Time), null),
        // the log, for what scripts drop or refuse
        (typeof(global::Engine.Log), null),
        (typeof(global::Game.Default.ClientConfig), null),
        (typeof(System.Numerics.Vector3), "Vector3"),
        (typeof(global::Brisk_IOCP.ClientSocket), null),
        (typeof(global::Game.Socket.NetMessageController), null),
        (typeof(global::Game.Socket.SelfUseApi), null),
        (typeof(global::Game.Socket.UserCmd), null),
        (typeof(global::Engine.SceneObject), null),
        // UI components that scripts attach, wire and drive
        (typeof(global::UIEventListener), null),
        (typeof(global::NewButton), null),
        (typeof(global::NewDrag), null),
        (typeof(global::ADRollAndDrag), null),
        (typeof(global::Brag_Sieve_Drag.DragScript), null),
        (typeof(global::InlineText), null),
        // device services: clipboard, gallery, avatar upload, share posters and QR codes
        (typeof(global::PluginTool), null),
        (typeof(global::Game.Default.ShareImage), null),
        (typeof(global::Game.Default.QRHelper), null),
        // chat media: voice recording, buffers and files, uploads and downloads, the chat scenes' pointer relay
        (typeof(global::Game.Default.MicPhone), null),
        (typeof(global::Game.Default.LuaHelper), null),
        (typeof(global::Game.Default.NewButton), null),
    };

    /// <summary>Adds a class to the list; runtimes made afterwards see it.</summary>
    public static void Add(Type type, string? luaPath = null)
    {
        if (!s_classes.Exists(c => c.Type == type))
            s_classes.Add((type, luaPath));
    }

    internal static void Register(LuaRuntime runtime)
    {
        foreach (var (type, path) in s_classes)
            runtime.RegisterClass(type, path);
    }
}
