using System.Numerics;
using Engine;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>The lock-on sight: a ring in the seat's own image that spins on the locked fish while shown.</summary>
public class ZXScript : Component
{
    /// <summary>Degrees per second about the view axis.</summary>
    public float speed = 90;

    /// <summary>One sight image per seat.</summary>
    public Sprite?[]? sprite;

    /// <summary>Shows the image of seat <paramref name="num"/> (a seat without an image keeps the template's).</summary>
    public void InitZX(int num)
    {
        if (sprite is not { } images || num < 0 || num >= images.Length || images[num] is not { } image) return;
        if (GetComponent<Image>() is { } picture) picture.Sprite = image;
    }

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, speed * Time.DeltaTime));
}
