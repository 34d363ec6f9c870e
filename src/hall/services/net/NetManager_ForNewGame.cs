namespace Game.NetManager;

/// <summary>A type of its own for a game's scripts to attach; it behaves as its base.</summary>
public class NetManager_ForNewGame : Game.NetManager.NetManager
{
}
