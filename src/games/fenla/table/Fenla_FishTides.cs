using System.Collections;
using System.Numerics;
using Engine;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The fish tides of the Fenla table: formations that the server starts by naming only a tide group and
/// the code of its first fish. The table reads the route file when it starts (through a copy in the data
/// folder), builds a tide when 30017 announces one, or when the fish list reports one running (then
/// advanced by the time it has run), and numbers the fish of route i, point j from the first code on.
/// A tide clears the fish in play first; fish that something still holds (a death, a special kill or
/// a screen bomb's victims) finish on their own and are never handed to the tide.
/// </summary>
public sealed class Fenla_FishTides : ITableModule<Fenla_FishController, Fenla_Bullet>, IFenlaTides
{
    /// <summary>The route file's name, in the packaged folder and in the data folder.</summary>
    public const string RouteFileName = "yu_regularList.txt";

    /// <summary>How far right each group but 4 starts, by group.</summary>
    public static readonly int[] deviationValue = [1500, 2100, 2050, 1850, 0, 1550, 750, 830, 1430, 2400];

    /// <summary>The offset of each route of group 4, by route.</summary>
    public static readonly Vector2[] index4Tra =
    [
        new(-700, -555), new(-668, 555), new(700, 555), new(669, -555),
        new(-971, -770), new(-927, 771), new(1012, 803), new(923, -764),
    ];

    /// <summary>Where a tide's points are counted from (its x is 668, not half the field's width).</summary>
    public static readonly Vector2 Origin = new(668, 384);

    private readonly FenlaTable _table;

    public Fenla_FishTides(FenlaTable table) => _table = table;

    /// <summary>The folder of the files shipped with the app; the built-in resources' folder unless set.</summary>
    public string? PackagedFolder { get; set; }

    /// <summary>The group speeds (units per second) by speed index; the game's list unless set.</summary>
    public IReadOnlyList<int> GroupSpeeds { get; set; } = GlobalData.groupSpeed;

    /// <summary>Tide group to its routes, in file order; empty until the file has been read.</summary>
    public Dictionary<int, List<Fenla_GameLayout.FishRoute>> fishRoutes { get; private set; } = new();

    /// <summary>Every fish the tides built since the last new fish (30005).</summary>
    public List<Fenla_FishController> fishTide => _table.fishTide;

    public void Started() => _table.Owner.StartRoutine(ReadFishTide());

    /// <summary>Copies the packaged route file into the data folder and reads the copy into <see cref="fishRoutes"/>.</summary>
    public IEnumerator ReadFishTide()
    {
        fishRoutes = new Dictionary<int, List<Fenla_GameLayout.FishRoute>>();
        var copy = Path.Combine(Paths.DataFolder, RouteFileName);
        if (File.Exists(copy))
        {
            File.Delete(copy);
            yield return null;
        }
        var source = Path.Combine(PackagedFolder ?? Resources.Root, RouteFileName);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(source);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("读取 StreamingAssets 文件失败: " + ex.Message);
            yield break;
        }
        yield return null;
        try
        {
            File.WriteAllBytes(copy, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("读取 StreamingAssets 文件失败: " + ex.Message);
            yield break;
        }
        yield return null;
        if (!File.Exists(copy))
        {
            Log.Error("持久化路径文件不存在：" + copy);
            yield break;
        }
        fishRoutes = Fenla_GameLayout.FishRoute.Read(File.ReadLines(copy), out var error);
        if (error is not null) Log.Error("[ReadFishTide] " + error);
    }

    /// <summary>
    /// 30017: a tide starts. Composite fish are destroyed and every fish in play goes back to the pool with
    /// its ring; then the group is built from its first code, with nothing left out and no advance.
    /// </summary>
    public IEnumerator FishTide(FishTideMessage message)
    {
        Log.Info("鱼潮----" + message.Json?.ToString(Newtonsoft.Json.Formatting.None));
        var group = message.GroupIndex;
        var first = message.FirstCode;
        foreach (var fish in _table.AllFish.ToArray())
        {
            _table.TakeOutOfPlay(fish);
            if (fish.Circle is not null) fish.DropRing();
            _table.ReleaseFish(fish);
        }
        _table.AllFish.Clear();
        yield return InitFishTide(group, first, null, 0, 0);
    }

    IEnumerator IFenlaTides.InitFishTide(int groupIndex, int firstCode, List<int> dieFishs, float advance, float wait) =>
        InitFishTide(groupIndex, firstCode, dieFishs, advance, wait);

    /// <summary>
    /// Builds tide group <paramref name="index"/>: after <paramref name="waitTime"/> seconds (which then
    /// count into the advance), the fish of route i, point j takes code <paramref name="code"/> plus the
    /// points before it, unless <paramref name="dieFishs"/> lists that code; each fish is placed as far
    /// along its way as <paramref name="advanceTime"/> seconds take it. A failure ends the build there;
    /// the fish built before stay.
    /// </summary>
    public IEnumerator InitFishTide(int index, int code, List<int>? dieFishs, float advanceTime, float waitTime)
    {
        if (waitTime != 0)
        {
            yield return Wait.Seconds(waitTime);
            advanceTime += waitTime;
        }
        try
        {
            Build(index, code, dieFishs, advanceTime);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            Log.Error("[InitFishTide] 创建鱼阵失败: " + ex.Message);
        }
    }

    private void Build(int index, int code, List<int>? dieFishs, float advanceTime)
    {
        if (!fishRoutes.TryGetValue(index, out var routes)) throw new FormatException($"there is no tide group {index}");
        var c = code;
        for (var i = 0; i < routes.Count; i++)
        {
            var route = routes[i];
            if (index == 4 && i >= index4Tra.Length) throw new FormatException($"tide group 4 has more than {index4Tra.Length} routes");
            if (index != 4 && (index < 0 || index >= deviationValue.Length)) throw new FormatException($"tide group {index} has no shift");
            if (route.FishSpeed < 0 || route.FishSpeed >= GroupSpeeds.Count) throw new FormatException($"there is no group speed {route.FishSpeed}");
            var speed = GroupSpeeds[route.FishSpeed];
            for (var j = 0; j < route.Routes.Count; j++)
            {
                var fishCode = c + j;
                if (dieFishs is not null && dieFishs.Contains(fishCode)) continue;
                var point = route.Routes[j];
                var fish = _table.Spawn<Fenla_FishController>(FishTableCore<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net>.FishPool,
                    _table.FishParent, _table.AllFish);
                if (!fish.Object.ActiveSelf) fish.Object.SetActive(true);
                if (index == 4)
                {
                    var x = point.X + Origin.X + index4Tra[i].X;
                    var y = point.Y + Origin.Y + index4Tra[i].Y;
                    fish.InitFishTide(index, fishCode, route.FishId, speed, y, x, i);
                    if (advanceTime != 0)
                    {
                        fish.ComputeAngle(advanceTime);
                        var step = Brisk_MathUtil.AngleStep(fish.Angle, advanceTime * fish.Speed);
                        fish.SetPosition(fish.X + step.X, fish.Y + step.Y);
                    }
                }
                else
                {
                    var x = point.X + deviationValue[index] + Origin.X - advanceTime * speed;
                    var y = point.Y + Origin.Y;
                    fish.InitFishTide(index, fishCode, route.FishId, speed, y, x, 0);
                }
                _table.AllFish.Add(fish);
                fishTide.Add(fish);
            }
            c += route.Routes.Count;
        }
    }
}
