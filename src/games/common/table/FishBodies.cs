using Game_Pasik.GameManager.Gdx;

namespace Game.FishTable;

/// <summary>The hit shapes of a game's fish kinds, read from the polygon body file of its game pack.</summary>
public static class FishBodies
{
    /// <summary>
    /// Replaces the contents of <paramref name="shapes"/> by one polygon per body of the file: the kind is
    /// the body's name read as a whole number. A file that does not read (bad XML, a name that is not a
    /// whole number, a body of fewer than three points) fails and leaves <paramref name="shapes"/> as it was.
    /// </summary>
    public static void Load(string xml, Dictionary<int, Polygon> shapes)
    {
        var read = new Dictionary<int, Polygon>();
        foreach (var (name, points) in PolygonsFormXML.CreateInt(xml))
        {
            var kind = ValueConvertExtend.ConvertTo<int>(name, 0);
            read[kind] = new Polygon(points.ToArray());
        }
        shapes.Clear();
        foreach (var (kind, shape) in read) shapes[kind] = shape;
    }
}
