/*
 * Ties the shared room list to Dorvo's own controller, connection, context and packs, and runs a
 * room entry as one coroutine whose steps rely on their order.
 */
using System.Collections;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The room list of the Dorvo scene (see <see cref="FishRoomList"/>): its cards carry no labels of the client's making.</summary>
public class Dorvo_SelectRoomLayout : FishRoomList
{
    public Dorvo_Game_Main? gameMainDorvo;

    protected override FishSceneController? Controller => gameMainDorvo;

    protected override void TakeController(FishSceneController? main) => gameMainDorvo = main as Dorvo_Game_Main;

    protected override IFishSceneConnection Connection => DorvoTableConnection.Instance;

    protected override FishTableContext Context => DorvoTableContext.Instance;

    protected override PackStore Store => MyResources.Store;

    protected override string Game => "Dorvo";

    protected override IEnumerator LoadTable(FishSceneController main)
    {
        var dorvo = (Dorvo_Game_Main)main;
        // Listening starts before the loads below, so the loading bar can follow them.
        yield return MyResources.AddListenNeed();
        if (dorvo.dorvo_NewLoad is { } catalogue) yield return catalogue.InitSprite();
        yield return MyResources.InitGameLayout(dorvo);
        dorvo.FindGameLayout();
        // Runs after the table lookup: with dorvo_GameLayout null it hands over no templates yet
        // still sets isInit, so later calls return at once.
        yield return MyResources.InitGame(dorvo);
    }
}
