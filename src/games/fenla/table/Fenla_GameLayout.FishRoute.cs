using System.Globalization;
using System.Numerics;

namespace Assets.Code.Fenla;

public partial class Fenla_GameLayout
{
    /// <summary>One route of a tide group: the kind of its fish, an index into the group speeds, one start point per fish.</summary>
    public sealed class FishRoute
    {
        public int FishId;

        /// <summary>Index into the game's group speeds (units per second).</summary>
        public int FishSpeed;

        /// <summary>Each fish's start relative to the tide's origin.</summary>
        public List<Vector2> Routes = new();

        /// <summary>
        /// The route table of a route file's lines: "R" opens the next group (0 first); "T" adds a route to
        /// the current group, written T{kind}L…[{speed index}]{(x,y)(x,y)…}; a line that starts with "(" adds
        /// points to the group's last route, up to the first "}". Other lines are ignored. A malformed line
        /// (a route without "[", "]" or "{", a point that is not two whole numbers, a route or points before
        /// the first group or route) ends the reading: the groups read before it stay, and
        /// <paramref name="error"/> tells which line it was.
        /// </summary>
        public static Dictionary<int, List<FishRoute>> Read(IEnumerable<string> lines, out string? error)
        {
            var groups = new Dictionary<int, List<FishRoute>>();
            var group = -1;
            var number = 0;
            error = null;
            foreach (var raw in lines)
            {
                number++;
                var line = raw.TrimEnd('\r');
                if (line.Length == 0) continue;
                try
                {
                    switch (line[0])
                    {
                        case 'R':
                            groups[++group] = new List<FishRoute>();
                            break;
                        case 'T':
                            if (group < 0) throw new FormatException("a route before the first group");
                            groups[group].Add(Route(line));
                            break;
                        case '(':
                            if (group < 0 || groups[group].Count == 0) throw new FormatException("points before the first route");
                            var end = line.IndexOf('}');
                            groups[group][^1].Routes.AddRange(Points(end < 0 ? line : line[..end]));
                            break;
                    }
                }
                catch (FormatException ex)
                {
                    error = string.Create(CultureInfo.InvariantCulture, $"line {number}: {ex.Message}");
                    break;
                }
            }
            return groups;
        }

        private static FishRoute Route(string line)
        {
            var open = line.IndexOf('[');
            if (open < 0) throw new FormatException("a route without its speed");
            var close = line.IndexOf(']', open);
            if (close < 0) throw new FormatException("a route whose speed is not closed");
            var list = line.IndexOf('{', open);
            if (list < 0) throw new FormatException("a route without its points");
            var head = line[..open];
            var kindStart = head.IndexOf('T') + 1;
            var kindEnd = head.IndexOf('L', kindStart);
            var route = new FishRoute
            {
                FishId = Whole(kindEnd < 0 ? head[kindStart..] : head[kindStart..kindEnd]),
                FishSpeed = Whole(line[(open + 1)..close]),
            };
            var end = line.IndexOf('}', list);
            route.Routes.AddRange(Points(end < 0 ? line[(list + 1)..] : line[(list + 1)..end]));
            return route;
        }

        /// <summary>Points written (x,y) one after the other; pieces too short to be a point are skipped.</summary>
        private static List<Vector2> Points(string text)
        {
            var points = new List<Vector2>();
            foreach (var piece in text.Split('('))
            {
                if (piece.Length < 2) continue;
                var close = piece.IndexOf(')');
                var inner = close < 0 ? piece : piece[..close];
                var parts = inner.Split(',');
                if (parts.Length != 2) throw new FormatException($"the point ({inner}) is not two whole numbers");
                points.Add(new Vector2(Whole(parts[0]), Whole(parts[1])));
            }
            return points;
        }

        private static int Whole(string text) =>
            int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new FormatException($"'{text}' is not a whole number");
    }
}
