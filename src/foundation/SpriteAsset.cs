using Engine.UI;

/// <summary>A sprite sheet for inline pictures in text: its id, its texture and its picture groups.</summary>
public class SpriteAsset
{
    /// <summary>The sheet's id, by which text tags and the inline-sprite tables refer to it.</summary>
    public int ID;

    /// <summary>The sheet's pictures are never animated.</summary>
    public bool _IsStatic;

    /// <summary>The texture that holds the pictures and is drawn.</summary>
    public Texture2D? texSource;

    public List<SpriteInforGroup> listSpriteGroup = new();
}
