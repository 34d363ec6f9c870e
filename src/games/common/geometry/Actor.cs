/*
 * Holds the geometry of one 2D node as plain mutable numbers. The setters replace a value and the
 * By methods add to the current one, without validating or clamping it. Scale, rotation and origin
 * are only stored here: no method applies them to the position or size, so the top and right edges
 * are those of the unscaled, unrotated box. Subclasses can hook in through act, setScale,
 * setRotation and GetJson.
 */
using Game_Pasik.GameManager.V;
using Newtonsoft.Json.Linq;

namespace Game_Pasik.GameManager.Gdx;

/// <summary>A plain 2D scene-graph node: position (lower-left corner), size, origin, scale and rotation.</summary>
public class Actor
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }

    public float originX;
    public float originY;
    /// <summary>
    /// Scale starts at 1, the neutral factor. The transform fields are public, so a direct write
    /// bypasses an overridden setScale or setRotation.
    /// </summary>
    public float scaleX = 1;
    public float scaleY = 1;
    public float rotation;

    public virtual void act(float delta) { }

    public void MoveBy(float x, float y)
    {
        X += x;
        Y += y;
    }

    public float getWidth() => Width;

    public void setWidth(float width) => Width = width;

    public float getHeight() => Height;

    public void setHeight(float height) => Height = height;

    public float getTop() => Y + Height;

    public float getRight() => X + Width;

    public void setSize(float width, float height)
    {
        Width = width;
        Height = height;
    }

    public void sizeBy(float size)
    {
        Width += size;
        Height += size;
    }

    public void sizeBy(float width, float height)
    {
        Width += width;
        Height += height;
    }

    public void SetPosition(float x, float y)
    {
        X = x;
        Y = y;
    }

    /// <summary>
    /// Copies the two coordinates, so changing v afterwards does not move the node.
    /// </summary>
    public void SetPosition(Vector2 v)
    {
        X = v.x;
        Y = v.y;
    }

    public void setBounds(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float getOriginX() => originX;

    public void setOriginX(float originX) => this.originX = originX;

    public float getOriginY() => originY;

    public void setOriginY(float originY) => this.originY = originY;

    public void setOrigin(float originX, float originY)
    {
        this.originX = originX;
        this.originY = originY;
    }

    public float getScaleX() => scaleX;

    public void setScaleX(float scaleX) => this.scaleX = scaleX;

    public float getScaleY() => scaleY;

    public void setScaleY(float scaleY) => this.scaleY = scaleY;

    public virtual void setScale(float scaleXY)
    {
        scaleX = scaleXY;
        scaleY = scaleXY;
    }

    public virtual void setScale(float scaleX, float scaleY)
    {
        this.scaleX = scaleX;
        this.scaleY = scaleY;
    }

    /// <summary>
    /// Adds to the factors instead of multiplying them: from 1, two calls with 0.5 give 1.5, then
    /// 2. It writes the fields directly, so an override of setScale does not run.
    /// </summary>
    public void scaleBy(float scale)
    {
        scaleX += scale;
        scaleY += scale;
    }

    public void scaleBy(float scaleX, float scaleY)
    {
        this.scaleX += scaleX;
        this.scaleY += scaleY;
    }

    public float getRotation() => rotation;

    public virtual void setRotation(float degrees) => rotation = degrees;

    /// <summary>
    /// Degrees accumulate without wrapping: 350 plus 20 is kept as 370.
    /// </summary>
    public void rotateBy(float amountInDegrees) => rotation += amountInDegrees;

    /// <summary>A node's JSON form; the plain node has none.</summary>
    public virtual JObject? GetJson() => null;
}
