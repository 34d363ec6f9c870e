using System.Globalization;

namespace Hall.Server.Games.Fish;

/// <summary>One route of a tide group: a fish kind, an index into the tide speeds, and one start point per fish.</summary>
internal sealed record TideRoute(int Kind, int SpeedIndex, IReadOnlyList<(int X, int Y)> Points);

/// <summary>
/// The tide groups of the route file the tables read ("yu_regularList.txt"), so that the server's tide
/// fish and codes are the tables' own. The file is text, one record a line, kind by the first character:
/// "R" opens the next group; "T" adds a route to the current group, written T{kind}L…[{speed index}]
/// followed by "{" and its points; a line starting with "(" adds points to the last route, up to the first
/// "}". Points are written (x,y) with whole numbers. Other lines are ignored. A malformed line (a route
/// without "[" or "{", a point that is not two whole numbers, a route or points before the first group)
/// ends the reading; what was read before it stays.
/// </summary>
internal sealed class FishTides
{
    private FishTides(List<List<TideRoute>> groups) => Groups = groups;

    /// <summary>The groups in file order; each group's routes in file order.</summary>
    public IReadOnlyList<IReadOnlyList<TideRoute>> Groups { get; }

    /// <summary>How many fish (points) group <paramref name="group"/> has.</summary>
    public int CountOf(int group) => Groups[group].Sum(r => r.Points.Count);

    public static FishTides Read(string path, Action<string>? log = null) => Parse(File.ReadAllText(path), log);

    public static FishTides Parse(string text, Action<string>? log = null)
    {
        var groups = new List<List<TideRoute>>();
        var number = 0;
        foreach (var line in text.Split('\n'))
        {
            number++;
            try
            {
                Read(line.TrimEnd('\r'), groups);
            }
            catch (FormatException e)
            {
                log?.Invoke(string.Create(CultureInfo.InvariantCulture, $"tide routes: line {number} cannot be read ({e.Message}); the routes end there"));
                break;
            }
        }
        return new FishTides(groups);
    }

    private static void Read(string line, List<List<TideRoute>> groups)
    {
        if (line.Length == 0)
        {
            return;
        }
        switch (line[0])
        {
            case 'R':
                groups.Add([]);
                break;
            case 'T':
                var group = groups.Count > 0 ? groups[^1] : throw new FormatException("a route before the first group");
                var open = line.IndexOf('[');
                var close = open < 0 ? -1 : line.IndexOf(']', open);
                var points = open < 0 ? -1 : line.IndexOf('{', open);
                if (open < 0 || close < 0 || points < 0)
                {
                    throw new FormatException("a route without its speed or its points");
                }
                var head = line[..open];
                var kindStart = head.IndexOf('T') + 1;
                var kindEnd = head.IndexOf('L', kindStart);
                var kind = Whole(kindEnd < 0 ? head[kindStart..] : head[kindStart..kindEnd]);
                var speed = Whole(line[(open + 1)..close]);
                var end = line.IndexOf('}', points);
                group.Add(new TideRoute(kind, speed, Points(end < 0 ? line[(points + 1)..] : line[(points + 1)..end])));
                break;
            case '(':
                if (groups.Count == 0 || groups[^1].Count == 0)
                {
                    throw new FormatException("points before the first route");
                }
                var last = groups[^1][^1];
                var stop = line.IndexOf('}');
                groups[^1][^1] = last with { Points = [.. last.Points, .. Points(stop < 0 ? line : line[..stop])] };
                break;
        }
    }

    /// <summary>Points written as (x,y) one after the other; pieces too short to be a point are skipped.</summary>
    private static List<(int X, int Y)> Points(string text)
    {
        var points = new List<(int X, int Y)>();
        foreach (var piece in text.Split('('))
        {
            if (piece.Length < 2)
            {
                continue;
            }
            var inner = piece.IndexOf(')') is var close and >= 0 ? piece[..close] : piece;
            var parts = inner.Split(',');
            if (parts.Length != 2)
            {
                throw new FormatException($"the point ({inner}) is not two whole numbers");
            }
            points.Add((Whole(parts[0]), Whole(parts[1])));
        }
        return points;
    }

    private static int Whole(string text) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"'{text}' is not a whole number");
}
