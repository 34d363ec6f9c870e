using Game.NetManager;

namespace Game.NetManager;

/// <summary>A type of its own for a game's scripts to attach; it behaves as its base.</summary>
public class NetManager_ForNewGame : Game.NetManager.NetManager
{
    public override void Init(string scriptName) => base.Init(scriptName);
    public override void Add(int cmd, OnData onData) => base.Add(cmd, onData);
    public override void Remove(int cmd) => base.Remove(cmd);
    public override void Clear() => base.Clear();
    public override void Stop() => base.Stop();
    public override void SendMsg(string msg) => base.SendMsg(msg);
}
