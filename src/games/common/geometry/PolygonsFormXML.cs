using System.Globalization;
using System.Xml;

namespace Game_Pasik.GameManager.Gdx;

/// <summary>
/// Reads the polygon body file: "/bodydef/bodies/body" elements, each named by its "name" attribute,
/// whose "polygon" elements (at any depth) hold comma-separated coordinates. A body's list holds the
/// numbers of all its polygons in document order.
/// </summary>
public class PolygonsFormXML
{
    public static Dictionary<string, List<int>> CreateInt(string xml) => FindInt(Load(xml));

    public static Dictionary<string, List<float>> CreateFloat(string xml) => FindFloat(Load(xml));

    /// <summary>Every body of the document with its numbers, each truncated toward zero.</summary>
    public static Dictionary<string, List<int>> FindInt(XmlNode root)
    {
        var result = new Dictionary<string, List<int>>();
        foreach (var (name, body) in Bodies(root))
        {
            var points = new List<int>();
            FindPointInt(body.ChildNodes, points);
            result[name] = points;
        }
        return result;
    }

    public static Dictionary<string, List<float>> FindFloat(XmlNode root)
    {
        var result = new Dictionary<string, List<float>>();
        foreach (var (name, body) in Bodies(root))
        {
            var points = new List<float>();
            FindPointFloat(body.ChildNodes, points);
            result[name] = points;
        }
        return result;
    }

    /// <summary>Appends the numbers of the polygon elements in the nodes (searched depth first) to the list.</summary>
    public static void FindPointInt(XmlNodeList nodes, List<int> points)
    {
        foreach (XmlNode node in nodes)
        {
            if (node.Name == "polygon")
            {
                foreach (var piece in Pieces(node)) points.Add(ParseInt(piece));
            }
            else if (node.HasChildNodes)
            {
                FindPointInt(node.ChildNodes, points);
            }
        }
    }

    public static void FindPointFloat(XmlNodeList nodes, List<float> points)
    {
        foreach (XmlNode node in nodes)
        {
            if (node.Name == "polygon")
            {
                foreach (var piece in Pieces(node)) points.Add(ParseFloat(piece));
            }
            else if (node.HasChildNodes)
            {
                FindPointFloat(node.ChildNodes, points);
            }
        }
    }

    private static XmlDocument Load(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadXml(xml);
        return doc;
    }

    private static IEnumerable<(string Name, XmlNode Body)> Bodies(XmlNode root)
    {
        var bodies = root.SelectSingleNode("/bodydef/bodies")
                     ?? throw new InvalidDataException("the body file has no /bodydef/bodies");
        foreach (XmlNode child in bodies.ChildNodes)
        {
            if (child.Name != "body") continue;
            var name = child.Attributes?["name"]?.Value
                       ?? throw new InvalidDataException("a body of the body file has no name");
            yield return (name, child);
        }
    }

    private static string[] Pieces(XmlNode polygon) => polygon.InnerText.Trim().Split(',');

    /// <summary>
    /// A plain decimal number (optional sign, decimal point and exponent, blanks around it); read in
    /// double precision so that the int lists truncate the written value itself.
    /// </summary>
    private static double ParseNumber(string piece) =>
        double.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : throw NotANumber(piece);

    /// <summary>The number truncated toward zero; one that no int can hold is refused, not clipped.</summary>
    private static int ParseInt(string piece)
    {
        var value = ParseNumber(piece);
        if (value <= -2147483649.0 || value >= 2147483648.0)
        {
            throw new FormatException($"\"{piece}\" in the body file is out of range for a coordinate");
        }
        return (int)value;
    }

    private static float ParseFloat(string piece) =>
        float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw NotANumber(piece);

    private static FormatException NotANumber(string piece) => new($"\"{piece}\" in the body file is not a number");
}
