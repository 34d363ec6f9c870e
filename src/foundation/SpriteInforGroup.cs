/// <summary>A named picture of a sprite sheet: one frame is still, two or more are animated, none is ignored.</summary>
[Serializable]
public class SpriteInforGroup
{
    /// <summary>The name by which a picture tag refers to the group.</summary>
    public string tag = "";

    public List<SpriteInfor> listSpriteInfor = new();

    /// <summary>Width factor of the picture's placeholder.</summary>
    public float width = 1f;

    /// <summary>Size of the placeholder.</summary>
    public float size = 24f;
}
