using Engine;
using PokerMachine;
using RoundClient = PokerMachine.Game;

namespace Tests.Games.Poker;

/// <summary>
/// The poker stand-in plus the machine scene, with a kept round client seated at level 0 and the credit
/// settings beside it, one frame stepped.
/// </summary>
public abstract class PokerMachineTestHost : PokerNetTestHost
{
    protected readonly PokerMachineScene _scene;
    protected readonly RoundClient _game;
    protected readonly Init _init;

    protected PokerMachineTestHost()
    {
        PanelTemplates.RegisterAgain();
        _scene = new PokerMachineScene();
        var keep = new SceneObject("PokerKeep");
        _game = keep.AddComponent<RoundClient>();
        _game.CurLevel = 0;
        _init = keep.AddComponent<Init>();
        World.Step(Frame);
    }

    public override void Dispose()
    {
        RoundClient.Settings = null;
        _scene.Dispose();
        base.Dispose();
    }
}
