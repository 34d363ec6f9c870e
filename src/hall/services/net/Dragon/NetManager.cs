namespace Game.Dragon;

/// <summary>A type of its own for a game's scripts to attach; it behaves as its base.</summary>
public class NetManager : Game.NetManager.NetManager
{
}
