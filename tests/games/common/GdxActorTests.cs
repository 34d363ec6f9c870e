/*
 * Walks one Actor through its size, rotation, position, scale and origin methods in turn, each
 * check building on the state left by the calls before it.
 */
using Game_Pasik.GameManager.Gdx;
using Game_Pasik.GameManager.V;

namespace Tests.Games.Common;

public class GdxActorTests
{
    [Fact]
    public void A_plain_node()
    {
        var a = new Actor();
        Assert.Equal((1f, 1f, 0f), (a.getScaleX(), a.getScaleY(), a.getRotation()));
        a.setSize(10, 20);
        // One argument grows both sides: 10 becomes 12 and 20 becomes 22.
        a.sizeBy(2);
        Assert.Equal((12f, 22f), (a.getWidth(), a.getHeight()));
        a.rotateBy(30);
        a.rotateBy(30);
        Assert.Equal(60f, a.getRotation());
        a.setBounds(1, 2, 3, 4);
        // Right is 1 + 3 and top is 2 + 4.
        Assert.Equal((4f, 6f), (a.getRight(), a.getTop()));
        a.MoveBy(1, 1);
        // Replaces the position, so the move before it leaves no trace.
        a.SetPosition(new Vector2(7, 8));
        Assert.Equal((7f, 8f), (a.X, a.Y));
        a.scaleBy(1, 2);
        Assert.Equal((2f, 3f), (a.getScaleX(), a.getScaleY()));
        a.setOrigin(5, 6);
        Assert.Equal((5f, 6f), (a.getOriginX(), a.getOriginY()));
        Assert.Null(a.GetJson());
        Assert.Throws<NullReferenceException>(() => a.SetPosition(null!));
    }
}
