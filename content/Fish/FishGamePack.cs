using System.Text;
using Content.Packs;
using Engine;

namespace Content.Fish;

/// <summary>
/// Pack part 1 of a fish game, the game pack: every picture of the table's catalogue by its name at its
/// native size (under "1/image/"), the pooled actors' templates under "1/prefabs/", the table "GameLayout"
/// and the button bar "Button" (under "1/ui/"), the polygon body file "1/FishBody.xml" and the music and
/// sounds (under "1/sound/").
/// </summary>
internal static class FishGamePack
{
    public const int Part = 1;

    /// <param name="game">what the game's packs differ in</param>
    /// <param name="poolTemplates">the pooled actors' templates: file name and actor name without the game's prefix</param>
    /// <param name="table">builds the table template</param>
    /// <param name="bar">builds the button bar template</param>
    /// <param name="ownArt">the game's own catalogue pictures, drawn after the nets</param>
    /// <param name="more">what else the game's pack holds, added last</param>
    public static PackContents Build(
        FishPackGame game,
        IEnumerable<(string File, string Actor)> poolTemplates,
        Action<TemplateBuilder, FishGameArt> table,
        Action<TemplateBuilder, FishGameArt> bar,
        Action<FishGameArt>? ownArt = null,
        Action<PackAssets>? more = null)
    {
        var a = new PackAssets(new PackContents(game.GameId, Part), game.MainPath);
        var art = new FishGameArt(a, game, ownArt);
        FishPoolActors.Templates(art, poolTemplates);
        a.Template("1/ui/GameLayout.tpl", Template.Build("GameLayout", b => table(b, art)));
        a.Template("1/ui/Button.tpl", Template.Build("Button", b => bar(b, art)));
        a.Pack.Add(a.PathOf("1/FishBody.xml"), AssetKind.Text, Encoding.UTF8.GetBytes(FishFigures.BodyFile()));
        FishPoolActors.SoundsOf(a);
        more?.Invoke(a);
        return a.Pack;
    }
}
