using Content.Fish;

namespace Content.Fenla;

/// <summary>Fenla's fish kinds and their outlines, as the shared fish figures draw them.</summary>
public static class FenlaFish
{
    public static IReadOnlyList<FishFigures.Kind> Kinds => FishFigures.Kinds;

    public static int[] Outline(FishFigures.Kind k) => FishFigures.Outline(k);
}
