using Content.Fish;
using Content.Packs;

namespace Content.Fenla;

/// <summary>Pack part 2 of Fenla, the scene pack: the scene template whose "Canvas" carries the scene controller.</summary>
public static class FenlaScenePack
{
    public const int Part = FishScenePack.Part;

    public static PackContents Build() => FishScenePack.Build(FenlaPacks.Game, "Fenla_Game_Main");
}
