using System.Globalization;
using System.Text;

namespace Content.Fenla;

/// <summary>
/// The Fenla tables' tide route file ("yu_regularList.txt", kept among the built-in resources and read by
/// the local Fenla server too): ten tide groups, one "R" line each, then one "T{kind}L0[{speed index}]{points}"
/// line a route, long routes continued on "(" lines. Groups other than 4 are formations whose left edge starts
/// just right of the field (the tables add each group's shift to the points); group 4 is eight clusters
/// that the tables put round the middle and that swim into it. The same text on every run.
/// </summary>
public static class FenlaTides
{
    public const string FileName = "yu_regularList.txt";

    /// <summary>How far right the tables put each group but 4 (their shifts), by group.</summary>
    private static readonly int[] Shifts = [1500, 2100, 2050, 1850, 0, 1550, 750, 830, 1430, 2400];

    /// <summary>Where every formation's left edge starts: just right of the 1366-wide field.</summary>
    private const int LeadingEdge = 1430;

    /// <summary>Where the tables count the points from.</summary>
    private const int OriginX = 668;

    /// <summary>At most this many points on one line; the rest go on continuation lines.</summary>
    private const int PointsPerLine = 6;

    private readonly record struct Route(int Kind, int Speed, List<(int X, int Y)> Points);

    public static string Routes()
    {
        var text = new StringBuilder();
        for (var group = 0; group < Shifts.Length; group++)
        {
            text.Append("R group ").Append(group.ToString(CultureInfo.InvariantCulture)).Append('\n');
            var lead = LeadingEdge - (Shifts[group] + OriginX);
            foreach (var route in Group(group))
            {
                var points = group == 4 ? route.Points : route.Points.Select(p => (p.X + lead, p.Y)).ToList();
                Write(text, route with { Points = points });
            }
        }
        return text.ToString();
    }

    /// <summary>Writes the route file to <paramref name="path"/>.</summary>
    public static void WriteRoutes(string path) => File.WriteAllText(path, Routes(), new UTF8Encoding(false));

    private static void Write(StringBuilder text, Route route)
    {
        static string Point((int X, int Y) p) => string.Create(CultureInfo.InvariantCulture, $"({p.X},{p.Y})");
        text.Append(CultureInfo.InvariantCulture, $"T{route.Kind}L0[{route.Speed}]{{");
        for (var i = 0; i < route.Points.Count; i++)
        {
            if (i > 0 && i % PointsPerLine == 0) text.Append('\n');
            text.Append(Point(route.Points[i]));
        }
        text.Append("}\n");
    }

    /// <summary>The routes of a group, with points relative to the formation's left edge (x from 0 up) and the middle row (y 0).</summary>
    private static IEnumerable<Route> Group(int group) => group switch
    {
        // an arrow of angelfish, its tip ahead, with a shark behind it
        0 => [new(5, 2, [.. Enumerable.Range(0, 6).SelectMany(i => i == 0 ? [(0, 0)] : new[] { (i * 70, i * 45), (i * 70, -i * 45) })]),
              new(14, 2, [(520, 0)])],
        // three long rows of small fish, the middle one led by a turtle
        1 => [new(1, 3, Row(0, 220, 12, 60)), new(2, 3, Row(0, 0, 11, 60)), new(3, 3, Row(0, -220, 12, 60)), new(12, 3, [(700, 0)])],
        // a ring of clownfish round a golden dragon
        2 => [new(6, 2, Ring(260, 0, 220, 16)), new(17, 2, [(260, 0)])],
        // two crossing lines of lantern fish and pufferfish
        3 => [new(4, 3, [.. Enumerable.Range(0, 10).Select(i => (i * 70, -300 + i * 66))]),
              new(7, 3, [.. Enumerable.Range(0, 10).Select(i => (i * 70, 300 - i * 66))])],
        // eight clusters round the middle, each a small fish round a bigger one
        4 => [.. Enumerable.Range(0, 8).Select(i => new Route(i % 2 == 0 ? 8 : 9, 1, [(0, 0), (50, 0), (-50, 0), (0, 50), (0, -50)]))],
        // a grid of small fish with rays in its corners
        5 => [new(2, 2, [.. Enumerable.Range(0, 5).SelectMany(c => Enumerable.Range(0, 4).Select(r => (80 + c * 90, -150 + r * 100)))]),
              new(13, 2, [(0, -240), (0, 240), (560, -240), (560, 240)])],
        // a wave of goldfish
        6 => [new(3, 4, [.. Enumerable.Range(0, 16).Select(i => (i * 55, (int)Math.Round(200 * Math.Sin(i * Math.PI / 4))))])],
        // two rings side by side, each round a sea turtle
        7 => [new(5, 2, Ring(200, 150, 150, 10)), new(6, 2, Ring(560, -150, 150, 10)), new(15, 2, [(200, 150), (560, -150)])],
        // a column of sharks, then a school of small fish
        8 => [new(11, 2, Row(0, 0, 1, 0).Concat([(0, -200), (0, 200)]).ToList()), new(0, 2, Row(150, 100, 8, 55).Concat(Row(150, -100, 8, 55)).ToList())],
        // a parade of big fish in a line
        _ => [new(16, 1, [(0, 0)]), new(18, 1, [(260, 0)]), new(10, 1, [(500, 120), (500, -120)]), new(19, 1, [(740, 0)])],
    };

    private static List<(int X, int Y)> Row(int x, int y, int count, int gap) => [.. Enumerable.Range(0, count).Select(i => (x + i * gap, y))];

    private static List<(int X, int Y)> Ring(int cx, int cy, int radius, int count) =>
        [.. Enumerable.Range(0, count).Select(i => (cx + (int)Math.Round(radius * Math.Cos(i * 2 * Math.PI / count)), cy + (int)Math.Round(radius * Math.Sin(i * 2 * Math.PI / count))))];
}
