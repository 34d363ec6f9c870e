using Engine;
using Engine.UI;
using SlotKit;

namespace Tests.Games.SlotKit;

/// <summary>
/// The game-log screen of a slot game under <paramref name="Screen"/>'s scene controller, built with the names its
/// set-up looks up: the back and paging buttons, "HaveData" and "NoData", and the hidden page template with both
/// grids, the nine lines and the texts. The screen is initialised and hidden.
/// </summary>
internal sealed record SlotLogScreen<TGame>(SlotHistoryEffectLayout<TGame> Screen, SceneObject HaveData, SceneObject NoData, SceneObject Template)
    where TGame : ISlotGame
{
    public static SlotLogScreen<TGame> Build(SceneObject main)
    {
        var root = new SceneObject("HistoryEffectLayout", main);
        var screen = SlotRow<TGame>.Add<SlotHistoryEffectLayout<TGame>>(root);
        new SceneObject("BtnBack", root).AddComponent<Button>();
        var noData = new SceneObject("NoData", root);
        var haveData = new SceneObject("HaveData", root);
        new SceneObject("BtnLeft", haveData).AddComponent<Button>();
        new SceneObject("BtnRight", haveData).AddComponent<Button>();
        var items = new SceneObject("Items", root);
        var template = new SceneObject("Item", items);
        foreach (var grid in new[] { "MoveItems", "ResultItems" })
        {
            var g = new SceneObject(grid, template);
            for (var k = 0; k < 15; k++)
            {
                var cell = new SceneObject("Item" + k, g);
                new SceneObject("NowImg", cell).AddComponent<Image>();
                if (grid == "ResultItems") new SceneObject("WinningImg", cell).AddComponent<Image>();
            }
        }
        var lines = new SceneObject("Lines", template);
        for (var i = 0; i < 9; i++) new SceneObject("Hit", new SceneObject("Line" + i, lines));
        var down = new SceneObject("DownScore", template);
        foreach (var t in new[] { "TxtGetScore", "TxtTotalScore", "TxtScore", "TxtLine" }) TextUnder(down, t);
        var data = new SceneObject("GameData", template);
        foreach (var t in new[] { "TextSite", "TextFull", "TextMarioCount", "TextBeforeCoins", "TextAfterCoins", "TextMarioData" }) TextUnder(data, t);
        template.SetActive(false);
        screen.Init();
        root.SetActive(false);
        return new SlotLogScreen<TGame>(screen, haveData, noData, template);
    }

    private static Text TextUnder(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<Text>();
}
