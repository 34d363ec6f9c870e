namespace Game_Pasik.GameManager.Gdx;

/// <summary>
/// A hit shape: integer vertices in its own frame (the array is held, not copied, so shapes of one
/// kind share it), placed by position, origin, rotation and scale. The transformed vertices are
/// cached and rebuilt only after a change.
/// </summary>
public class Polygon
{
    private int[] localVertices;
    private float[] worldVertices;
    private float x;
    private float y;
    private float originX;
    private float originY;
    private float rotation;
    private float scaleX = 1;
    private float scaleY = 1;
    private bool isDirty = true;

    // Separating-axis data of the transformed shape for the overlap test, one entry per edge: the
    // edge's unit normal and the shape's own projection interval on it. Padded to a multiple of four
    // entries by repeating the first edge, which changes no answer of the test.
    private float[] axisX = [];
    private float[] axisY = [];
    private float[] ownMin = [];
    private float[] ownMax = [];
    private bool axesDirty = true;

    public Polygon()
    {
        localVertices = [];
        worldVertices = [];
    }

    public Polygon(int[] vertices)
    {
        CheckVertices(vertices);
        localVertices = vertices;
        worldVertices = new float[vertices.Length];
    }

    private static void CheckVertices(int[] vertices)
    {
        if (vertices.Length < 6) throw new ArgumentException("polygons must contain at least 3 points.");
    }

    public int[] getVertices() => localVertices;

    /// <summary>The vertices after scale, rotation and position; the same array until its length must change.</summary>
    public float[] getTransformedVertices()
    {
        if (!isDirty) return worldVertices;
        isDirty = false;
        axesDirty = true;

        var local = localVertices;
        if (worldVertices is null || worldVertices.Length != local.Length) worldVertices = new float[local.Length];

        var world = worldVertices;
        var positionX = x;
        var positionY = y;
        var oX = originX;
        var oY = originY;
        var sX = scaleX;
        var sY = scaleY;
        var scale = sX != 1 || sY != 1;
        var rot = rotation;
        var cos = MathUtils.cosDeg(rot);
        var sin = MathUtils.sinDeg(rot);

        for (int i = 0, n = local.Length; i < n; i += 2)
        {
            var u = local[i] - oX;
            var v = local[i + 1] - oY;
            if (scale)
            {
                u *= sX;
                v *= sY;
            }
            if (rot != 0)
            {
                var oldU = u;
                u = cos * u - sin * v;
                v = sin * oldU + cos * v;
            }
            world[i] = positionX + u + oX;
            world[i + 1] = positionY + v + oY;
        }
        return world;
    }

    /// <summary>
    /// The edge normals of the transformed shape and the shape's own projection interval on each
    /// (see the field comment), rebuilt with the transformed vertices. Needs at least one vertex pair.
    /// </summary>
    internal void GetAxes(out float[] normalX, out float[] normalY, out float[] min, out float[] max)
    {
        var world = getTransformedVertices();
        var edges = world.Length / 2;
        var padded = (edges + 3) & ~3;
        if (axesDirty || axisX.Length != padded)
        {
            axesDirty = false;
            if (axisX.Length != padded)
            {
                axisX = new float[padded];
                axisY = new float[padded];
                ownMin = new float[padded];
                ownMax = new float[padded];
            }
            for (var k = 0; k < edges; k++)
            {
                Intersector.EdgeAxis(world, 2 * k, world.Length, out var ax, out var ay);
                Intersector.Project(world, ax, ay, ax * world[0] + ay * world[1], out ownMin[k], out ownMax[k]);
                axisX[k] = ax;
                axisY[k] = ay;
            }
            for (var k = edges; k < padded; k++)
            {
                axisX[k] = axisX[0];
                axisY[k] = axisY[0];
                ownMin[k] = ownMin[0];
                ownMax[k] = ownMax[0];
            }
        }
        normalX = axisX;
        normalY = axisY;
        min = ownMin;
        max = ownMax;
    }

    public void setOrigin(float originX, float originY)
    {
        if (this.originX == originX && this.originY == originY) return;
        this.originX = originX;
        this.originY = originY;
        isDirty = true;
    }

    public void setPosition(float x, float y)
    {
        if (this.x == x && this.y == y) return;
        this.x = x;
        this.y = y;
        isDirty = true;
    }

    public void setVertices(int[] vertices)
    {
        CheckVertices(vertices);
        localVertices = vertices;
        isDirty = true;
    }

    public void translate(float x, float y)
    {
        this.x += x;
        this.y += y;
        isDirty = true;
    }

    public void setRotation(float degrees)
    {
        if (rotation == degrees) return;
        rotation = degrees;
        isDirty = true;
    }

    public void rotate(float degrees)
    {
        if (degrees == 0) return;
        rotation += degrees;
        isDirty = true;
    }

    public void setScale(float scaleX, float scaleY)
    {
        if (this.scaleX == scaleX && this.scaleY == scaleY) return;
        this.scaleX = scaleX;
        this.scaleY = scaleY;
        isDirty = true;
    }

    public void scale(float amount)
    {
        if (amount == 0) return;
        scaleX += amount;
        scaleY += amount;
        isDirty = true;
    }

    public void dirty() => isDirty = true;

    /// <summary>Whether the point lies inside the transformed shape (crossing count).</summary>
    public bool contains(float x, float y)
    {
        var vertices = getTransformedVertices();
        var numFloats = vertices.Length;
        var intersects = 0;

        for (var i = 0; i < numFloats; i += 2)
        {
            var x1 = vertices[i];
            var y1 = vertices[i + 1];
            var x2 = vertices[(i + 2) % numFloats];
            var y2 = vertices[(i + 3) % numFloats];
            if (((y1 <= y && y2 > y) || (y1 > y && y2 <= y)) && x < x1 + (y - y1) * ((x2 - x1) / (y2 - y1))) intersects++;
        }
        return (intersects & 1) == 1;
    }

    public float getX() => x;

    public float getY() => y;

    public float getOriginX() => originX;

    public float getOriginY() => originY;

    public float getRotation() => rotation;

    public float getScaleX() => scaleX;

    public float getScaleY() => scaleY;
}
